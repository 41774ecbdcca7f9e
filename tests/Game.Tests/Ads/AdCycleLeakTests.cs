/*
 * Checks that showing and closing ads over and over leaves nothing behind in the ad platform, the
 * engine or the manager. The test runs ten cycles, takes a Census of the counts that could grow,
 * runs a thousand more and expects the second Census to equal the first. Each cycle also proves
 * that its rewarded video paid exactly once.
 */
using AdStandIns;
using Anvil;
using Xunit.Abstractions;

namespace Game.Tests.Ads;

public sealed class AdCycleLeakTests(ITestOutputHelper output)
{
    /// <summary>
    /// Being a record struct, it compares by value, so one Assert.Equal covers each of the counts,
    /// and it prints them by name in the output.
    /// </summary>
    private readonly record struct Census(int LiveAds, int Pending, int Routines, int Components, int PersistentRoots, int AppStateListeners, int Requests);

    private static Census Take(AdsTestGame ads) => new(
        ads.Platform.LiveAdCount,
        ads.Engine.Scheduler.PendingCount,
        ads.Engine.Routines.RunningCount,
        ads.Engine.Lifecycle.ComponentCount,
        ads.Engine.Scenes.Persistent.Roots.Count,
        ads.Platform.AppStates.ListenerCount,
        ads.Manager.Requests.Count);

    /// <summary>An interstitial, a rewarded video and both banners, each shown and closed, then the reloads.</summary>
    private void Cycle(AdsTestGame ads)
    {
        TPK_AdsManager.ShowInterstitial();
        ads.Host.StepSeconds(2.05f);
        ads.CloseOverlay();
        int before = rewards;
        TPK_AdsManager.ShowRewardedVideo(reward);
        ads.Host.Step();
        ads.CloseOverlay();
        Assert.Equal(before + 1, rewards);
        TPK_AdsManager.ShowBanner();
        TPK_AdsManager.ShowRectangularBanner();
        ads.Host.StepSeconds(0.35f);
        TPK_AdsManager.HideBanner();
        TPK_AdsManager.HideRectBanner();
        ads.Host.StepSeconds(0.6f);
        // The sink keeps the log lines in memory, so without this they would show up as managed
        // growth.
        ads.Host.LogSink.Clear();
    }

    private int rewards;

    private void Reward() => rewards++;

    private Action reward => Reward;

    [Fact]
    public void A_thousand_show_and_close_cycles_leave_no_ads_listeners_calls_or_objects_behind()
    {
        using var ads = new AdsTestGame(memoryMB: 4096).StartUp();
        // The baseline is taken only after these cycles, so that objects created on first use are
        // already part of it. They also earn ten rewards, hence 1,010 at the end.
        for (int i = 0; i < 10; i++) Cycle(ads);
        var warm = Take(ads);
        long warmBytes = GC.GetTotalMemory(forceFullCollection: true);

        for (int i = 0; i < 1000; i++) Cycle(ads);

        var after = Take(ads);
        // The bytes are only written to the output; the verdict rests on the counts.
        long afterBytes = GC.GetTotalMemory(forceFullCollection: true);
        output.WriteLine($"after 10 cycles: {warm}, managed {warmBytes / 1024.0:0.0} KiB");
        output.WriteLine($"after 1010 cycles: {after}, managed {afterBytes / 1024.0:0.0} KiB, growth {(afterBytes - warmBytes) / 1024.0:0.0} KiB");
        Assert.Equal(warm, after);
        Assert.Equal(1010, rewards);
        Assert.False(ads.Overlay.IsShowing);
        Assert.False(ads.Engine.Suspension.IsSuspended);
    }
}
