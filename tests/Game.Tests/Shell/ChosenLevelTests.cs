using Zarvek;

namespace Game.Tests.Shell;

/// <summary>A level chosen in level selection is the one played, and only a win of the frontier level unlocks the next.</summary>
public sealed class ChosenLevelTests : IDisposable
{
    private readonly GameTestHost game = GameTestHost.WithStubLevels();

    public void Dispose() => game.Dispose();

    private string Play(int mode, int chosen)
    {
        var save = game.InitializeSave();
        save.Mode = mode;
        save.Level = 5;
        game.Engine.Prefs.SetInt(DataManager.keyIndexLevel_ZV, 4);
        game.Engine.Prefs.SetInt(DataManager.keyLevelUnlock_ZV, 4);
        global::GameManager.Instance.CurrentLevel = chosen;
        game.LoadGamePlay(2);
        return game.Engine.FindObjectOfType<LevelManager>()!.CurrentLevel!.Name;
    }

    private static void Win() => Zarvek.GameManager.Instance.ChangeGameState(TypeManager.GameState.Win);

    // Mode, chosen level (0: none), the template played, then after the win: the hard progress, the catalogue's unlock, the next chosen level.
    [Theory]
    [InlineData(2, 0, "HardLevels/Level 5", 6, 4, 0)]
    [InlineData(2, 5, "HardLevels/Level 5", 6, 4, 6)]
    [InlineData(2, 2, "HardLevels/Level 2", 5, 4, 3)]
    [InlineData(1, 2, "ScrewNewLevelPrefab/Level 2", 5, 4, 3)]
    [InlineData(1, 5, "ScrewNewLevelPrefab/Level 5", 5, 5, 6)]
    public void The_chosen_level_is_played_and_a_replay_unlocks_nothing(int mode, int chosen, string template, int hardAfter, int unlockAfter, int nextChosen)
    {
        Assert.Equal(template, Play(mode, chosen));

        Win();

        Assert.Equal(hardAfter, SaveData.Instance!.Level);
        Assert.Equal(unlockAfter, DataManager.levelUnlock_ZV);
        Assert.Equal(nextChosen, global::GameManager.Instance.CurrentLevel);
    }
}
