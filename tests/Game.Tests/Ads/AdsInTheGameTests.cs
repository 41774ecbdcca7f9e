/*
 * Tests ads against the running game, from the no-ads flag to rewards for a skipped level, extra
 * time and an unlocked hole. Most tests follow one path: bring up a game whose first ads are
 * loaded, trigger an ad, check that nothing is granted while the overlay shows, then close it and
 * check the reward. The last two use AdsTestGame instead, to see that late answers are dropped
 * once the manager is destroyed and that the developer panel changes and stores the settings.
 */
using AdStandIns;
using Anvil;
using Zarvek;

namespace Game.Tests.Ads;

/// <summary>Ads in the running puzzle scene: the no-ads flag, and rewards that arrive once the overlay closes.</summary>
public sealed class AdsInTheGameTests
{
    /// <summary>
    /// The order counts: the save, the memory size and the level index have to be in place before
    /// LoadGamePlay, because the scene starts from them. The caller owns the returned game and
    /// disposes it.
    /// </summary>
    private static GameTestHost PlayingGame()
    {
        var game = GameTestHost.WithStubLevels();
        game.InitializeSave();
        game.Engine.App.SystemMemoryMB = 4096;
        // Past the first level, whose tutorial panel would cover the HUD.
        game.Engine.Prefs.SetInt(DataManager.keyIndexLevel_ZV, 1);
        game.LoadGamePlay();
        game.Host.StepSeconds(1.5f); // the ad manager's start-up and first loads
        return game;
    }

    [Fact]
    public void With_the_no_ads_flag_interstitials_and_banners_stay_away_while_a_rewarded_video_still_pays()
    {
        using var game = PlayingGame();
        var platform = AdPlatform.For(game.Engine);
        // Compared again after the banner calls: an unchanged count shows that the flag kept new
        // ads from being created, not merely from being visible.
        int live = platform.LiveAdCount;
        SaveData.Instance!.RemoveAds = true;

        TPK_AdsManager.ShowInterstitial();
        TPK_AdsManager.ShowBanner();
        TPK_AdsManager.ShowRectangularBanner();
        game.Host.StepSeconds(0.5f);
        Assert.False(platform.Overlay.IsShowing);
        Assert.Equal(live, platform.LiveAdCount);

        int rewards = 0;
        TPK_AdsManager.ShowRewardedVideo(() => rewards++);
        game.Host.Step();
        Assert.True(platform.Overlay.IsShowing);
        AdsTestGame.CloseOverlay(game.Host);
        Assert.Equal(1, rewards);

        // The counter-check: with the flag cleared the same call does show an ad, so it was the
        // flag that held it back above and not a missing ad.
        SaveData.Instance.RemoveAds = false;
        TPK_AdsManager.ShowInterstitial();
        game.Host.Step();
        Assert.True(platform.Overlay.IsShowing);
    }

    [Fact]
    public void The_HUD_skip_moves_the_level_on_only_once_the_ad_has_closed()
    {
        using var game = PlayingGame();
        int level = DataManager.indexLevel_ZV;

        game.TapUi(game.Find("SkipButton"));
        Assert.True(AdPlatform.For(game.Engine).Overlay.IsShowing);
        // A full second passes with the overlay open, so a reward that was merely delayed by a few
        // frames would be caught by the next check.
        game.Host.StepSeconds(1f);
        Assert.Equal(level, DataManager.indexLevel_ZV);

        AdsTestGame.CloseOverlay(game.Host);
        Assert.Equal(level + 1, DataManager.indexLevel_ZV);
    }

    [Fact]
    public void The_more_time_power_up_adds_its_time_once_the_ad_has_closed_and_the_clock_stands_still_meanwhile()
    {
        using var game = PlayingGame();
        var manager = Zarvek.GameManager.Instance;
        float time = manager.LevelTime;

        game.TapUi(game.Find("MoreTimeButton"));
        Assert.True(AdPlatform.For(game.Engine).Overlay.IsShowing);
        // Three seconds of host time go by while the scaled clock must not move at all, hence the
        // exact comparison. The level time may change only when the ad closes, and then by exactly
        // MoreTimeSeconds.
        double scaled = game.Engine.Time.ScaledSeconds;
        game.Host.StepSeconds(3f);
        Assert.Equal(scaled, game.Engine.Time.ScaledSeconds);
        Assert.Equal(time, manager.LevelTime);

        AdsTestGame.CloseOverlay(game.Host);
        Assert.Equal(time + PowerUpsManager.MoreTimeSeconds, manager.LevelTime);
    }

    [Fact]
    public void An_ad_locked_hole_opens_once_the_ad_has_closed_and_the_board_takes_no_taps_meanwhile()
    {
        using var puzzle = PuzzleGame.FromJson(global::PinFixture.Json);
        puzzle.Host.StepSeconds(1.5f);
        var hole = puzzle.Hole(global::PinFixture.AdHoleA);

        puzzle.TapHole(global::PinFixture.AdHoleA);
        Assert.True(AdPlatform.For(puzzle.Engine).Overlay.IsShowing);
        // This tap lands while the overlay is open and must not select the screw; the same screw
        // is moved after the ad has closed.
        puzzle.TapScrew(global::PinFixture.LoneScrew);
        Assert.Null(puzzle.Input.SelectedScrew);
        Assert.True(hole.adsLocked);

        AdsTestGame.CloseOverlay(puzzle.Host);
        Assert.False(hole.adsLocked);
        Assert.False(hole.adIcon!.ActiveSelf);
        // Goes beyond the flag and the icon: a screw really has to end up in the unlocked hole.
        puzzle.Move(global::PinFixture.LoneScrew, global::PinFixture.AdHoleA);
        Assert.Same(hole, puzzle.Screw(global::PinFixture.LoneScrew).BoardScrewHole);
    }

    [Fact]
    public void Answers_and_events_that_arrive_after_the_manager_is_gone_are_dropped()
    {
        using var ads = new AdsTestGame(memoryMB: 2048).StartUp();
        // Sets up work in several states before the manager goes: a partner rewarded video is
        // loaded and shown, while an interstitial and a banner have only just been asked for. The
        // mark comes last, so that only lines logged after this point are examined.
        ads.Manager.LoadPartnerRewarded();
        ads.Host.StepSeconds(0.4f);
        ads.Manager.adPriority = AdPriority.Partner;
        int rewards = 0;
        TPK_AdsManager.ShowRewardedVideo(() => rewards++);
        ads.Manager.LoadAdmobInterstitialAd();
        ads.Manager.ShowBanner();
        int mark = ads.Mark();

        ads.Manager.SceneObject.Destroy();
        ads.Host.Step();
        Assert.Null(MyAdsManager.instance);
        // Lets time run on and closes the overlay, so that outstanding answers and the close event
        // arrive with no manager there. The static ShowInterstitial call must then also pass
        // without an error line.
        ads.Host.StepSeconds(5.1f);
        ads.CloseOverlay();
        ads.Host.StepSeconds(1f);
        TPK_AdsManager.ShowInterstitial();

        Assert.Equal(0, rewards);
        Assert.Equal(0, ads.Platform.LiveAdCount);
        Assert.DoesNotContain(ads.Since(mark), l => l.StartsWith("Interstitial ad loaded", StringComparison.Ordinal) || l.StartsWith("Partner Ads", StringComparison.Ordinal) || l.StartsWith("Banner view loaded", StringComparison.Ordinal));
        Assert.Empty(ads.Game.Lines(LogLevel.Error));
    }

    [Fact]
    public void F9_opens_the_developer_panel_which_shows_the_state_and_flips_priority_reachability_and_fill()
    {
        using var ads = new AdsTestGame().StartUp();
        var panel = ads.Engine.FindObjectOfType<AdsDeveloperPanel>()!;
        ads.Host.PressKey(Key.F9);
        ads.Host.Step(2);
        Assert.True(panel.IsOpen);
        Assert.Equal("Manager: TestAds · priority Admob", panel.Line(1));
        Assert.StartsWith("Primary: interstitial ready · rewarded ready", panel.Line(2));

        // The buttons are tapped through the interface, so the test covers their wiring as well as
        // the settings behind them.
        void Tap(string button) => ads.Game.TapUi(panel.View.Transform.Find("Card/" + button)!.SceneObject);
        Tap("Priority");
        Tap("Network");
        Tap("Fill");

        Assert.Equal(AdPriority.Partner, ads.Manager.adPriority);
        Assert.Equal("Manager: TestAds · priority Partner", panel.Line(1));
        Assert.False(ads.Engine.App.IsNetworkReachable);
        Assert.False(ads.Platform.Settings.AnyFill);
        // Loads the settings afresh from the data folder, which proves that the three taps were
        // written to disk and not only applied in memory.
        var saved = AdsSettings.Load(ads.Host.DataFolder, ads.Engine.Log);
        Assert.Equal((AdPriority.Partner, false, 0.0), (saved.AdPriority, saved.NetworkReachable, saved.FillRate(AdFormat.Interstitial)));

        ads.Host.PressKey(Key.F9);
        ads.Host.Step(2);
        Assert.False(panel.IsOpen);
    }
}
