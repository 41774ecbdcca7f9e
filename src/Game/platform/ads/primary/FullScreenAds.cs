/*
 * Gives each full-screen ad kind a typed Load and Show over the life cycle kept in FullScreenAd.
 * Load passes a format and a factory to the base, which settles the outcome at once but runs the
 * factory only after the latency, and only for a filled load. The constructors are private, so
 * callers get an ad through Load. Show goes to ShowOnOverlay, which accepts an ad once, so another
 * showing needs another Load.
 */
using AdStandIns;

namespace PrimaryAds;

/// <summary>An interstitial: closable after 2 seconds.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(AdPlatform platform, string adUnitId) : base(platform, AdFormat.Interstitial, adUnitId) { }

    /// <summary>
    /// The completion can receive an ad, an error, or null for both, so callers must test the ad
    /// and not only the error.
    /// </summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> completion) =>
        Load(AdFormat.Interstitial, adUnitId, request, completion, static (p, id) => new InterstitialAd(p, id));

    public void Show() => ShowOnOverlay(null);

    private protected override string FormatName => "Interstitial";

    /// <summary>
    /// Lets the player close after 2 of the 5 countdown seconds; the other kinds keep the base's 0.
    /// </summary>
    private protected override float CloseAfter => PrimaryAdNetwork.InterstitialCloseAfter;
}

/// <summary>A rewarded ad: closable at any time; the reward is earned when its countdown ends.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(AdPlatform platform, string adUnitId) : base(platform, AdFormat.Rewarded, adUnitId) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> completion) =>
        Load(AdFormat.Rewarded, adUnitId, request, completion, static (p, id) => new RewardedAd(p, id));

    /// <summary>
    /// The callback is stored only once the overlay accepts the ad; if the overlay refuses, it is
    /// dropped and the failed event is raised.
    /// </summary>
    public void Show(Action<Reward>? userRewardEarned) => ShowOnOverlay(userRewardEarned);

    private protected override string FormatName => "Rewarded";
}

/// <summary>A rewarded interstitial: like a rewarded ad, shown between screens.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    private RewardedInterstitialAd(AdPlatform platform, string adUnitId) : base(platform, AdFormat.RewardedInterstitial, adUnitId) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> completion) =>
        Load(AdFormat.RewardedInterstitial, adUnitId, request, completion, static (p, id) => new RewardedInterstitialAd(p, id));

    public void Show(Action<Reward>? userRewardEarned) => ShowOnOverlay(userRewardEarned);

    private protected override string FormatName => "Rewarded interstitial";
}

/// <summary>An app-open ad: shown when the app comes back to the foreground; closable at once.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(AdPlatform platform, string adUnitId) : base(platform, AdFormat.AppOpen, adUnitId) { }

    public static void Load(string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> completion) =>
        Load(AdFormat.AppOpen, adUnitId, request, completion, static (p, id) => new AppOpenAd(p, id));

    public void Show() => ShowOnOverlay(null);

    private protected override string FormatName => "App open";
}
