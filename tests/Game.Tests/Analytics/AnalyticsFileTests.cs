/*
 * Checks the analytics file as text on disk and as the records read back from it. Tests prepare
 * the file, or something unusable at its path, before the first event, then send events and
 * compare Records with RawLines. Events are read back without running a frame, so each one must
 * reach the file within its call. The fixed clock of AnalyticsTestGame makes whole records
 * comparable by value.
 */
using Anvil;
using Zarvek;

namespace Game.Tests.Analytics;

/// <summary>The analytics file is only ever appended to, survives cut lines, and never stops play.</summary>
public sealed class AnalyticsFileTests : IDisposable
{
    /// <summary>
    /// A complete record without its newline, so rows can join it to a cut line or leave it
    /// unterminated.
    /// </summary>
    private const string Earlier = """{"time":"2025-03-13T08:00:00Z","event":"main_menu_started","parameter":"main_menu_started","value":"started"}""";

    /// <summary>
    /// Created anew for each test case, since xUnit builds a new instance of the class per case; no
    /// file content carries over.
    /// </summary>
    private readonly AnalyticsTestGame game = new(stubLevels: true);

    public void Dispose() => game.Dispose();

    private static void Send(string name) => FirebaseAnalytics.Event(name, name, "started");

    /// <summary>
    /// In the second row one whole line precedes a cut one, so 1 + 1 = 2 records are read. In the
    /// third row the last line is whole and lacks only its newline, so it still counts and 2 + 1 =
    /// 3 are read.
    /// </summary>
    [Theory]
    [InlineData("""{"time":"2025-03-13T08:00:00Z","event":"Level_3_Mo""", 0)]
    [InlineData(Earlier + "\n" + """{"time":"2025-03-13T08:00:""", 1)]
    [InlineData(Earlier + "\n" + """{"time":"2025-03-13T08:00:00Z","event":"x","parameter":"x","value":"started"}""", 2)]
    public void A_cut_last_line_is_skipped_and_the_next_event_starts_a_line_of_its_own(string before, int wholeBefore)
    {
        File.WriteAllText(game.FilePath, before);

        Send("Level_4_Mode_1");

        var records = game.Records;
        Assert.Equal(wholeBefore + 1, records.Count);
        Assert.Equal(new AnalyticsRecord(AnalyticsTestGame.FixedNow, "Level_4_Mode_1", "Level_4_Mode_1", "started"), records[^1]);
        // The newline is added before the new record; without it the record would be glued to the
        // cut text and lost with it.
        Assert.StartsWith(before + "\n", File.ReadAllText(game.FilePath));
        Assert.EndsWith("\n", File.ReadAllText(game.FilePath));
    }

    [Fact]
    public void Ten_thousand_events_in_a_row_keep_every_line_whole_after_what_was_there()
    {
        File.WriteAllText(game.FilePath, Earlier + "\n");

        for (int i = 0; i < 10_000; i++) FirebaseAnalytics.Event("Level_" + i + "_Mode_1", "Level_" + i + "_Mode_1", "started");

        string[] raw = game.RawLines;
        Assert.Equal(10_002, raw.Length); // the last split piece is the empty text after the final newline
        Assert.Equal(Earlier, raw[0]);
        Assert.Equal("", raw[^1]);
        var records = game.Records;
        Assert.Equal(10_001, records.Count);
        // Record 0 is the earlier line, so event i is found at i + 1.
        for (int i = 0; i < 10_000; i++) Assert.Equal("Level_" + i + "_Mode_1", records[i + 1].Event);
    }

    [Fact]
    public void Text_that_needs_escaping_reads_back_unchanged()
    {
        const string odd = "quote \" slash \\ tab \t line \n plus + é 漢";

        FirebaseAnalytics.Event(odd, odd, odd);

        Assert.Equal([new AnalyticsRecord(AnalyticsTestGame.FixedNow, odd, odd, odd)], game.Records);
        // The newline inside the text must be escaped, or the record would spread over two lines
        // of the file.
        Assert.Single(game.RawLines, l => l.Length > 0);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void An_unwritable_file_warns_once_drops_events_and_leaves_play_and_saving_alone(string kind)
    {
        // The pipe is made with mkfifo, so on other systems this row ends here and passes without
        // checking anything.
        if (kind == "pipe" && !OperatingSystem.IsLinux()) return;
        if (kind == "folder") Directory.CreateDirectory(game.FilePath);
        // A pipe nobody reads would block the game once its buffer filled.
        else System.Diagnostics.Process.Start("mkfifo", [game.FilePath])!.WaitForExit();
        game.Game.InitializeSave();
        game.Game.LoadGamePlay();
        ExplainerCard.CloseAll(game.Game.Engine);

        Send("Level_0_Mode_1");
        Send("Level_1_Mode_1");
        game.Game.Host.StepSeconds(3);
        Send("Level_2_Mode_1");
        SaveData.Instance!.Coins = 321;
        TPK_SaveLoad.SaveProgress();

        // Filtered by file name, so unrelated warnings do not count; three events were sent, yet
        // one warning is allowed.
        var warnings = game.Lines(LogLevel.Warning).FindAll(l => l.Contains(AnalyticsService.FileName, StringComparison.Ordinal));
        Assert.Single(warnings);
        Assert.Empty(game.Records);
        Assert.Equal(TypeManager.GameState.Playing, Zarvek.GameManager.Instance.gameState);
        // The level time counts down, so a value below 58 shows that play went on during the 3 s
        // step.
        Assert.True(Zarvek.GameManager.Instance.LevelTime < 58);
        Assert.Contains("321", File.ReadAllText(game.Game.SavePath));
        // The user property is kept apart from the file and is set even when the event is dropped.
        Assert.Equal("started", game.Service.UserProperty("Level_2_Mode_1"));
    }
}
