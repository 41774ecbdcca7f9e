/*
 * Follows the game across its real scenes: from the splash screen to the menu, from a level's
 * panels back to the menu, and once through a complete round with a win. Tests start a scene, tap
 * its buttons and step frames until the expected scene is active, closing any ad that covers the
 * screen on the way. Besides the scene, they check what must carry over a load: the save, the ad
 * manager, analytics and the normal time scale. Two separate event records, local and analytics,
 * show which screens reported themselves and in which order.
 */
using Anvil;

namespace Game.Tests.Shell;

/// <summary>The splash screen, the main menu and the way back to it from a level in play.</summary>
public sealed class SceneFlowTests : IDisposable
{
    private readonly ShellGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Every_scene_name_is_registered()
    {
        // Scenes are loaded by the enum member's name, so a member added without a registered
        // scene fails here, and the message names it.
        foreach (var scene in Enum.GetValues<Scenes>())
            Assert.True(game.Engine.Scenes.IsRegistered(scene.ToString()), scene.ToString());
    }

    [Fact]
    public void The_splash_screen_loads_the_save_waits_its_time_with_an_empty_bar_then_loads_the_menu_behind_it()
    {
        // Leaves 70 coins on disk and nothing in memory, so the 70 seen after the start must have
        // been read by the splash screen.
        SaveData.Instance = new SaveData { Coins = 70 };
        TPK_SaveLoad.SaveProgress();
        SaveData.Instance = null;

        game.Start(Scenes.SplashScreen);
        Assert.Equal(70, SaveData.Instance!.Coins);
        Assert.True(GameManager.Instance.Initialized);
        // Kept in a variable because the loop below reads it once more after the menu has replaced
        // the splash scene.
        var bar = game.Find<Image>("FillBar");

        // Just before the wait is over the bar must still be empty: it shows the load's progress
        // and not the time waited.
        game.Host.StepSeconds(SplashScreenScene.WaitSeconds - 0.05f);
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal("SplashScreen", game.ActiveScene);

        var seen = new List<float>();
        // Limited to 60 frames, so a load that never finishes fails the next check and does not
        // hang the test.
        while (game.ActiveScene == "SplashScreen" && seen.Count < 60)
        {
            game.Host.Step();
            seen.Add(bar.FillAmount);
        }
        Assert.Equal("MainMenu", game.ActiveScene);
        Assert.Contains(seen, f => f > 0f && f < 1f);
        Assert.Equal(1f, seen[^1]); // the frame that reaches 0.9 shows a full bar, and the menu follows at its end
        // One more frame lets the menu start before its label and its analytics event are read.
        game.Host.Step();
        Assert.Equal("70", game.Find<TextLabel>("CoinsText").Text);
        Assert.Equal(["main_menu_started/main_menu_started/started"], game.AnalyticsEvents());
    }

    [Fact]
    public void The_ad_manager_and_analytics_made_by_the_first_scene_survive_the_loads_after_it()
    {
        game.Start(Scenes.SplashScreen);
        var ads = MyAdsManager.instance;
        var analytics = game.Engine.FindObjectOfType<FirebaseAnalytics>();
        game.StepUntilScene(Scenes.MainMenu);
        game.Host.Step();

        Assert.True(ads.IsAlive());
        Assert.Same(ads, MyAdsManager.instance);
        Assert.Same(analytics, game.Engine.FindObjectOfType<FirebaseAnalytics>());
        // The instance check alone would miss a second manager made by a later scene, so all of
        // them are collected and there must be exactly one.
        var all = new List<MyAdsManager>();
        game.Engine.FindObjectsOfType(all);
        Assert.Single(all);
    }

    [Theory]
    [InlineData("PausePanel")]
    [InlineData("FailPanel")]
    public void Home_on_a_panel_of_the_level_leads_to_the_main_menu_at_normal_speed(string panel)
    {
        game.Engine.Prefs.SetInt(Zarvek.DataManager.keyIndexLevel_ZV, 1);
        game.Start(Scenes.GamePlay);
        game.Find(panel).SetActive(true);
        // Stops time as an open panel would. The panel is shown directly, so the test has to do
        // this itself, and Home must bring the scale back to 1.
        game.Engine.Time.TimeScale = 0f;

        // Found through its panel, because the pause and fail panels each have a Card/HomeButton.
        game.Game.TapUi(game.Find(panel).Transform.Find("Card/HomeButton")!.SceneObject);
        game.StepUntilScene(Scenes.MainMenu);

        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.False(game.Engine.Audio.Pause);
    }

    [Fact]
    public void The_whole_way_from_the_splash_through_the_hard_mode_to_a_win_and_back_to_the_menu()
    {
        game.Engine.App.SystemMemoryMB = 4096;
        game.Start(Scenes.SplashScreen);
        game.StepUntilScene(Scenes.MainMenu);
        game.Host.Step();

        game.Tap("Mode2Button");
        Assert.Equal(2, SaveData.Instance!.Mode);
        game.StepUntilScene(Scenes.PlayerSelection);
        game.CloseAdIfShowing();

        game.Tap("PlayBtn");
        game.StepUntilScene(Scenes.LevelSelection);
        game.CloseAdIfShowing();
        Assert.Equal("HARD LEVELS", game.Find<TextLabel>("Title").Text);

        game.Tap("1");
        game.StepUntilScene(Scenes.GamePlay);
        game.Host.Step(2);
        Assert.Equal("HardLevels/Level 1", game.Engine.FindObjectOfType<Zarvek.LevelManager>()!.CurrentLevel!.Name);

        // Sets the won state directly instead of playing the level. From a fresh save this moves
        // Level from 1 to 2 and adds one win's coins to 0.
        Zarvek.GameManager.Instance.ChangeGameState(Zarvek.TypeManager.GameState.Win);
        Assert.Equal(2, SaveData.Instance.Level);
        Assert.Equal(Zarvek.GameManager.CoinsPerWin, SaveData.Instance.Coins);
        game.CloseAdIfShowing();

        game.Engine.FindObjectOfType<GameplayMenu>()!.GamePause();
        game.Host.Step();
        game.Game.TapUi(game.Find("PausePanel").Transform.Find("Card/HomeButton")!.SceneObject);
        game.StepUntilScene(Scenes.MainMenu);
        game.Host.Step();

        Assert.Equal(Zarvek.GameManager.CoinsPerWin.ToString(), game.Find<TextLabel>("CoinsText").Text);
        // The exact list also fixes the order and rules out duplicates. The menu's start is
        // missing here because it is reported to analytics only.
        Assert.Equal(
        [
            "main_menu_completed=====main_menu_completed======completed",
            "player_selection_started=====player_selection_started======started",
            "player_selection_to_level_selection=====player_selection_to_level_selection======completed",
            "level_selection_started=====level_selection_started======started",
            "level_selection_completed=====level_selection_completed======completed",
        ], game.LocalEvents());
        // The HUD reports the level when it is shown and again when the level loads.
        Assert.Equal(
        [
            "main_menu_started/main_menu_started/started",
            "Level_1_Mode_2/Level_1_Mode_2/started",
            "Level_1_Mode_2/Level_1_Mode_2/started",
            "main_menu_started/main_menu_started/started",
        ], game.AnalyticsEvents());
    }

    /// <summary>Notes the frame of every line a screen logs when it starts.</summary>
    private sealed class StartedLines(Engine engine) : ILogSink
    {
        public readonly List<(int Frame, string Text)> Lines = new();

        public void Write(LogLevel level, string text)
        {
            // Keeps the start lines and passes over those for completed steps, so each entry marks
            // a screen beginning to run, together with its frame.
            if (text.Contains("_started", StringComparison.Ordinal)) Lines.Add((engine.Time.FrameCount, text));
        }
    }

    [Fact]
    public void Each_screen_is_running_within_three_frames_of_its_load_finishing()
    {
        // The sink and the load handler are attached before the first scene starts, so both lists
        // cover the whole run and share one frame counter.
        var started = new StartedLines(game.Engine);
        game.Engine.Log.AddSink(started);
        var loaded = new List<(int Frame, string Scene)>();
        game.Engine.Scenes.SceneLoaded += scene => loaded.Add((game.Engine.Time.FrameCount, scene.Name));
        game.Engine.App.SystemMemoryMB = 4096;
        game.Start(Scenes.SplashScreen);
        game.StepUntilScene(Scenes.MainMenu);
        game.Host.Step();
        game.Tap("Mode1Button");
        game.CloseAdIfShowing();
        game.Tap("PlayBtn");
        game.StepUntilScene(Scenes.LevelSelection);
        game.Host.Step();

        // The first load is the splash screen itself, which is skipped here.
        Assert.Equal(["MainMenu", "PlayerSelection", "LevelSelection"], loaded.Skip(1).Select(l => l.Scene));
        // The screens that log their start locally; the menu's line goes to the analytics service only.
        foreach (var (frame, scene) in loaded.Skip(2))
        {
            // Takes the first start line logged at or after the load. A scene loaded at frame 100
            // must have logged by frame 103; if no line follows at all, First throws and the test
            // fails.
            var line = started.Lines.First(l => l.Frame >= frame);
            Assert.True(line.Frame - frame <= 3, $"{scene} loaded at frame {frame} but started at {line.Frame}");
        }
    }
}
