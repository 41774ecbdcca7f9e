/*
 * Walks one game from the consent screen through menus, store, puzzles and challenges, and checks
 * which events each step adds. The single test hands each action to Walk, which passes it to Step
 * and then records the row keys used. Step compares the entries added since the previous step with
 * the rows named for this one, using two running counters, so the steps depend on each other and
 * must stay in this order. A last check compares the recorded keys with the table, so a row that
 * no step uses fails the test.
 */
using Anvil;
using Game.Tests.Shell;

namespace Game.Tests.Outreach;

/// <summary>
/// A player walks the whole game headlessly, and at each step exactly the events of the table's rows
/// for that step are seen, on their own channel, word for word: the analytics file for the analytics
/// rows (with their user property), the log for the others.
/// </summary>
public sealed class EventTableTests : IDisposable
{
    private enum Channel { Analytics, Log }

    /// <summary>
    /// Value does double duty: it is the last part of the recorded event and, for analytics rows,
    /// also the expected user property stored under the event's name.
    /// </summary>
    private readonly record struct Row(string Event, string Value, Channel Channel);

    // The events of the game, one row each; a step of the walk names the rows it must produce.
    private static readonly Dictionary<string, Row> Table = new()
    {
        ["menu start"] = new("main_menu_started", "started", Channel.Analytics),
        ["level 0 mode 1"] = new("Level_0_Mode_1", "started", Channel.Analytics),
        ["level 1 mode 1"] = new("Level_1_Mode_1", "started", Channel.Analytics),
        ["level 1 mode 2"] = new("Level_1_Mode_2", "started", Channel.Analytics),
        ["play"] = new("main_menu_completed", "completed", Channel.Log),
        ["level selection start"] = new("level_selection_started", "started", Channel.Log),
        ["level chosen"] = new("level_selection_completed", "completed", Channel.Log),
        ["level selection back"] = new("level_selection_to_player_selection", "completed", Channel.Log),
        ["player selection start"] = new("player_selection_started", "started", Channel.Log),
        ["player chosen"] = new("player_selection_to_level_selection", "completed", Channel.Log),
        ["player selection back"] = new("player_selection_to_main_menu", "completed", Channel.Log),
        ["store open"] = new("store_opened", "started", Channel.Log),
        ["store close"] = new("store_closed", "completed", Channel.Log),
        ["challenge 1 start"] = new("gameplay_1_started", "1", Channel.Log),
        ["challenge 1 failed"] = new("gameplay_1_failed", "1", Channel.Log),
        ["challenge 1 replay"] = new("gameplay_to_replay_level", "1", Channel.Log),
        ["challenge 1 completed"] = new("gameplay_1_completed", "1", Channel.Log),
        ["challenge 1 next"] = new("gameplay_to_next_level", "1", Channel.Log),
        ["challenge 2 start"] = new("gameplay_2_started", "2", Channel.Log),
        ["challenge 2 menu"] = new("gameplay_to_main_menu", "2", Channel.Log),
        ["last challenge start"] = new("gameplay_12_started", "12", Channel.Log),
        ["last challenge completed"] = new("gameplay_completed", "12", Channel.Log),
    };

    private readonly ShellGame game = new();
    /// <summary>
    /// Both counters hold how many entries earlier steps have already accounted for. They start at
    /// zero, so the first step also answers for anything recorded while the game was being built.
    /// </summary>
    private int analyticsSeen;
    private int logSeen;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Runs the action, then demands exactly the named rows from what it added. Rows of one channel
    /// must be given in the order they occur, and a row that occurs twice is named twice. The order
    /// between the two channels is not checked. An unknown key throws from the table lookup.
    /// </summary>
    private void Step(string what, Action act, params string[] rows)
    {
        act();
        var analytics = game.AnalyticsEvents();
        var log = game.LocalEvents();
        // Takes the tail past the counter: with 3 entries seen before and 5 now, GetRange(3, 2)
        // gives the two new ones. This relies on the lists only growing, since a shorter list
        // would make the count negative and throw.
        var seenAnalytics = analytics.GetRange(analyticsSeen, analytics.Count - analyticsSeen);
        var seenLog = log.GetRange(logSeen, log.Count - logSeen);
        analyticsSeen = analytics.Count;
        logSeen = log.Count;

        var expectAnalytics = new List<string>();
        var expectLog = new List<string>();
        foreach (var key in rows)
        {
            var row = Table[key];
            if (row.Channel == Channel.Analytics)
            {
                // Builds the text form the two readers return. For "menu start" that is
                // main_menu_started/main_menu_started/started; log rows use five equals signs,
                // then six, between the same three parts.
                expectAnalytics.Add($"{row.Event}/{row.Event}/{row.Value}");
                // Read after the whole action has finished, so it sees the last value set for that
                // name during the walk.
                Assert.Equal(row.Value, AnalyticsService.For(game.Engine).UserProperty(row.Event));
            }
            else expectLog.Add(row.Event + "=====" + row.Event + "======" + row.Value);
        }
        // Both comparisons run even when no row of a channel is named; the expected list is then
        // empty, and one stray event on that channel fails the step.
        Assert.True(expectAnalytics.SequenceEqual(seenAnalytics), $"{what}: analytics [{string.Join(", ", seenAnalytics)}]");
        Assert.True(expectLog.SequenceEqual(seenLog), $"{what}: log [{string.Join(", ", seenLog)}]");
    }

    /// <summary>
    /// Unlike game.Tap, this also waits for the scene the button leads to and closes an ad that may
    /// cover it, which would otherwise be in the way of the next step. Called inside a step's
    /// action, so events raised during the wait belong to that step.
    /// </summary>
    private void Tap(string button, Scenes then)
    {
        game.Tap(button);
        game.StepUntilScene(then);
        game.CloseAdIfShowing();
    }

    /// <summary>
    /// Leaves a puzzle by way of its pause panel. The home button is looked up by its path below
    /// PausePanel, because the challenge's PauseMenu has a Card/HomeButton too. The closing frame
    /// lies inside the step, so what the menu records in it is not left over for the next one.
    /// </summary>
    private void HomeFromPuzzle()
    {
        game.Engine.FindObjectOfType<GameplayMenu>()!.GamePause();
        game.Host.Step();
        game.Game.TapUi(game.Find("PausePanel").Transform.Find("Card/HomeButton")!.SceneObject);
        game.StepUntilScene(Scenes.MainMenu);
        game.Host.Step();
    }

    [Fact]
    public void Every_event_of_the_table_at_its_step_on_its_channel()
    {
        game.Engine.App.SystemMemoryMB = 4096;
        var used = new HashSet<string>();
        // Adds the keys only after Step has returned, so a key counts as used once its events have
        // really been seen.
        void Walk(string what, Action act, params string[] rows)
        {
            Step(what, act, rows);
            used.UnionWith(rows);
        }

        Walk("consent and splash", () =>
        {
            game.Host.LoadScene(ConsentScene.Name);
            game.Host.Step();
            game.Tap("YesButton");
            game.StepUntilScene(Scenes.MainMenu);
            game.Host.Step();
        }, "menu start");
        Walk("open the store", () => game.Tap("StoreButton"), "store open");
        Walk("close the store", () => game.Game.TapUi(game.Find(CoinStorePanel.PanelName).Transform.Find("Card/CloseButton")!.SceneObject), "store close");
        Walk("play", () => Tap("Mode1Button", Scenes.PlayerSelection), "play", "player selection start");
        Walk("back from players", () => Tap("BackButton", Scenes.MainMenu), "player selection back", "menu start");
        Walk("play again", () => Tap("Mode1Button", Scenes.PlayerSelection), "play", "player selection start");
        Walk("choose the screwdriver", () => Tap("PlayBtn", Scenes.LevelSelection), "player chosen", "level selection start");
        Walk("back from levels", () => Tap("BackButton", Scenes.PlayerSelection), "level selection back", "player selection start");
        Walk("choose it again", () => Tap("PlayBtn", Scenes.LevelSelection), "player chosen", "level selection start");
        // The HUD reports the level when it is shown and again when the level loads.
        Walk("choose level 1", () =>
        {
            // The two frames after the scene change give the second report time to arrive within
            // this step; otherwise it would be counted against the next one.
            Tap("1", Scenes.GamePlay);
            game.Host.Step(2);
        }, "level chosen", "level 0 mode 1", "level 0 mode 1");
        Walk("win and go on", () =>
        {
            // Sets the win directly instead of solving the puzzle. Zarvek.GameManager runs the
            // puzzles here, while the unqualified GameManager further down belongs to the
            // challenges. Going on to the next level stays in the same scene and is expected to
            // report once, not twice.
            Zarvek.GameManager.Instance.ChangeGameState(Zarvek.TypeManager.GameState.Win);
            game.CloseAdIfShowing();
            game.Game.TapUi(game.Find("VictoryPanel").Transform.Find("Card/NextButton")!.SceneObject);
            game.Host.Step(3);
        }, "level 1 mode 1");
        Walk("home", HomeFromPuzzle, "menu start");
        Walk("hard", () => Tap("Mode2Button", Scenes.PlayerSelection), "play", "player selection start");
        Walk("hard screwdriver", () => Tap("PlayBtn", Scenes.LevelSelection), "player chosen", "level selection start");
        Walk("hard level 1", () =>
        {
            // The number in the event is not the button's label: button 1 gave Level_0 in mode 1
            // earlier, and here, in mode 2, the walk expects Level_1.
            Tap("1", Scenes.GamePlay);
            game.Host.Step(2);
        }, "level chosen", "level 1 mode 2", "level 1 mode 2");
        Walk("home from the hard level", HomeFromPuzzle, "menu start");
        Walk("challenges", () => Tap("Mode3Button", Scenes.PlayerSelection), "play", "player selection start");
        Walk("challenge screwdriver", () => Tap("PlayBtn", Scenes.LevelSelection), "player chosen", "level selection start");
        Walk("challenge 1", () =>
        {
            Tap("1", Scenes.Challenge);
            game.Host.Step(2);
        }, "level chosen", "challenge 1 start");
        Walk("lose challenge 1", () =>
        {
            GameManager.Instance.GameLoose(0);
            // The simulated time lets the outcome be recorded in this step and the result panel
            // come up, whose button the next step taps.
            game.Host.StepSeconds(1.2f);
        }, "challenge 1 failed");
        Walk("retry challenge 1", () =>
        {
            game.Game.TapUi(game.Find("LevelFailed").Transform.Find("Card/RetryButton")!.SceneObject);
            game.Host.Step(2);
        }, "challenge 1 replay", "challenge 1 start");
        Walk("win challenge 1", () =>
        {
            // A fixed two calls serve for challenge 1, whereas the last challenge below repeats
            // the call until its controller has decided.
            GameManager.Instance.TaskComplete();
            GameManager.Instance.TaskComplete();
            game.Host.StepSeconds(1.2f);
        }, "challenge 1 completed");
        Walk("next challenge", () =>
        {
            game.Game.TapUi(game.Find("LevelComplete").Transform.Find("Card/NextButton")!.SceneObject);
            game.Host.Step(2);
        }, "challenge 1 next", "challenge 2 start");
        Walk("home from challenge 2", () =>
        {
            game.Tap("PauseButton");
            game.CloseAdIfShowing();
            game.Game.TapUi(game.Find("PauseMenu").Transform.Find("Card/HomeButton")!.SceneObject);
            game.StepUntilScene(Scenes.MainMenu);
            game.Host.Step();
        }, "challenge 2 menu", "menu start");
        Walk("the last challenge won", () =>
        {
            // The level must be set before the scene loads, which then starts challenge 12.
            // Loading it directly skips the menus, so no menu or selection rows are expected.
            // Winning it gives gameplay_completed without a number, unlike gameplay_1_completed.
            GameManager.Instance.CurrentLevel = 12;
            game.Host.LoadScene(nameof(Scenes.Challenge));
            game.Host.Step();
            while (!game.Engine.FindObjectOfType<TPK_GameController>()!.IsDecided) GameManager.Instance.TaskComplete();
            game.Host.StepSeconds(1.2f);
        }, "last challenge start", "last challenge completed");

        // Step has already thrown on keys missing from the table, so what this finds is the
        // reverse: a row added to the table without a step that produces it.
        Assert.Equal(Table.Keys.Order(), used.Order());
    }
}
