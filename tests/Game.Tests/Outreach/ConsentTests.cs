/*
 * Follows the consent answer from the first screen through later starts of the game and checks
 * which analytics events get through. Each call of restarts.Start begins a new run that keeps the
 * stored preferences, and the event list carries on over the runs, so the lists expected after a
 * restart include earlier events. ReachMenu has to come before an event is expected, because
 * collection begins only once the dependency check is done.
 */
using Anvil;
using Game.Tests.Shell;

namespace Game.Tests.Outreach;

/// <summary>The consent screen before the splash, and the player's analytics answer across starts.</summary>
public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// An event as AnalyticsEvents lists it: the three arguments of FirebaseAnalytics.Event joined
    /// by slashes.
    /// </summary>
    private const string MenuStarted = "main_menu_started/main_menu_started/started";

    private readonly Restarts restarts = new();

    public void Dispose() => restarts.Dispose();

    /// <summary>Goes on from the splash screen to the menu and lets the dependency check finish.</summary>
    private static void ReachMenu(ShellGame game)
    {
        game.StepUntilScene(Scenes.MainMenu);
        // The dependency check runs in real time, which stepping the host does not advance. The
        // steps after the sleep let the game take up its result.
        Thread.Sleep(150);
        game.Host.Step(2);
    }

    [Fact]
    public void A_first_start_asks_and_yes_is_remembered_so_the_next_start_goes_straight_to_the_splash()
    {
        var game = restarts.Start();
        Assert.True(game.Find("Dialog").ActiveSelf);
        Assert.Equal(ConsentScene.Name, game.ActiveScene);

        game.Tap("YesButton");
        Assert.Equal("SplashScreen", game.ActiveScene);
        // This stored value is what lets the next start skip the dialog.
        Assert.Equal(1, game.Engine.Prefs.GetInt(TPK_ConsentScript.FirstTimePreference));
        ReachMenu(game);
        Assert.Equal([MenuStarted], game.AnalyticsEvents());

        game = restarts.Start();
        Assert.Equal("SplashScreen", game.ActiveScene);
        ReachMenu(game);
        Assert.Equal([MenuStarted, MenuStarted], game.AnalyticsEvents());
    }

    [Fact]
    public void No_switches_analytics_off_for_this_start_and_the_next_until_the_player_agrees()
    {
        var game = restarts.Start();
        game.Tap("NoButton");
        Assert.Equal("SplashScreen", game.ActiveScene);
        // A refusal leaves the key unset, which is why the next start asks again.
        Assert.False(game.Engine.Prefs.HasKey(TPK_ConsentScript.FirstTimePreference));
        ReachMenu(game);
        FirebaseAnalytics.Event("Level_0_Mode_1", "Level_0_Mode_1", "started");
        Assert.Empty(game.AnalyticsEvents());
        Assert.False(AnalyticsService.For(game.Engine).CollectionEnabled);

        // The next start asks again; until answered, nothing is collected, the dependency check notwithstanding.
        game = restarts.Start();
        Assert.True(game.Find("Dialog").ActiveSelf);
        // Gives the dependency check time to finish while the dialog is still open, so that its
        // success is shown not to switch collection on without an answer.
        Thread.Sleep(150);
        game.Host.Step();
        FirebaseAnalytics.Event("Level_0_Mode_1", "Level_0_Mode_1", "started");
        Assert.Empty(game.AnalyticsEvents());

        game.Tap("YesButton");
        ReachMenu(game);
        // Only the event sent after the yes is listed: those raised while collection was off are
        // dropped, not held back and sent later.
        Assert.Equal([MenuStarted], game.AnalyticsEvents());
    }

    [Theory]
    [InlineData("PrivacyPolicyButton", ConsentScene.PrivacyPolicyUrl)]
    [InlineData("TermsButton", ConsentScene.TermsUrl)]
    public void The_policy_links_open_and_the_dialog_stays(string button, string url)
    {
        var game = restarts.Start();

        game.Tap(button);

        Assert.Equal([url], game.Engine.App.OpenedUrls);
        // Reading a policy is no answer, so the dialog must still be waiting.
        Assert.True(game.Find("Dialog").ActiveSelf);
        Assert.Equal(ConsentScene.Name, game.ActiveScene);
    }

    [Fact]
    public void The_answer_can_be_changed_in_the_menu_privacy_settings_and_is_remembered()
    {
        var game = restarts.Start();
        game.Tap("YesButton");
        ReachMenu(game);
        game.Tap("PrivacyButton");
        // The caption is the toggle's first child; the label object is kept because its text
        // changes in place with each tap.
        var caption = game.Find("StatisticsToggle").Transform.GetChild(0).SceneObject.GetComponent<TextLabel>()!;
        Assert.Equal(PrivacySettings.CollectingCaption, caption.Text);

        game.Tap("StatisticsToggle");
        Assert.Equal(PrivacySettings.NotCollectingCaption, caption.Text);
        FirebaseAnalytics.Event("Level_1_Mode_1", "Level_1_Mode_1", "started");
        Assert.Equal([MenuStarted], game.AnalyticsEvents());

        game = restarts.Start();
        // The stored yes skips the dialog, but the later switch-off in the settings wins: this
        // run's menu event does not appear.
        ReachMenu(game);
        Assert.Equal([MenuStarted], game.AnalyticsEvents());
        game.Tap("PrivacyButton");
        // A second tap switches collection back on, and only events from here on are added.
        game.Tap("StatisticsToggle");
        FirebaseAnalytics.Event("Level_1_Mode_1", "Level_1_Mode_1", "started");
        Assert.Equal([MenuStarted, "Level_1_Mode_1/Level_1_Mode_1/started"], game.AnalyticsEvents());
    }
}
