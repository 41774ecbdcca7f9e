using System.Numerics;
using Anvil;

/// <summary>
/// The ad manager. This first version holds the slot the facade forwards to and keeps a log of what
/// it was asked for; it shows nothing yet. The slot stays empty until a manager claims it, so until
/// then every forwarded request does nothing.
/// </summary>
public class MyAdsManager : Component
{
    /// <summary>The one ad manager of the process, or null while none has started.</summary>
    public static MyAdsManager? instance;

    /// <summary>The requests this manager received, by operation name, oldest first.</summary>
    public readonly List<string> Requests = new();

    /// <summary>The reward action of the last rewarded request (null when it had none).</summary>
    public Action? PendingReward { get; private set; }

    /// <summary>True when the preference "NoAds" holds 1. Nothing decides about ads by it.</summary>
    public static bool NoAds() => Engine.Current?.Prefs.GetInt("NoAds") == 1;

    public void ShowInterstitialAds() => Requests.Add(nameof(ShowInterstitialAds));

    public void ShowRewardedVideo(Action? callback)
    {
        Requests.Add(nameof(ShowRewardedVideo));
        PendingReward = callback;
    }

    public void ShowBanner() => Requests.Add(nameof(ShowBanner));

    public void ShowRectBanner(Vector2 position) => Requests.Add(nameof(ShowRectBanner));

    public void HideBanner() => Requests.Add(nameof(HideBanner));

    public void DestroyBanner() => Requests.Add(nameof(DestroyBanner));

    public void HideRectBanner() => Requests.Add(nameof(HideRectBanner));

    public void DestroyRectBanner() => Requests.Add(nameof(DestroyRectBanner));
}
