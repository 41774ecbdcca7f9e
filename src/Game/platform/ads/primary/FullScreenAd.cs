using System.Globalization;
using AdStandIns;

namespace PrimaryAds;

/// <summary>
/// A loaded full-screen ad of the primary network: it can be shown once, on the overlay, and raises
/// its events on the main thread. Opened and impression come as it opens, paid (and the earned reward
/// of a rewarded kind) when its countdown ends, closed when the player closes it. A destroyed ad
/// raises nothing more.
/// </summary>
public abstract class FullScreenAd : IOverlayClient
{
    // What one impression earns, in millionths of the currency.
    private const long ImpressionMicros = 1500;

    private readonly AdPlatform platform;
    private readonly AdFormat format;
    private readonly ResponseInfo response;
    private Action<Reward>? onEarned;
    private bool shown;
    private bool onScreen;
    private bool destroyWhenClosed;
    private bool destroyed;

    private protected FullScreenAd(AdPlatform platform, AdFormat format, string adUnitId)
    {
        this.platform = platform;
        this.format = format;
        AdUnitId = adUnitId;
        response = new ResponseInfo(
            "stand-in-" + platform.StateVersion.ToString(CultureInfo.InvariantCulture), "PrimaryAds.StandInAdapter");
        platform.AdCreated();
    }

    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public string AdUnitId { get; }

    /// <summary>True while the ad is loaded, not yet shown and not destroyed.</summary>
    public bool CanShowAd() => !shown && !destroyed;

    public ResponseInfo GetResponseInfo() => response;

    /// <summary>
    /// Releases the ad; it raises no more events. An ad on screen is released when the player closes it,
    /// after its closed event, so a newer ad that replaces it mid-show cannot take away its reward.
    /// </summary>
    public void Destroy()
    {
        if (destroyed) return;
        if (onScreen)
        {
            destroyWhenClosed = true;
            return;
        }
        destroyed = true;
        OnAdPaid = null;
        OnAdImpressionRecorded = null;
        OnAdClicked = null;
        OnAdFullScreenContentOpened = null;
        OnAdFullScreenContentClosed = null;
        OnAdFullScreenContentFailed = null;
        onEarned = null;
        platform.Overlay.Dismiss(this);
        platform.AdDestroyed();
    }

    private protected abstract string FormatName { get; }

    private protected virtual float CloseAfter => 0f;

    private protected void ShowOnOverlay(Action<Reward>? earned)
    {
        if (destroyed) return;
        if (shown)
        {
            Fail("The ad has already been shown.");
            return;
        }
        shown = true;
        platform.Changed();
        if (platform.Settings.Failure == AdFailureKind.ShowError)
        {
            Fail("The ad failed to show (injected failure).");
            return;
        }
        var look = new OverlayLook(PrimaryAdNetwork.NetworkName, FormatName, AdUnitId,
            PrimaryAdNetwork.FullScreenSeconds, CloseAfter, "Close", "Close");
        if (!platform.Overlay.Show(this, look))
        {
            Fail("Another full-screen ad is showing.");
            return;
        }
        onEarned = earned;
        onScreen = true;
        platform.Deliver(0, () =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
        });
    }

    private void Fail(string message) =>
        platform.Deliver(0, () => OnAdFullScreenContentFailed?.Invoke(new AdError(LoadAdError.InternalError, message)));

    void IOverlayClient.OnOverlayClicked() => platform.Deliver(0, () => OnAdClicked?.Invoke());

    void IOverlayClient.OnCountdownFinished()
    {
        var earned = onEarned;
        onEarned = null;
        platform.Deliver(0, () =>
        {
            OnAdPaid?.Invoke(new AdValue(ImpressionMicros, "USD"));
            if (!destroyed) earned?.Invoke(new Reward(10, "coins"));
        });
    }

    void IOverlayClient.OnOverlayClosed(bool finished)
    {
        onScreen = false;
        platform.Changed();
        platform.Deliver(0, () =>
        {
            OnAdFullScreenContentClosed?.Invoke();
            if (destroyWhenClosed) Destroy();
        });
    }

    /// <summary>
    /// Asks for an ad of <paramref name="format"/>; <paramref name="completion"/> runs once, after the
    /// simulated latency, with the ad, with an error, or (an injected failure) with neither.
    /// </summary>
    private protected static void Load<T>(AdFormat format, string adUnitId, AdRequest? request,
        Action<T?, LoadAdError?> completion, Func<AdPlatform, string, T> create) where T : FullScreenAd
    {
        var platform = AdPlatform.Current;
        var outcome = string.IsNullOrEmpty(adUnitId) || request is null ? LoadOutcome.Error : platform.DecideLoad(format);
        platform.Deliver(platform.Latency, () =>
        {
            switch (outcome)
            {
                case LoadOutcome.Filled: completion(create(platform, adUnitId), null); break;
                case LoadOutcome.Empty: completion(null, null); break;
                default: completion(null, LoadError(outcome, adUnitId, request)); break;
            }
        });
    }

    internal static LoadAdError LoadError(LoadOutcome outcome, string adUnitId, AdRequest? request) => outcome switch
    {
        LoadOutcome.NoFill => new LoadAdError(LoadAdError.NoFill, "No fill."),
        LoadOutcome.NoNetwork => new LoadAdError(LoadAdError.NetworkError, "Network error: the network is not reachable."),
        _ when string.IsNullOrEmpty(adUnitId) => new LoadAdError(LoadAdError.InvalidRequest, "Invalid request: the ad unit id is empty."),
        _ when request is null => new LoadAdError(LoadAdError.InvalidRequest, "Invalid request: no ad request."),
        _ => new LoadAdError(LoadAdError.InternalError, "Internal error (injected failure)."),
    };
}
