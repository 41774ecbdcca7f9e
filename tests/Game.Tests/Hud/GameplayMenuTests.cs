/*
 * Runs the gameplay scene headless and works the HUD as a player would, by taps and keys, or by
 * calling GameplayMenu directly where the exact value before any frame passes matters. Start
 * prepares the save and the level index and then loads the scene; the tests read the outcome from
 * GameManager, the labels, the log, the analytics file and the save file. xUnit builds a new
 * instance of the class for each test, so each gets its own host, which Dispose closes.
 */
using Anvil;
using Zarvek;

namespace Game.Tests.Hud;

/// <summary>The HUD on stand-in levels: title and its event, coins, pause, resume, restart, reset, skip, home and keys.</summary>
public sealed class GameplayMenuTests : IDisposable
{
    private readonly GameTestHost game = GameTestHost.WithStubLevels();

    public void Dispose() => game.Dispose();

    private Zarvek.GameManager Manager => Zarvek.GameManager.Instance;

    private GameplayMenu Menu => game.Engine.FindObjectOfType<GameplayMenu>()!;

    private string? LoadedLevel => Manager.levelController!.CurrentLevel?.Name;

    private int ButtonSounds => game.Engine.Audio.Recorder.CountOf(GamePlayScene.ButtonClip);

    /// <summary>
    /// Mode 1 picks its level by index, counted from 0, so index 4 is titled LEVEL 5. Modes 0 and 2
    /// use hardLevel as it stands and ignore the index. All of it must be set before LoadGamePlay,
    /// which builds the level from it.
    /// </summary>
    private SaveData Start(int mode = 1, int index = 0, int hardLevel = 1, int coins = 0)
    {
        var save = game.InitializeSave();
        save.Mode = mode;
        save.Level = hardLevel;
        save.Coins = coins;
        DataManager.indexLevel_ZV = index;
        game.LoadGamePlay();
        return save;
    }

    [Theory]
    [InlineData(1, 0, 1, "LEVEL 1", "Level_0_Mode_1")]
    [InlineData(1, 4, 1, "LEVEL 5", "Level_4_Mode_1")]
    [InlineData(2, 0, 7, "LEVEL 7", "Level_7_Mode_2")]
    [InlineData(0, 3, 7, "LEVEL 7", "Level_7_Mode_0")]
    public void The_title_shows_the_level_and_reports_its_start_on_activation_and_after_the_load(int mode, int index, int hardLevel, string title, string eventName)
    {
        Start(mode, index, hardLevel);

        Assert.Equal(title, game.Find("LevelText").GetComponent<TextLabel>()!.Text);
        var events = AnalyticsFileReader.Read(Path.Combine(game.Host.DataFolder, AnalyticsService.FileName));
        Assert.Equal(2, events.Count);
        Assert.All(events, e => Assert.Equal((eventName, eventName, "started"), (e.Event, e.Parameter, e.Value)));
        Assert.Equal("started", AnalyticsService.For(game.Engine).UserProperty(eventName));
    }

    [Fact]
    public void A_hidden_HUD_follows_no_load_and_shown_again_reports_each_load_once()
    {
        Start(index: 2);
        var hud = Menu.SceneObject;
        string file = Path.Combine(game.Host.DataFolder, AnalyticsService.FileName);
        int Events() => AnalyticsFileReader.Read(file).Count;

        hud.SetActive(false);
        int hidden = Events();
        Manager.ReloadLevel();
        Assert.Equal(hidden, Events());

        hud.SetActive(true);
        // Showing the HUD again reports the current level once, and the reload below adds just one
        // more, so switching it off and on does not leave it listening twice.
        Assert.Equal(hidden + 1, Events());
        Manager.ReloadLevel();
        Assert.Equal(hidden + 2, Events());
    }

    [Fact]
    public void Controls_missing_from_the_scene_are_each_logged_once_and_the_title_event_still_goes_out()
    {
        Start();
        new SceneObject(game.Engine, "BareHud").AddComponent<GameplayMenu>();
        new SceneObject(game.Engine, "BarePopup").AddComponent<VictoryPopup>();
        game.Host.Step(3);

        // The comparison is by sequence: the HUD's warnings come first, then the popup's, each in
        // this field order. Three frames have run by then, so a warning repeated every frame would
        // fail it.
        string[] expected =
        [
            .. new[] { "btnNext", "btnReset", "levelText", "victoryPanel", "coinsText" }.Select(f => $"GameplayMenu on 'BareHud' has no {f} set in the scene; what it serves does nothing."),
            .. new[] { "btn_Next", "coinsText" }.Select(f => $"VictoryPopup on 'BarePopup' has no {f} set in the scene; what it serves does nothing."),
        ];
        Assert.Equal(expected, game.Lines(LogLevel.Warning).Where(l => l.Contains("set in the scene", StringComparison.Ordinal)));
        // Two events come from Start, on activation and after the load; the third is from
        // BareHud's own activation.
        Assert.Equal(3, AnalyticsFileReader.Read(Path.Combine(game.Host.DataFolder, AnalyticsService.FileName)).Count);
    }

    [Fact]
    public void Both_coin_labels_show_the_live_balance_after_every_change()
    {
        Start(coins: 1234);
        Assert.Equal("1234", Menu.coinsText!.Text);
        var popup = Manager.popupVictory!.GetComponent<VictoryPopup>()!;

        // A reward or a purchase elsewhere (saved at once, as every change of the balance is) shows at once,
        // and so does each win, on both labels.
        SaveData.Instance!.Coins = 550;
        TPK_SaveLoad.SaveProgress();
        game.Host.Step();
        Assert.Equal("550", Menu.coinsText.Text);
        Manager.ChangeGameState(TypeManager.GameState.Win);
        game.Host.Step();
        // A win pays 50 coins: 550 becomes 600 here, and the second win below makes it 650.
        Assert.Equal(("600", "600"), (Menu.coinsText.Text, popup.coinsText!.Text));

        game.TapUi(game.Find("NextButton"));
        Manager.ChangeGameState(TypeManager.GameState.Win);
        game.Host.Step();
        Assert.Equal(("650", "650"), (Menu.coinsText.Text, popup.coinsText.Text));
    }

    [Fact]
    public void Restart_gives_more_time_than_the_reset_button()
    {
        Start(index: 4);

        Menu.OnReset();
        // Read straight after the call, before a frame runs, so this is the full time: 72 s for a
        // reset against twice that, 144 s, for a restart.
        Assert.Equal(72f, Manager.LevelTime);

        Menu.Restart();
        Assert.Equal(144f, Manager.LevelTime);
        Assert.Equal((TypeManager.GameState.Playing, 1f), (Manager.gameState, game.Engine.Time.TimeScale));

        // The reset button is wired to the plain reload.
        game.TapUi(game.Find("ResetButton"));
        // 71 and not 72, because the countdown has already taken its first second by the time the
        // tap has been handled.
        Assert.Equal(71f, Manager.LevelTime);
    }

    [Fact]
    public void Restart_in_the_hard_series_gives_245_seconds()
    {
        Start(mode: 2, hardLevel: 3);
        // Overwrites the time set by the load, so that 245 can only come from Restart.
        Manager.LevelTime = 10f;
        Menu.Restart();
        Assert.Equal(245f, Manager.LevelTime);
    }

    [Fact]
    public void Pause_and_resume_from_the_buttons_and_the_Escape_key()
    {
        Start();
        Manager.popupTutorial!.SetActive(false);
        int sounds = ButtonSounds;

        game.TapUi(game.Find("PauseButton"));
        Assert.Equal((TypeManager.GameState.Pause, 0f), (Manager.gameState, game.Engine.Time.TimeScale));
        Assert.True(Manager.popupPause!.ActiveSelf);

        game.TapUi(game.Find("ResumeButton"));
        Assert.Equal((TypeManager.GameState.Playing, 1f), (Manager.gameState, game.Engine.Time.TimeScale));
        Assert.False(Manager.popupPause.ActiveSelf);
        // The count is taken before the Escape presses, so it covers the two button taps alone.
        Assert.Equal(sounds + 2, ButtonSounds);

        game.Host.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.Equal((TypeManager.GameState.Pause, 0f), (Manager.gameState, game.Engine.Time.TimeScale));
        game.Host.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.Equal((TypeManager.GameState.Playing, 1f), (Manager.gameState, game.Engine.Time.TimeScale));
    }

    [Theory]
    [InlineData(TypeManager.GameState.Playing)]
    [InlineData(TypeManager.GameState.Lose)]
    public void The_R_key_restarts_with_the_longer_time(TypeManager.GameState state)
    {
        Start(index: 4);
        Manager.ChangeGameState(state);
        // Keeps the old level to show below that the restart destroys it and does not merely set
        // the clock back.
        var level = Manager.levelController!.CurrentLevel!;
        game.Host.PressKey(Key.R);
        game.Host.Step(2);

        Assert.False(level.IsAlive());
        // Restart sets 144; the countdown has taken one second within the two frames.
        Assert.Equal(143f, Manager.LevelTime);
        Assert.Equal(TypeManager.GameState.Playing, Manager.gameState);
    }

    [Fact]
    public void The_skip_video_advances_the_progress_and_loads_the_next_level()
    {
        Start(index: 2);
        var ads = game.InstallAdsManager();
        int sounds = ButtonSounds;

        game.TapUi(game.Find("SkipButton"));
        // The tap alone changes nothing. The progress moves only when the reward callback held in
        // PendingReward is invoked.
        Assert.Equal(2, DataManager.indexLevel_ZV);
        // The victory popup may be up by the time the reward arrives.
        Manager.popupVictory!.SetActive(true);
        ads.PendingReward!();
        game.Host.Step();

        Assert.Equal(3, DataManager.indexLevel_ZV);
        // Level names count from 1, so index 3 is Level 4.
        Assert.Equal("ScrewNewLevelPrefab/Level 4", LoadedLevel);
        Assert.Equal("LEVEL 4", Menu.levelText!.Text);
        Assert.False(Manager.popupVictory.ActiveSelf);
        Assert.Equal(sounds + 1, ButtonSounds);
    }

    [Fact]
    public void The_skip_in_the_hard_series_moves_to_the_next_hard_level_and_saves()
    {
        Start(mode: 2, hardLevel: 5);
        // Calls the skip directly, with no button tap and no reward, to test the step from level 5
        // to 6 by itself.
        Menu.OnSkip();
        game.Host.Step();

        Assert.Equal("HardLevels/Level 6", LoadedLevel);
        // Read back from disk, so a level raised only in memory would fail.
        Assert.Contains("\"Level\": 6", File.ReadAllText(game.SavePath));
    }

    [Fact]
    public void Without_a_reward_the_skip_does_nothing()
    {
        Start(index: 2);
        game.TapUi(game.Find("SkipButton"));
        Assert.Equal(2, DataManager.indexLevel_ZV);
        Assert.Equal("ScrewNewLevelPrefab/Level 3", LoadedLevel);
    }

    [Fact]
    public void Home_pressed_while_paused_loads_the_main_menu_with_time_still_stopped()
    {
        bool built = false;
        // The scene's builder is replaced by a flag, so the test sees that the menu was loaded
        // without building it.
        game.Host.Register(nameof(Scenes.MainMenu), _ => built = true);
        Start();
        Menu.GamePause();
        game.TapUi(game.Find("HomeButton"));

        Assert.True(built);
        Assert.Equal(nameof(Scenes.MainMenu), game.Engine.Scenes.Active.Name);
        // Home does not undo the pause, so the main menu starts with a time scale of 0.
        Assert.Equal(0f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_victory_popup_shows_the_coins_after_the_win_and_its_button_starts_the_next_level()
    {
        Start(coins: 10);
        Manager.ChangeGameState(TypeManager.GameState.Win);
        game.Host.Step();

        var popup = Manager.popupVictory!.GetComponent<VictoryPopup>()!;
        // 10 coins at the start plus the reward of 50.
        Assert.Equal("60", popup.coinsText!.Text);
        Assert.Equal("+50", popup.txt_ValueReward!.Text);

        game.TapUi(game.Find("NextButton"));

        Assert.Equal("ScrewNewLevelPrefab/Level 2", LoadedLevel);
        Assert.False(Manager.popupVictory.ActiveSelf);
        // The number logged is the index counted from 0, so level 2 is reported as 1.
        Assert.Contains("Level_started_1", game.Lines(LogLevel.Info));
    }
}
