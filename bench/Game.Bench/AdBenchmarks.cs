using AdStandIns;
using Anvil;
using BenchmarkDotNet.Attributes;

namespace Game.Bench;

/// <summary>
/// The ad layer's costs: a rewarded request with no ad loaded, answered (log, partner fallback,
/// delayed reload) together with the frame that follows it; and one frame while a full-screen ad is
/// up (the suspended game, the overlay's countdown), which should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AdBenchmarks
{
    private HeadlessHost host = null!;
    private MyAdsManager ads = null!;

    private void StartAds(double fill)
    {
        GameStatics.ResetForTests();
        host = new HeadlessHost(assetsFolder: Path.GetTempPath());
        host.Engine.Log.RemoveSink(host.LogSink); // the benchmark would otherwise keep every line
        host.Engine.App.SystemMemoryMB = 4096;
        AdPlatform.For(host.Engine).Settings.SetAllFillRates(fill);
        host.Register("Ads", _ => AdsBootstrap.EnsureCreated(host.Engine));
        host.LoadScene("Ads");
        host.StepSeconds(1.5f);
        ads = MyAdsManager.instance!;
    }

    [GlobalSetup(Target = nameof(RewardedRequestWithNothingLoaded))]
    public void SetupEmpty() => StartAds(fill: 0);

    [GlobalSetup(Target = nameof(FrameWithTheOverlayUp))]
    public void SetupOverlay()
    {
        StartAds(fill: 1);
        ads.ShowInterstitialAds();
        host.StepSeconds(6f); // countdown over; the ad stays until it is closed
    }

    [Benchmark]
    public void RewardedRequestWithNothingLoaded()
    {
        ads.ShowRewardedVideo(null);
        host.Step();
    }

    [Benchmark]
    public void FrameWithTheOverlayUp() => host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameStatics.ResetForTests();
    }
}
