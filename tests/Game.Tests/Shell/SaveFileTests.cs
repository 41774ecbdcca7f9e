/*
 * Checks how the save file is written, verified, reset and protected against a failed write, using
 * a GameTestHost without any screen. TPK_SaveLoad writes SaveData.Instance as JSON with a digest,
 * and InitializeSave reads it back, accepting the values only if the digest matches. A file that
 * fails this is kept beside the original name with ".bad" added, and a default save takes its
 * place. Most of the loading tests first call WriteSave, then alter the text on disk and load it.
 */
using Anvil;

namespace Game.Tests.Shell;

/// <summary>
/// xUnit creates a new instance for each test, so each has its own host. SaveData.Instance is
/// static, however, so the tests set or clear it themselves.
/// </summary>
public sealed class SaveFileTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Reads the disk at each use, so a test that needs the earlier text must keep it in a
    /// variable.
    /// </summary>
    private string FileText => File.ReadAllText(game.SavePath);

    // A valid file for the given coins, written the way the game writes it.
    private void WriteSave(int coins, int mode = 1)
    {
        SaveData.Instance = new SaveData { Coins = coins, Mode = mode };
        TPK_SaveLoad.SaveProgress();
        // Clearing the record and the log makes the next InitializeSave start from the file alone,
        // and leaves only that load's lines for the log checks.
        SaveData.Instance = null;
        game.LogSink.Clear();
    }

    [Fact]
    public void First_start_creates_the_default_file_with_its_digest()
    {
        game.InitializeSave();

        var text = FileText;
        // Compares the whole text, so member order, the indent of four spaces and plain line feeds
        // are all part of the format.
        Assert.Equal(
            "{\n    \"RemoveAds\": false,\n    \"Level\": 1,\n    \"Coins\": 0,\n    \"Players\": [],\n    \"Mode\": 1,\n" +
            $"    \"hashOfSaveData\": \"{SaveData.Instance!.hashOfSaveData}\"\n}}",
            text);
        // The digest cannot cover itself: it is computed over the same JSON with its own value
        // left blank, which is rebuilt here by removing it from the text.
        var digestCovers = text.Replace(SaveData.Instance.hashOfSaveData!, "");
        Assert.Equal(TPK_SaveLoad.HashGenerator(digestCovers), SaveData.Instance.hashOfSaveData);
        Assert.Matches("^[0-9a-f]{64}$", SaveData.Instance.hashOfSaveData);
        Assert.Equal(["New Game Creation Successful --> " + game.SavePath], game.Lines(LogLevel.Info));
        Assert.False(File.Exists(game.SavePath + ".bad"));
    }

    [Fact]
    public void Readying_the_reader_touches_no_file_no_record_and_no_log()
    {
        WriteSave(coins: 300);
        var before = FileText;
        // File and record hold different coins on purpose. If Prepare loaded, the 7 would become
        // 300; if it saved, the file would change.
        var live = SaveData.Instance = new SaveData { Coins = 7 };

        TPK_SaveLoad.Prepare();

        Assert.Same(live, SaveData.Instance);
        Assert.Equal(7, live.Coins);
        Assert.Empty(live.Players);
        Assert.Equal(before, FileText);
        // Listing the folder also reveals an extra file, such as a ".bad" copy.
        Assert.Equal([TPK_SaveLoad.FileName], Directory.GetFiles(game.Host.DataFolder, "SavedGame*").Select(Path.GetFileName));
        Assert.Empty(game.Host.Log);
    }

    [Fact]
    public void A_valid_file_loads_its_values_and_players()
    {
        SaveData.Instance = new SaveData(true, 4, 120, [new PlayerStats { Name = "Ann", Lock = false }], 2);
        TPK_SaveLoad.SaveProgress();

        var loaded = game.InitializeSave();

        Assert.True(loaded.RemoveAds);
        Assert.Equal((4, 120, 2), (loaded.Level, loaded.Coins, loaded.Mode));
        Assert.Equal("Ann", Assert.Single(loaded.Players).Name);
        Assert.False(loaded.Players[0].Lock);
        Assert.Equal(["Game Load Successful --> " + game.SavePath], game.Lines(LogLevel.Info));
        Assert.Empty(game.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Each row pairs a label with an edit of the file's text. The last one changes only the letter
    /// case of the digest, so the comparison must be case-sensitive.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Tampering => new()
    {
        { "coins edited", t => t.Replace("\"Coins\": 300", "\"Coins\": 99999") },
        { "digest missing", t => System.Text.RegularExpressions.Regex.Replace(t, ",\\n    \"hashOfSaveData\": \"[0-9a-f]+\"", "") },
        { "digest emptied", t => System.Text.RegularExpressions.Regex.Replace(t, "\"hashOfSaveData\": \"[0-9a-f]+\"", "\"hashOfSaveData\": \"\"") },
        { "digest in capitals", t => System.Text.RegularExpressions.Regex.Replace(t, "\"[0-9a-f]{64}\"", m => m.Value.ToUpperInvariant()) },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_tampered_file_is_kept_as_bad_and_resets_with_the_warning_then_the_load_line(string _, Func<string, string> edit)
    {
        WriteSave(coins: 300);
        var tampered = edit(FileText);
        File.WriteAllText(game.SavePath, tampered);

        var loaded = game.InitializeSave();

        Assert.Equal(0, loaded.Coins);
        // The altered text is kept word for word, so the player's old data is not lost when the
        // default save replaces the file.
        Assert.Equal(tampered, File.ReadAllText(game.SavePath + ".bad"));
        Assert.Same(SaveData.Instance, loaded);
        Assert.Equal(["Save file modification detected, Resetting your progress !"], game.Lines(LogLevel.Warning));
        // The load line comes last even after a reset, so on its own it does not show that the
        // stored progress was kept.
        Assert.Equal("Game Load Successful --> " + game.SavePath, game.Host.Log[^1].Text);
        Assert.Contains("\"Coins\": 0", FileText);
        Assert.Equal(TPK_SaveLoad.HashGenerator(TPK_SaveLoad.SaveObjectJSON()), loaded.hashOfSaveData);
    }

    [Fact]
    public void Whitespace_and_member_order_do_not_matter()
    {
        WriteSave(coins: 300);
        // Reuses the genuine digest in a text with other spacing, line ends and member order. It
        // still matches, so the digest is checked against the parsed record written out again and
        // not against the raw text.
        var hash = System.Text.RegularExpressions.Regex.Match(FileText, "[0-9a-f]{64}").Value;
        File.WriteAllText(game.SavePath,
            "{\r\n\t\"hashOfSaveData\":\"" + hash + "\",\"Mode\":1,\r\n  \"Players\" : [ ],\"Coins\":300,\"Level\":1,\"RemoveAds\":false}");

        var loaded = game.InitializeSave();

        Assert.Equal(300, loaded.Coins);
        Assert.Empty(game.Lines(LogLevel.Warning));
    }

    [Theory]
    [InlineData(1, 300)]
    [InlineData(2, 0)]
    public void A_missing_mode_member_resets_unless_the_stored_mode_was_the_default(int mode, int coinsAfter)
    {
        WriteSave(coins: 300, mode: mode);
        // Without the member, Mode falls back to its default of 1. A save stored with mode 1 then
        // gives the same JSON and digest and keeps its 300 coins; one stored with mode 2 gives a
        // different digest and is reset to 0.
        File.WriteAllText(game.SavePath, System.Text.RegularExpressions.Regex.Replace(FileText, "\\n    \"Mode\": \\d,", ""));

        Assert.Equal(coinsAfter, game.InitializeSave().Coins);
    }

    [Fact]
    public void Two_saves_without_a_change_give_identical_bytes()
    {
        game.InitializeSave();
        SaveData.Instance!.Players.Add(new PlayerStats { Name = "Bo" });
        TPK_SaveLoad.SaveProgress();
        var first = File.ReadAllBytes(game.SavePath);
        TPK_SaveLoad.SaveProgress();

        Assert.Equal(first, File.ReadAllBytes(game.SavePath));
        // 0xEF would be the first byte of a UTF-8 byte order mark, so the file must be written
        // without one.
        Assert.NotEqual(0xEF, first[0]);
    }

    [Theory]
    [InlineData("{ \"Coins\": 12,")]
    [InlineData("{ \"Coins\": \"many\" }")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_as_bad_and_the_progress_resets(string content)
    {
        // Truncated JSON, a value of the wrong type and an empty file all take the same route as a
        // wrong digest: a ".bad" copy, the same warning and a default save.
        File.WriteAllText(game.SavePath, content);

        var loaded = game.InitializeSave();

        Assert.Equal(0, loaded.Coins);
        Assert.Equal(content, File.ReadAllText(game.SavePath + ".bad"));
        Assert.Equal(["Save file modification detected, Resetting your progress !"], game.Lines(LogLevel.Warning));
        Assert.Equal("Game Load Successful --> " + game.SavePath, game.Host.Log[^1].Text);
        Assert.Contains("\"hashOfSaveData\": \"" + loaded.hashOfSaveData + "\"", FileText);
    }

    [Fact]
    public void A_failed_write_logs_one_error_and_keeps_the_previous_file()
    {
        WriteSave(coins: 300);
        var before = FileText;
        // Makes the write fail. SaveProgress has to catch the exception and log it, since one that
        // escaped would fail this test.
        AtomicFile.FaultInjector = _ => throw new IOException("disk full");
        SaveData.Instance = new SaveData { Coins = 5 };

        try { TPK_SaveLoad.SaveProgress(); }
        finally { AtomicFile.FaultInjector = null; }

        Assert.Single(game.Lines(LogLevel.Error));
        Assert.Equal(before, FileText);
    }

    [Fact]
    public void DeleteProgress_without_a_file_does_nothing()
    {
        TPK_SaveLoad.DeleteProgress();

        Assert.False(File.Exists(game.SavePath));
        Assert.Empty(game.Host.Log);
    }
}
