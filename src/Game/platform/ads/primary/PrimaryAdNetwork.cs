using AdStandIns;

namespace PrimaryAds;

/// <summary>
/// The primary ad network's entry points: initialisation and where events are delivered. Every
/// answer and event of the stand-in arrives on the engine's main thread, from the frame loop.
/// </summary>
public static class PrimaryAdNetwork
{
    /// <summary>Seconds an ad stays on the overlay before it counts as seen to the end.</summary>
    public const float FullScreenSeconds = 5f;

    /// <summary>Seconds before an interstitial may be closed.</summary>
    public const float InterstitialCloseAfter = 2f;

    public const string NetworkName = "Primary network";

    /// <summary>
    /// Asks for events on the main thread. The stand-in delivers there in any case; the flag is kept so
    /// callers can see it was set.
    /// </summary>
    public static bool RaiseAdEventsOnMainThread
    {
        get => onMainThread.Value;
        set => onMainThread.Value = value;
    }

    private static readonly PerEngine<bool> onMainThread = new();

    /// <summary>Initialises the network; <paramref name="onComplete"/> runs after the simulated latency.</summary>
    public static void Initialize(Action<InitializationStatus>? onComplete)
    {
        var platform = AdPlatform.Current;
        platform.Deliver(platform.Latency, () => onComplete?.Invoke(new InitializationStatus()));
    }
}
