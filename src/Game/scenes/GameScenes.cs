using Anvil;

/// <summary>Registers every scene of the game with an engine, under its <see cref="Scenes"/> name.</summary>
public static class GameScenes
{
    public static void RegisterAll(Engine engine)
    {
        GameSettings.ApplyVolumes(engine);
        engine.Scenes.Register(ConsentScene.Name, _ => ConsentScene.Build(engine));
        Register(engine, Scenes.SplashScreen, SplashScreenScene.Build);
        Register(engine, Scenes.MainMenu, MainMenuScene.Build);
        Register(engine, Scenes.PlayerSelection, PlayerSelectionScene.Build);
        Register(engine, Scenes.LevelSelection, LevelSelectionScene.Build);
        Register(engine, Scenes.GamePlay, GamePlayScene.Build);
        Register(engine, Scenes.Challenge, ChallengeScene.Build);
    }

    /// <summary>The names of the game's scenes: the consent screen, then one per <see cref="Scenes"/> value.</summary>
    public static string[] Names => [ConsentScene.Name, .. Enum.GetNames<Scenes>()];

    private static void Register(Engine engine, Scenes scene, Action<Engine> build) =>
        engine.Scenes.Register(ShellScreen.SceneName(scene), _ => build(engine));
}
