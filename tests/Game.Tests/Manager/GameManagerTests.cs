/*
 * Plays the gameplay scene on a headless host with stub levels and checks the level loaded, the
 * countdown, and what a win, a loss or a skip leaves behind. A test writes mode and progress to
 * SaveData and DataManager before LoadGamePlay, because the scene picks its template and starting
 * time from them as it loads. From then on it drives the manager through ChangeGameState, button
 * taps or stepped time. Results are read from the manager's fields, the stored progress, the save
 * file and the audio and ad recorders.
 */
using Anvil;
using Zarvek;

namespace Game.Tests.Manager;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so a case gets its own host
    /// and Dispose ends it.
    /// </summary>
    private readonly GameTestHost game = GameTestHost.WithStubLevels();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each use and not kept in a field. Reading Instance before a manager exists logs
    /// an error and creates a bare one, so the tests touch it only after LoadGamePlay.
    /// </summary>
    private Zarvek.GameManager Manager => Zarvek.GameManager.Instance;

    private LevelManager Levels => Manager.levelController!;

    private string? LoadedLevel => Levels.CurrentLevel?.Name;

    /// <summary>
    /// Counts the plays recorded so far, so a test that wants to see a restart compares it with an
    /// earlier reading.
    /// </summary>
    private int MusicPlays => game.Engine.Audio.Recorder.CountOf(GamePlayScene.MusicClip);

    /// <summary>Sets the time left and runs until the next tick has taken a second off.</summary>
    private void TickFrom(float levelTime)
    {
        // The tick is noticed by the value changing, so this cannot start from -1, where the clock
        // stays put: the wait would run out and the assert fail.
        Manager.LevelTime = levelTime;
        Assert.True(game.Host.StepUntil(() => Manager.LevelTime != levelTime, 120));
    }

    /// <summary>The scene started, and the cards that greet its level read and closed.</summary>
    private void Play()
    {
        // The countdown waits while the tutorial is open, so the cards must be closed before the
        // second is stepped. On level 1 the clock then reads 59.
        game.LoadGamePlay();
        ExplainerCard.CloseAll(game.Engine);
        game.Host.StepSeconds(1f);
    }

    [Fact]
    public void First_start_in_mode_1_loads_level_1_shows_the_tutorial_and_starts_at_60_seconds()
    {
        game.LoadGamePlay();
        // The countdown waits while the player reads how to play.
        game.Host.StepSeconds(3);

        Assert.Equal(TypeManager.GameState.Playing, Manager.gameState);
        Assert.Equal("ScrewNewLevelPrefab/Level 1", LoadedLevel);
        Assert.Equal(60f, Manager.LevelTime);
        Assert.Equal("01:00", Manager.timerText!.Text);
        Assert.True(Manager.popupTutorial!.ActiveSelf);

        game.TapUi(game.Find("TutorialPanel").Transform.Find("Card/CloseButton")!.SceneObject);
        // Slightly more than a second, so that one tick falls inside it.
        game.Host.StepSeconds(1.05f);
        Assert.Equal(59f, Manager.LevelTime);
        Assert.Equal("00:59", Manager.timerText.Text);
        Assert.True(Manager.powerUpButtons!.ActiveSelf);
        Assert.Equal(1, MusicPlays);
        Assert.Equal("LEVEL 1", game.Find("LevelText").GetComponent<TextLabel>()!.Text);
        Assert.Equal(60, game.Engine.Time.TargetFrameRate);
        Assert.True(File.Exists(game.SavePath));
    }

    /// <summary>
    /// In mode 1 the time is 60 s plus 3 s per index, and the template number is the index plus
    /// one: index 9 gives 60 + 27 = 87 and Level 10. Mode 2 takes the template from the saved Level
    /// and gives 245 s for both levels tried; the last row's index of 9 has no effect there.
    /// </summary>
    [Theory]
    [InlineData(1, 9, 0, 87f, "ScrewNewLevelPrefab/Level 10")]
    [InlineData(1, 1, 0, 63f, "ScrewNewLevelPrefab/Level 2")]
    [InlineData(2, 0, 7, 245f, "HardLevels/Level 7")]
    [InlineData(2, 9, 3, 245f, "HardLevels/Level 3")]
    public void The_level_time_and_template_follow_the_mode_and_progress(int mode, int index, int hardLevel, float levelTime, string template)
    {
        game.InitializeSave();
        SaveData.Instance!.Mode = mode;
        SaveData.Instance.Level = hardLevel;
        DataManager.indexLevel_ZV = index;

        game.LoadGamePlay();

        // No tutorial holds the clock in these rows, so the first tick has already gone by when
        // LoadGamePlay returns.
        Assert.Equal(levelTime - 1, Manager.LevelTime);
        Assert.Equal(template, LoadedLevel);
        Assert.False(Manager.popupTutorial!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Test_mode_loads_the_catalogues_test_level_with_1000_seconds_under_its_own_title(int mode)
    {
        // Has to be set before the scene loads, since it overrides the level that mode and
        // progress would give: both rows end on the same catalogue level.
        GamePlayScene.TestLevel = 4;
        game.InitializeSave().Mode = mode;

        Play();

        // 1000 s, less the second or two the scene has run.
        Assert.InRange(Manager.LevelTime, 997f, 999f);
        Assert.Equal("ScrewNewLevelPrefab/Level 4", LoadedLevel);
        Assert.Equal("LEVEL 4", game.Engine.FindObjectOfType<GameplayMenu>()!.levelText!.Text);
    }

    /// <summary>
    /// The text is red at 15 but not at 16 or at 0. The offer of more time opens when a tick lands
    /// on 0, not on the step from 0 to -1, and at -1 the clock stops falling. Below zero the text
    /// stays at 00:00, and a fraction is dropped: 60.5 shows 01:00.
    /// </summary>
    [Theory]
    [InlineData(16f, 15f, "00:15", true, false)]
    [InlineData(17f, 16f, "00:16", false, false)]
    [InlineData(1f, 0f, "00:00", false, true)]
    [InlineData(0f, -1f, "00:00", false, false)]
    [InlineData(-1f, -1f, "00:00", false, false)]
    [InlineData(61.5f, 60.5f, "01:00", false, false)]
    [InlineData(600f, 599f, "09:59", false, false)]
    public void A_tick_takes_a_second_and_shows_the_time(float before, float after, string text, bool red, bool moreTime)
    {
        Play();
        Manager.LevelTime = before;
        game.Host.StepSeconds(1.05f);

        Assert.Equal(after, Manager.LevelTime);
        Assert.Equal(text, Manager.timerText!.Text);
        Assert.Equal(red ? new Color(1, 0, 0, 1) : new Color(1, 1, 1, 1), Manager.timerText.Color);
        Assert.Equal(moreTime, Manager.getMoreTimePanel!.ActiveSelf);
        // Running out of time does not change the state by itself, not even in the row that opens
        // the panel.
        Assert.Equal(TypeManager.GameState.Playing, Manager.gameState);
    }

    /// <summary>
    /// From -1 the granted 60 gives 59, and the next tick makes it 58. That tick also shows the
    /// timer goes on running at -1, so added time counts down without a restart.
    /// </summary>
    [Fact]
    public void Time_granted_after_minus_one_leaves_59_seconds()
    {
        Play();
        TickFrom(0f);
        Assert.Equal(-1f, Manager.LevelTime);

        Manager.LevelTime += 60;
        TickFrom(Manager.LevelTime);

        Assert.Equal(58f, Manager.LevelTime);
        Assert.Equal("00:58", Manager.timerText!.Text);
    }

    [Fact]
    public void The_timer_stands_still_at_time_scale_0_and_while_paused()
    {
        Play();
        game.Engine.Time.TimeScale = 0;
        game.Host.StepSeconds(3);
        Assert.Equal(59f, Manager.LevelTime);

        // The scale goes back to 1 first, so that the second half tests TimerPaused alone.
        game.Engine.Time.TimeScale = 1;
        Manager.TimerPaused = true;
        game.Host.StepSeconds(3);
        Assert.Equal(59f, Manager.LevelTime);
    }

    [Fact]
    public void A_win_shows_victory_advances_the_catalogue_pays_50_coins_and_saves()
    {
        game.LoadGamePlay();

        Manager.ChangeGameState(TypeManager.GameState.Win);

        Assert.True(Manager.popupVictory!.ActiveSelf);
        // Index and unlocked level both start at 0 and go up together.
        Assert.Equal((1, 1), (DataManager.indexLevel_ZV, DataManager.levelUnlock_ZV));
        Assert.Equal(50, SaveData.Instance!.Coins);
        Assert.Contains("\"Coins\": 50", File.ReadAllText(game.SavePath));
        Assert.Equal(1, game.Engine.Audio.Recorder.CountOf(GamePlayScene.WinClip));
        Assert.False(Manager.IsInvoking("GameTimer"));

        float frozen = Manager.LevelTime;
        game.Host.StepSeconds(2);
        Assert.Equal(frozen, Manager.LevelTime);

        // The manager is already in the Win state, so this second call must change nothing;
        // otherwise the same win would pay twice.
        Manager.ChangeGameState(TypeManager.GameState.Win);
        Assert.Equal(50, SaveData.Instance.Coins);
    }

    [Fact]
    public void A_win_in_mode_2_raises_the_hard_level_and_pays_too()
    {
        game.InitializeSave();
        SaveData.Instance!.Mode = 2;
        SaveData.Instance.Level = 3;
        game.LoadGamePlay();

        Manager.ChangeGameState(TypeManager.GameState.Win);

        Assert.Equal((4, 50), (SaveData.Instance.Level, SaveData.Instance.Coins));
        // A hard level's win moves only the saved Level; the catalogue index stays where it was.
        Assert.Equal(0, DataManager.indexLevel_ZV);
        // Initialising the save again must bring the same numbers back, so the win has to have
        // stored them.
        var reloaded = game.InitializeSave();
        Assert.Equal((4, 50), (reloaded.Level, reloaded.Coins));
    }

    /// <summary>
    /// Mode 1 starts at index 0, so its wins finish levels 1 to 6 and the request comes with the
    /// 3rd and the 6th.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, false, true, false, false, true })]
    [InlineData(2, new[] { true, true, true })]
    public void Wins_ask_for_an_interstitial_every_third_catalogue_level_and_every_hard_level(int mode, bool[] asks)
    {
        game.InitializeSave();
        SaveData.Instance!.Mode = mode;
        game.LoadGamePlay();
        var ads = game.InstallAdsManager();

        foreach (bool ask in asks)
        {
            // Cleared on each round so that the assert sees only the requests of this win.
            ads.Requests.Clear();
            Manager.ChangeGameState(TypeManager.GameState.Win);
            Assert.Equal(ask ? ["ShowInterstitialAds"] : [], ads.Requests);
            Manager.ReloadLevel();
            // Without leaving Win, the next round's change to Win would be ignored as no change at
            // all.
            Manager.ChangeGameState(TypeManager.GameState.Playing);
        }
    }

    [Fact]
    public void The_victory_button_loads_the_next_level_and_closes_the_panel()
    {
        game.LoadGamePlay();
        // Put away by hand because an open tutorial holds the countdown. The 62 expected below is
        // level 2's 63 s less its first tick.
        Manager.popupTutorial!.SetActive(false);
        Manager.ChangeGameState(TypeManager.GameState.Win);
        var first = Levels.CurrentLevel!;

        game.TapUi(game.Find("NextButton"));

        Assert.False(Manager.popupVictory!.ActiveSelf);
        Assert.Equal("ScrewNewLevelPrefab/Level 2", LoadedLevel);
        Assert.False(first.IsAlive());
        Assert.Equal(TypeManager.GameState.Playing, Manager.gameState);
        Assert.Equal(62f, Manager.LevelTime);
        Assert.Equal("LEVEL 2", game.Find("LevelText").GetComponent<TextLabel>()!.Text);
        // One child means the old level is gone from the controller and only the new one hangs
        // there.
        Assert.Equal(1, Levels.Transform.ChildCount);
    }

    /// <summary>
    /// Entering Playing starts the music, so a repeated change would start it over. The count stays
    /// the same on the repeat and rises by one only after a real return from Pause.
    /// </summary>
    [Fact]
    public void Changing_to_the_current_state_does_nothing()
    {
        game.LoadGamePlay();
        int plays = MusicPlays;

        Manager.ChangeGameState(TypeManager.GameState.Playing);
        Assert.Equal(plays, MusicPlays);

        Manager.ChangeGameState(TypeManager.GameState.Pause);
        Assert.True(Manager.popupPause!.ActiveSelf);
        Assert.False(Manager.bgSound!.IsPlaying);

        Manager.ChangeGameState(TypeManager.GameState.Playing);
        Assert.False(Manager.popupPause.ActiveSelf);
        Assert.Equal(plays + 1, MusicPlays);
    }

    [Fact]
    public void State_actions_for_fail_and_power_ups()
    {
        game.LoadGamePlay();

        Manager.ChangeGameState(TypeManager.GameState.PowerUps);
        Assert.False(Manager.powerUpButtons!.ActiveSelf);

        Manager.ChangeGameState(TypeManager.GameState.Lose);
        Assert.True(Manager.popupFail!.ActiveSelf);
        // A loss plays the same clip as a win: no win happens in this test, yet one play is
        // counted.
        Assert.Equal(1, game.Engine.Audio.Recorder.CountOf(GamePlayScene.WinClip));
        Assert.Equal(0, SaveData.Instance!.Coins);

        Manager.ChangeGameState(TypeManager.GameState.Playing);
        Assert.True(Manager.powerUpButtons.ActiveSelf);
        Assert.False(Manager.popupFail.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Skipping_advances_without_coins_or_panels(int mode)
    {
        game.InitializeSave();
        SaveData.Instance!.Mode = mode;
        game.LoadGamePlay();

        Manager.SkipLevel();

        // The saved Level starts at 1. Mode 1 raises index and unlocked level and leaves it alone;
        // mode 2 raises only it, to 2.
        Assert.Equal(mode == 1 ? (1, 1, 1) : (0, 0, 2), (DataManager.indexLevel_ZV, DataManager.levelUnlock_ZV, SaveData.Instance.Level));
        Assert.Equal(0, SaveData.Instance.Coins);
        Assert.False(Manager.popupVictory!.ActiveSelf);
    }

    [Fact]
    public void A_huge_stored_progress_still_starts_the_level_at_once()
    {
        // 1.5e9 seconds on the clock (a float too coarse for the tick to show): far beyond the timer
        // texts made ahead, which must not try to make them all.
        DataManager.indexLevel_ZV = 500_000_000;

        game.LoadGamePlay();

        // The sum is 60 + 3 × 500,000,000 = 1,500,000,060, but floats of this size lie 128 apart,
        // so it rounds to 1.5e9, and taking one off rounds back to the same value. Divided by 60
        // that is 25,000,000 minutes.
        Assert.Equal(1.5e9f, Manager.LevelTime);
        Assert.Equal("25000000:00", Manager.timerText!.Text);
    }

    /// <summary>
    /// Index 85 wraps round to the first template, while title and time use the unwrapped index: 85
    /// + 1 = 86, and 60 + 3 × 85 = 315 s less the first tick.
    /// </summary>
    [Fact]
    public void Levels_past_the_catalogue_play_it_again_while_the_title_keeps_counting()
    {
        DataManager.indexLevel_ZV = 85;

        game.LoadGamePlay();

        Assert.Equal("ScrewNewLevelPrefab/Level 1", LoadedLevel);
        Assert.Equal("1", Levels.dataLevel.keyPrefabLevel);
        Assert.Equal("LEVEL 86", game.Find("LevelText").GetComponent<TextLabel>()!.Text);
        Assert.Equal(314f, Manager.LevelTime);
    }
}
