/*
 * Tests the way from a level number to a loaded board: the catalogue entry picks a template key,
 * the template file is read and the new level becomes a child of the level controller. Stub assets
 * stand on disk, so tests can break or omit a template. Preferences and files are prepared first,
 * then LoadGamePlay opens the scene, and only after that is the controller used.
 */
using Anvil;
using Zarvek;

namespace Game.Tests.Catalogue;

public sealed class LevelLoadingTests : IDisposable
{
    /// <summary>
    /// With three stub levels, a template numbered above 3 is missing.
    /// </summary>
    private readonly GameTestHost game = GameTestHost.WithStubLevels(count: 3);

    public void Dispose() => game.Dispose();

    private LevelManager Levels => Zarvek.GameManager.Instance.levelController!;

    [Theory]
    [InlineData(5, "ScrewNewLevelPrefab/Level 6", "Asset not found: ScrewNewLevelPrefab/Level 6.json")]
    [InlineData(1, "ScrewNewLevelPrefab/Level 2", "Template 'ScrewNewLevelPrefab/Level 2' is not valid JSON")]
    public void A_level_that_cannot_load_logs_one_error_and_leaves_the_HUD_usable(int index, string path, string error)
    {
        // Level 2 is broken in both cases, but index 5 asks for Level 6, which does not exist. The
        // stored index counts from 0, so it lies one below the level number.
        File.WriteAllText(Path.Combine(game.StubAssetsFolder!, "ScrewNewLevelPrefab", "Level 2.json"), "{ broken");
        DataManager.indexLevel_ZV = index;

        game.LoadGamePlay();

        Assert.StartsWith(error, Assert.Single(game.Lines(LogLevel.Error)));
        Assert.Contains(path, game.Lines(LogLevel.Error)[0]);
        Assert.Null(Levels.CurrentLevel);
        Assert.Equal(0, Levels.Transform.ChildCount);
        // The state moves on as after any load; the panels and timer still work.
        Assert.Equal(TypeManager.GameState.Playing, Zarvek.GameManager.Instance.gameState);
        Zarvek.GameManager.Instance.ChangeGameState(TypeManager.GameState.Pause);
        game.TapUi(game.Find("ResumeButton"));
        Assert.False(Zarvek.GameManager.Instance.popupPause!.ActiveSelf);
        Assert.Equal(TypeManager.GameState.Playing, Zarvek.GameManager.Instance.gameState);
    }

    [Fact]
    public void A_catalogue_level_keeps_its_entry_and_a_hard_level_leaves_it_alone()
    {
        game.LoadGamePlay();
        Levels.LoadLevel(5);
        Assert.Equal(TypeManager.LevelType.SPECIAL, Levels.dataLevel.levelType);
        Levels.LoadLevel(4);
        Assert.Equal((TypeManager.LevelType.NORMAL, "4"), (Levels.dataLevel.levelType, Levels.dataLevel.keyPrefabLevel));

        // In mode 2 the template comes from the saved Level, 2, and the argument 9 is not used for
        // it. The catalogue entry stays that of level 4.
        SaveData.Instance!.Mode = 2;
        SaveData.Instance.Level = 2;
        Levels.LoadLevel(9);

        Assert.Equal("HardLevels/Level 2", Levels.CurrentLevel!.Name);
        Assert.Equal("4", Levels.dataLevel.keyPrefabLevel);
    }

    [Fact]
    public void The_old_level_goes_at_the_end_of_the_frame()
    {
        game.LoadGamePlay();
        var first = Levels.CurrentLevel!;

        Levels.LoadLevel(2);
        // Removal waits for the end of the frame, so old and new level are both children until the
        // next step.
        Assert.True(first.IsAlive());
        Assert.Equal(2, Levels.Transform.ChildCount);

        game.Host.Step();
        Assert.False(first.IsAlive());
        Assert.Equal("ScrewNewLevelPrefab/Level 2", Levels.CurrentLevel!.Name);
    }

    [Fact]
    public void A_stored_catalogue_decides_which_template_a_level_number_loads()
    {
        game.Engine.Prefs.SetString("cf_level", "{\"dataLevels\":[{\"keyPrefabLevel\":\"3\",\"levelType\":0,\"time\":0}]}");

        game.LoadGamePlay();

        Assert.Equal("ScrewNewLevelPrefab/Level 3", Levels.CurrentLevel!.Name);
    }
}
