/*
 * Checks which network answers an interstitial or rewarded request, when the reward callback runs
 * and which loads follow. The priority in the settings picks the network tried first, and an empty
 * partner unit or a missing primary ad leads to the other branch. Tests take a log mark, make the
 * request, step through viewing and closing in simulated time, and then count log lines. The
 * pending reward sits in the static MyAdsManager.onRewardedVideoCompleteEvent, so its state after
 * a request is checked as well. Partner ads must be loaded explicitly first, because start-up
 * preloads only primary ones.
 */
using AdStandIns;

namespace Game.Tests.Ads;

public sealed class InterstitialAndRewardedTests
{
    /// <summary>
    /// A device with 2048 MB preloads no interstitial, which is what leaves the primary network
    /// empty-handed here.
    /// </summary>
    [Fact]
    public void Under_Admob_with_no_interstitial_the_partner_is_tried_at_once_and_a_primary_load_follows_half_a_second_later()
    {
        using var ads = new AdsTestGame(memoryMB: 2048).StartUp();
        int mark = ads.Mark();

        TPK_AdsManager.ShowInterstitial();

        // Answered within the call: the log lines and the fallback, nothing left waiting.
        Assert.Equal(["1", "1.2"], ads.Since(mark));
        ads.Host.Step();
        // The partner has nothing loaded either, so its show attempt ends in this error, reported
        // a frame later and not within the call.
        Assert.Contains("Error showing Ad Unit Interstitial_Android: NotReady - Placement Interstitial_Android is not ready.", ads.Since(mark));
        // The two steps bracket the delay: no load has begun after about 0.45 s, and one has after
        // about 0.55 s.
        ads.Host.StepSeconds(0.45f);
        Assert.Equal(0, ads.Count("Loading interstitial ad.", mark));
        ads.Host.StepSeconds(0.1f);
        Assert.Equal(1, ads.Count("Loading interstitial ad.", mark));
        ads.Host.StepSeconds(0.4f);
        Assert.Contains("Ad Loaded: Interstitial_Android", ads.Since(mark));
        // Both partner units are loaded by now, although the test asked for an interstitial only.
        Assert.Contains("Ad Loaded: Rewarded_Android", ads.Since(mark));
        Assert.False(ads.Overlay.IsShowing);
    }

    [Theory]
    [InlineData("Interstitial_Android", new[] { "2", "2.1" }, "Partner network Interstitial")]
    [InlineData("", new[] { "2", "2.2", "Showing interstitial ad." }, "Primary network Interstitial")]
    public void Under_Partner_the_partner_interstitial_is_tried_first_and_the_primary_one_only_without_a_partner_unit(
        string partnerUnit, string[] lines, string onScreen)
    {
        // At 4096 MB a primary interstitial is preloaded in both rows, so the first row proves
        // preference for the partner and not mere availability. The configure callback empties the
        // unit as the scene is built, before the start-up runs.
        using var ads = new AdsTestGame(memoryMB: 4096, settings: s => s.AdPriority = AdPriority.Partner,
            configure: m => m.partnerInterstitalId = partnerUnit).StartUp();
        ads.Manager.LoadPartnerInterstitial();
        ads.Host.StepSeconds(0.4f);
        int mark = ads.Mark();

        TPK_AdsManager.ShowInterstitial();

        Assert.Equal(lines, ads.Since(mark));
        ads.Host.Step();
        Assert.Equal(onScreen, ads.Overlay.Showing);
        // The mark was taken after the explicit load above, so this error comes from a further
        // partner load that follows the show.
        if (partnerUnit == "") Assert.Contains("Error loading Ad Unit : InvalidArgument - The placement id is empty.", ads.Since(mark));
    }

    [Fact]
    public void Under_Partner_with_no_partner_unit_and_no_primary_ad_nothing_is_shown_and_a_primary_load_follows_half_a_second_later()
    {
        // Both routes are closed: the partner has no unit, and a fill rate of 0 leaves the
        // preloading of the primary ad without a result.
        using var ads = new AdsTestGame(settings: s =>
        {
            s.AdPriority = AdPriority.Partner;
            s.SetFillRate(AdFormat.Rewarded, 0);
        }, configure: m => m.partnerRewardedId = "").StartUp();
        int mark = ads.Mark();

        TPK_AdsManager.ShowRewardedVideo(() => { });

        Assert.Equal(["Partner", "Rewarded ad is not ready yet."], ads.Since(mark));
        // The callback has not run, so it stays set.
        Assert.NotNull(MyAdsManager.onRewardedVideoCompleteEvent);
        ads.Host.StepSeconds(0.45f);
        Assert.Equal(0, ads.Count("Loading rewarded ad.", mark));
        ads.Host.StepSeconds(0.1f);
        Assert.Equal(1, ads.Count("Loading rewarded ad.", mark));
        Assert.False(ads.Overlay.IsShowing);
    }

    /// <summary>
    /// Three interstitials are shown in turn: a primary one closed normally, a partner one skipped,
    /// and a partner one watched to the end. Only the third may raise the close event.
    /// </summary>
    [Fact]
    public void Only_a_completed_partner_interstitial_tells_the_close_listeners_and_a_primary_one_does_not()
    {
        using var ads = new AdsTestGame(memoryMB: 4096).StartUp();
        int closes = 0;
        ads.Manager.onInterstitialAdCloseEvent += () => closes++;
        ads.Manager.LoadPartnerInterstitial();
        ads.Host.StepSeconds(0.4f);

        TPK_AdsManager.ShowInterstitial();
        // Stepping back 3 from the current end of the log reads just the three lines written by
        // the call above.
        Assert.Equal(["1", "1.1", "Showing interstitial ad."], ads.Since(ads.Mark() - 3));
        ads.Host.Step();
        // A primary interstitial holds back its close control at first; tapping before the wait
        // below would fail the assertion inside CloseOverlay.
        Assert.False(ads.Overlay.CloseControl.ActiveSelf);
        ads.Host.StepSeconds(2.05f);
        ads.CloseOverlay();
        Assert.Equal(1, ads.Count("Interstitial ad full screen content closed."));
        Assert.Equal(0, closes);

        // Switches from Admob to Partner, so the next request uses the partner ad loaded at the
        // top of the test.
        ads.Manager.ChangePriority();
        TPK_AdsManager.ShowInterstitial();
        ads.Host.StepSeconds(2.1f);
        ads.CloseOverlay(); // skipped before the end
        Assert.Equal(0, closes);
        // Showing used up the loaded ad, and a skip does not load another, hence the explicit load
        // before the third round.
        Assert.DoesNotContain("Interstitial_Android", ads.Platform.Partner.Loaded);

        ads.Manager.LoadPartnerInterstitial();
        ads.Host.StepSeconds(0.4f);
        TPK_AdsManager.ShowInterstitial();
        // 5.1 s takes the partner ad past its end, so closing now counts as completed; the 2.1 s
        // of the round before did not.
        ads.Host.StepSeconds(5.1f);
        ads.CloseOverlay();
        Assert.Equal(1, closes);
        Assert.Equal(1, ads.Count("Partner Ads Interstitial Ad Completed"));
        ads.Host.StepSeconds(0.4f);
        Assert.Contains("Interstitial_Android", ads.Platform.Partner.Loaded);
    }

    /// <summary>
    /// How the viewer leaves the ad; the value decides which steps of the test below run.
    /// </summary>
    public enum Viewing { WatchedThenClosed, ClosedEarly, FailsToOpen }

    /// <summary>
    /// Paid and closed each schedule a reload, but the reward runs only once. Watching to the end
    /// therefore gives 1 reward and 2 reloads; closing early gives the reward at the close, with 1
    /// reload; failing to open gives no reward but still 1 reload.
    /// </summary>
    [Theory]
    [InlineData(Viewing.WatchedThenClosed, 1, 2)]
    [InlineData(Viewing.ClosedEarly, 1, 1)]
    [InlineData(Viewing.FailsToOpen, 0, 1)]
    public void A_primary_rewarded_ad_rewards_once_at_the_first_of_paid_and_closed_and_never_when_it_fails_to_open(Viewing viewing, int rewards, int reloads)
    {
        using var ads = new AdsTestGame().StartUp();
        // Set after the start-up, so the ad has loaded normally and only its showing fails.
        if (viewing == Viewing.FailsToOpen) ads.Platform.Settings.Failure = AdFailureKind.ShowError;
        int granted = 0;
        int mark = ads.Mark();

        TPK_AdsManager.ShowRewardedVideo(() => granted++);
        ads.Host.Step();
        if (viewing == Viewing.WatchedThenClosed)
        {
            ads.Host.StepSeconds(5.1f);
            Assert.Equal(1, granted); // at the paid event, while the ad is still up
            Assert.Contains("Rewarded ad granted a reward: 10 coins", ads.Since(mark));
        }
        if (viewing != Viewing.FailsToOpen) ads.CloseOverlay();
        ads.Host.StepSeconds(0.2f);

        Assert.Equal(rewards, granted);
        Assert.Equal(["Admob", "Showing rewarded ad."], ads.Since(mark)[..2]);
        // A reward that ran is cleared; one that never ran waits for the next request to replace it.
        Assert.Equal(rewards == 0, MyAdsManager.onRewardedVideoCompleteEvent is not null);
        if (viewing == Viewing.FailsToOpen)
        {
            Assert.False(ads.Overlay.IsShowing);
            Assert.Equal(["Rewarded ad failed to open full screen content with error : Code: 0, Message: The ad failed to show (injected failure)."],
                ads.Game.Lines(Anvil.LogLevel.Error));
        }
        // Together with the 0.2 s above this passes the reload delay, so the scheduled loads have
        // begun when they are counted.
        ads.Host.StepSeconds(0.4f);
        Assert.Equal(reloads, ads.Count("Loading rewarded ad.", mark));
    }

    [Fact]
    public void A_rewarded_ad_replaced_by_a_newer_one_while_it_is_up_stays_up_rewards_and_is_released_when_closed()
    {
        using var ads = new AdsTestGame().StartUp();
        // Taken with the preloaded ads alive. The same number at the end shows that the replaced
        // ad was released and that one rewarded ad is held again.
        int live = ads.Platform.LiveAdCount;
        int granted = 0;
        TPK_AdsManager.ShowRewardedVideo(() => granted++);
        ads.Host.Step();

        // A second load answers while the first ad is on screen (two requests in quick succession).
        ads.Manager.LoadAdmobRewardedAd();
        ads.Host.StepSeconds(0.5f);
        Assert.True(ads.Overlay.IsShowing, "the newer ad took the shown one off the screen");

        ads.CloseOverlay();
        ads.Host.StepSeconds(0.2f);
        Assert.Equal(1, granted);
        ads.Host.StepSeconds(1f);
        Assert.Equal(live, ads.Platform.LiveAdCount);
    }

    [Fact]
    public void Paid_and_closed_of_one_ad_schedule_two_loads_and_the_later_ad_replaces_the_earlier()
    {
        using var ads = new AdsTestGame().StartUp();
        int live = ads.Platform.LiveAdCount;
        // A null callback is accepted: paid and closed still go through and schedule their loads.
        TPK_AdsManager.ShowRewardedVideo(null);
        ads.Host.StepSeconds(5.1f);
        ads.CloseOverlay();
        // Taken soon after the paid event, which came near the end of the 5.1 s, so the load it
        // scheduled has not started yet. A longer wait before the mark would leave only one load
        // to count.
        int mark = ads.Mark();

        ads.Host.StepSeconds(1f);

        Assert.Equal(2, ads.Count("Loading rewarded ad.", mark));
        Assert.Equal(2, CountPrefix(ads, "Rewarded ad loaded with response : ", mark));
        // The first load released the shown ad, the second answer released the first answer's ad.
        Assert.Equal(2, ads.Count("Destroying rewarded ad.", mark));
        Assert.Equal(live, ads.Platform.LiveAdCount);
    }

    /// <summary>
    /// Count compares whole lines; these end in a response text that the test does not know, so
    /// only the start is matched.
    /// </summary>
    private static int CountPrefix(AdsTestGame ads, string prefix, int mark)
    {
        int n = 0;
        foreach (var line in ads.Since(mark)) if (line.StartsWith(prefix, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Whether the partner ad is closed at once or after it has played through.
    /// </summary>
    public enum PartnerEnd { Skipped, Completed }

    [Theory]
    [InlineData(PartnerEnd.Skipped, 0)]
    [InlineData(PartnerEnd.Completed, 1)]
    public void A_partner_rewarded_ad_rewards_and_reloads_only_when_completed(PartnerEnd end, int rewards)
    {
        using var ads = new AdsTestGame(settings: s => s.AdPriority = AdPriority.Partner).StartUp();
        ads.Manager.LoadPartnerRewarded();
        ads.Host.StepSeconds(0.4f);
        int granted = 0;

        TPK_AdsManager.ShowRewardedVideo(() => granted++);
        ads.Host.Step();
        Assert.True(ads.Overlay.CloseControl.ActiveSelf); // skip is offered at once
        if (end == PartnerEnd.Completed) ads.Host.StepSeconds(5.1f);
        // Taken after the viewing and just before the close, so a count of 1 below shows that the
        // partner reports completion on closing, not when the ad reaches its end.
        int mark = ads.Mark();
        ads.CloseOverlay();
        ads.Host.StepSeconds(1f);

        Assert.Equal(rewards, granted);
        Assert.Equal(rewards, ads.Count("Partner Ads Rewarded Ad Completed", mark));
        Assert.Equal(rewards, ads.Count("Ad Loaded: Rewarded_Android", mark));
        Assert.Equal(rewards == 1, ads.Platform.Partner.Loaded.Contains("Rewarded_Android"));
        // The partner leaves the callback set until the next request replaces it.
        Assert.NotNull(MyAdsManager.onRewardedVideoCompleteEvent);
    }

    [Fact]
    public void Without_connectivity_a_rewarded_request_keeps_the_previous_callback_and_shows_nothing()
    {
        // With a fill rate of 0 the first request finds no ad, so its callback never runs and is
        // still set when the connection goes.
        using var ads = new AdsTestGame(settings: s => s.SetFillRate(AdFormat.Rewarded, 0)).StartUp();
        Action first = () => { };
        TPK_AdsManager.ShowRewardedVideo(first);
        // Lets the reload scheduled by the first request start and fail before the mark; its lines
        // would otherwise break the empty-log check.
        ads.Host.StepSeconds(1f);
        ads.Engine.App.IsNetworkReachable = false;
        int mark = ads.Mark();

        TPK_AdsManager.ShowRewardedVideo(() => { });
        TPK_AdsManager.ShowInterstitial();
        ads.Host.StepSeconds(1f);

        // Compared by reference: the second request must return before it stores its own callback.
        Assert.Same(first, MyAdsManager.onRewardedVideoCompleteEvent);
        Assert.Empty(ads.Since(mark));
        Assert.False(ads.Overlay.IsShowing);
    }

    [Fact]
    public void Under_Partner_priority_with_no_partner_unit_the_primary_ad_is_shown_and_the_partner_reloaded()
    {
        // Unlike the case with no fill, the primary rewarded ad has been preloaded here, so the
        // fallback has something to show.
        using var ads = new AdsTestGame(settings: s => s.AdPriority = AdPriority.Partner, configure: m => m.partnerRewardedId = "").StartUp();
        int mark = ads.Mark();

        TPK_AdsManager.ShowRewardedVideo(null);

        Assert.Equal(["Partner", "Showing rewarded ad."], ads.Since(mark));
        ads.Host.Step();
        Assert.True(ads.Overlay.IsShowing);
        ads.CloseOverlay();
        // The partner reload is attempted even though its unit is empty, and this error is the
        // trace it leaves.
        Assert.Contains("Error loading Ad Unit : InvalidArgument - The placement id is empty.", ads.Since(mark));
    }
}
