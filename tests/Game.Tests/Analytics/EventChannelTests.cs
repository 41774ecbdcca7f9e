/*
 * Sends events through two entry points, FirebaseAnalytics and LogEvents, and checks where each
 * one lands. The first must yield one record and a user property, the second one joined Info line
 * and no file. A theory runs the table of events through the channel that its flag selects, and
 * two facts pin the joined text and the overwriting of a user property. xUnit builds a new
 * instance of the class for each case, so the counts of records and lines start afresh with each
 * AnalyticsTestGame.
 */
using Anvil;

namespace Game.Tests.Analytics;

/// <summary>Every event of the game's table reaches exactly its own channel, with its exact text.</summary>
public sealed class EventChannelTests : IDisposable
{
    private readonly AnalyticsTestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The flag selects the channel, the first string serves as both the first and second argument
    /// of the call, and the last string is the value.
    /// </summary>
    public static TheoryData<bool, string, string> Events => new()
    {
        // Sent to the analytics service.
        { true, "main_menu_started", "started" },
        { true, "Level_7_Mode_0", "started" },
        { true, "Level_0_Mode_1", "started" },
        { true, "Level_7_Mode_2", "started" },
        // Written to the log only.
        { false, "main_menu_completed", "completed" },
        { false, "level_selection_started", "started" },
        { false, "level_selection_completed", "completed" },
        { false, "level_selection_to_player_selection", "completed" },
        { false, "player_selection_started", "started" },
        { false, "player_selection_to_level_selection", "completed" },
        { false, "player_selection_to_main_menu", "completed" },
        { false, "store_opened", "started" },
        { false, "store_closed", "completed" },
        { false, "gameplay_3_started", "3" },
        { false, "gameplay_3_failed", "3" },
        { false, "gameplay_3_completed", "3" },
        { false, "gameplay_completed", "6" },
        { false, "gameplay_to_replay_level", "3" },
        { false, "gameplay_to_next_level", "3" },
        { false, "gameplay_to_main_menu", "3" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_makes_one_line_on_its_own_channel_only(bool analytics, string name, string value)
    {
        // Counting the Info lines first leaves out what was logged before the event.
        int infoBefore = game.Lines(LogLevel.Info).Count;

        if (analytics) FirebaseAnalytics.Event(name, name, value);
        else LogEvents.Instance.Event(name, name, value);

        var newInfo = game.Lines(LogLevel.Info).GetRange(infoBefore, game.Lines(LogLevel.Info).Count - infoBefore);
        if (analytics)
        {
            Assert.Equal([new AnalyticsRecord(AnalyticsTestGame.FixedNow, name, name, value)], game.Records);
            Assert.Single(game.RawLines, l => l.Length > 0);
            Assert.Equal(value, game.Service.UserProperty(name));
            Assert.Empty(newInfo);
        }
        else
        {
            // Five equals signs follow the first name and six follow the second, as in
            // store_closed=====store_closed======completed.
            Assert.Equal([name + "=====" + name + "======" + value], newInfo);
            // A log-only event must not even create the analytics file.
            Assert.False(File.Exists(game.FilePath));
            Assert.Null(game.Service.UserProperty(name));
        }
        Assert.Equal(0, game.Game.LogSink.Count(LogLevel.Warning) + game.Game.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void The_store_example_reads_exactly_as_one_joined_line()
    {
        LogEvents.Instance.Event("store_opened", "store_opened", "started");

        Assert.Contains("store_opened=====store_opened======started", game.Lines(LogLevel.Info));
        Assert.Same(LogEvents.Instance, LogEvents.Instance);
    }

    [Fact]
    public void The_user_property_holds_the_latest_value_and_Loger_does_nothing()
    {
        FirebaseAnalytics.Event("Level_7_Mode_0", "Level_7_Mode_0", "started");
        FirebaseAnalytics.Event("Level_7_Mode_0", "Level_7_Mode_0", "again");
        // Taken after both events, so the comparison below shows that Loger adds no line at any
        // level.
        int lines = game.Game.Host.Log.Count;

        Zarvek.Loger.FBLogEvent("anything at all");

        Assert.Equal("again", game.Service.UserProperty("Level_7_Mode_0"));
        // Records pile up in order, while the property keeps just the last value.
        Assert.Equal(["started", "again"], game.Records.ConvertAll(r => r.Value));
        Assert.Equal(lines, game.Game.Host.Log.Count);
        Assert.Equal(2, game.Records.Count);
    }
}
