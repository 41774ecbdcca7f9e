/*
 * Puts damaged or unreadable data files into a temporary folder, starts the game on it, and checks
 * what is kept, logged and played with. The file must be in place before GameTestHost is built,
 * since the game reads the folder from then on. Files that can be set aside end up under a .bad
 * name; where all those names are taken, the damaged file has to stay untouched and the game plays
 * on without saving. The last test puts bad data in a stored preference instead of a file.
 */
using AdStandIns;
using Anvil;
using Zarvek;

namespace Game.Tests.Persistence;

/// <summary>
/// Every data file with half a character in it (a "\ud800" escape, which JSON parsers accept and text
/// cannot hold) is kept aside with one warning, and the game goes on with defaults.
/// </summary>
public sealed class MalformedFileTests : IDisposable
{
    /// <summary>
    /// The doubled backslash keeps this as the six-character JSON escape inside quotes, so the file
    /// holds plain text and the half character comes into being only when it is parsed.
    /// </summary>
    private const string HalfCharacter = "\"\\ud800\"";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zarvek-malformed-" + Guid.NewGuid().ToString("N"));

    public MalformedFileTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Each test's game is a using variable, so it is disposed before xUnit calls this and the
    /// folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string InFolder(string name) => Path.Combine(folder, name);

    /// <summary>
    /// The half character stands in a different place each time: a nested name, a key, and a value
    /// that should name a failure kind.
    /// </summary>
    public static TheoryData<string, string> Files => new()
    {
        { TPK_SaveLoad.FileName, "{\"Coins\": 500, \"Players\": [{\"Name\": " + HalfCharacter + "}]}" },
        { "prefs.json", "{\"ints\": {" + HalfCharacter + ": 3}}" },
        { AdsSettings.FileName, "{\"failure\": " + HalfCharacter + "}" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_with_half_a_character_is_kept_aside_with_one_warning_and_defaults(string name, string content)
    {
        File.WriteAllText(InFolder(name), content);

        using var game = new GameTestHost(dataFolder: folder);
        var save = game.InitializeSave();
        var ads = AdsSettings.Load(folder, game.Engine.Log);

        Assert.Equal(content, File.ReadAllText(InFolder(name + ".bad")));
        // All three loaders run in each case while just one file exists, so this also shows that a
        // missing file gives no warning.
        Assert.Single(game.Lines(LogLevel.Warning));
        Assert.Empty(game.Lines(LogLevel.Error));
        // Defaults, not the values in the files: 0 coins instead of 500, and 0 instead of the 3
        // stored under the half character.
        Assert.Equal((0, 0, AdFailureKind.None), (save.Coins, game.Engine.Prefs.GetInt("\ud800"), ads.Failure));
    }

    [Fact]
    public void A_pipe_in_place_of_the_save_or_preferences_is_set_aside_without_waiting_for_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Opening a named pipe for reading blocks until something writes to it, so a loader that
        // simply opened these would hang the test. Other systems skip the test and pass.
        foreach (var name in new[] { TPK_SaveLoad.FileName, "prefs.json" }) System.Diagnostics.Process.Start("mkfifo", [InFolder(name)])!.WaitForExit();

        using var game = new GameTestHost(dataFolder: folder);
        game.InitializeSave();

        Assert.True(File.Exists(InFolder(TPK_SaveLoad.FileName + ".bad")) && File.Exists(InFolder("prefs.json.bad")));
        // After the pipe is moved away, an ordinary save with default values stands under the old
        // name.
        Assert.Contains("\"Coins\": 0", File.ReadAllText(InFolder(TPK_SaveLoad.FileName)));
    }

    [Fact]
    public void A_save_that_can_be_neither_read_nor_kept_is_never_written_over()
    {
        var path = InFolder(TPK_SaveLoad.FileName);
        File.WriteAllText(path, "{\"Coins\": 500,");
        // Takes up each name a bad copy could get: .bad, then .bad.1 and so on up to MaxBadCopies
        // - 1, so the damaged save cannot be set aside.
        for (int i = 0; i < DataFile.MaxBadCopies; i++) File.WriteAllText(path + ".bad" + (i == 0 ? "" : "." + i), "older");
        using var game = new GameTestHost(dataFolder: folder);

        var save = game.InitializeSave();
        // Gives the save something new to write, so that leaving the file alone is a real refusal.
        save.Coins += 50;
        TPK_SaveLoad.SaveProgress();

        Assert.Equal("{\"Coins\": 500,", File.ReadAllText(path));
        Assert.True(TPK_SaveLoad.HasUnsavedProgress);
        var error = Assert.Single(game.Lines(LogLevel.Error));
        Assert.Contains("playing on defaults without saving over it", error);
    }

    [Fact]
    public void Preferences_that_can_be_neither_read_nor_kept_are_never_written_over()
    {
        var path = InFolder("prefs.json");
        File.WriteAllText(path, "{\"ints\": ");
        for (int i = 0; i < DataFile.MaxBadCopies; i++) File.WriteAllText(path + ".bad" + (i == 0 ? "" : "." + i), "older");
        using var game = new GameTestHost(dataFolder: folder);

        game.Engine.Prefs.SetInt(DataManager.keyIndexLevel_ZV, 4);

        // Setting still works in memory for this run; only writing to disk is refused.
        Assert.Equal(4, DataManager.indexLevel_ZV);
        Assert.Equal("{\"ints\": ", File.ReadAllText(path));
        Assert.False(game.Engine.Prefs.Save());
        // Checked after the refused save, which must not add a second error.
        Assert.Single(game.Lines(LogLevel.Error));
    }

    /// <summary>
    /// The first catalogue fails to parse. The other two parse but name a level that is no asset:
    /// one holds a null character, which the log shows as its escape, and one climbs out of the
    /// asset folder.
    /// </summary>
    [Theory]
    [InlineData("{\"dataLevels\": [{\"keyPrefabLevel\": " + HalfCharacter + "}]}", "could not be read")]
    [InlineData("{\"dataLevels\": [{\"keyPrefabLevel\": \"1\\u0000\"}]}", "Asset not found: ScrewNewLevelPrefab/Level 1\\u0000.json")]
    [InlineData("{\"dataLevels\": [{\"keyPrefabLevel\": \"../../../../etc/passwd\"}]}", "Asset not found: ScrewNewLevelPrefab/Level ../../../../etc/passwd.json")]
    public void A_bad_stored_catalogue_or_level_path_never_stops_the_game_manager(string catalogue, string logged)
    {
        using var game = new GameTestHost(dataFolder: folder);
        game.Engine.Prefs.SetString(Config.KeyRemoteConfig.configLevel, catalogue);

        game.LoadGamePlay();

        // The game must still reach play, whichever way the stored catalogue fails.
        Assert.Equal(TypeManager.GameState.Playing, Zarvek.GameManager.Instance.gameState);
        Assert.Contains(game.Host.Log, l => l.Level != LogLevel.Info && l.Text.Contains(logged, StringComparison.Ordinal));
    }
}
