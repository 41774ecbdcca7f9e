using Anvil;

/// <summary>Registers every scene of the game with an engine, under its <see cref="Scenes"/> name.</summary>
public static class GameScenes
{
    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register(nameof(Scenes.GamePlay), _ => GamePlayScene.Build(engine));
    }
}
