/*
 * Plays the part of an ad network against the current AdPlatform, which supplies the settings, the
 * overlay and the delivery of answers. Initialize opens the gate that Load and Show check; Load
 * settles an outcome and, once a filled answer is delivered, records the placement in
 * PartnerState; Show takes that record and hands a PartnerShow to the overlay. The overlay then
 * drives PartnerShow, which reports clicks and the ending to the listener. A placement can
 * therefore be shown only after its load has been answered, and needs a new load for each further
 * show.
 */
using AdStandIns;

namespace PartnerAds;

/// <summary>
/// The partner ad network: initialise with a game id and test mode, load a placement by id, show a
/// loaded placement. Loaded placements are kept inside the network, one show each. A placement whose
/// id names "Rewarded" plays as a rewarded video (skippable at once, completed only when watched to
/// the end); any other plays as an interstitial (skippable after 2 seconds). Every answer arrives on
/// the main thread.
/// </summary>
public static class PartnerAdNetwork
{
    public const string NetworkName = "Partner network";

    /// <summary>Seconds a placement plays before it counts as completed.</summary>
    public const float VideoSeconds = 5f;

    public const float InterstitialSkipAfter = 2f;

    private const string AlreadyShowingText = "Another ad is showing.";

    public static void Initialize(string gameId, bool testMode, IPartnerAdsInitializationListener? listener)
    {
        var platform = AdPlatform.Current;
        var state = platform.Partner;
        state.GameId = gameId;
        state.TestMode = testMode;
        bool valid = !string.IsNullOrEmpty(gameId);
        // Takes effect at once, not when the answer arrives, so a Load made straight after
        // Initialize is accepted. A later call with an empty id closes the gate again.
        state.Initialized = valid;
        platform.Changed();
        platform.Deliver(platform.Latency, () =>
        {
            if (valid) listener?.OnInitializationComplete();
            else listener?.OnInitializationFailed(PartnerAdsInitializationError.InvalidArgument, "The game id is empty.");
        });
    }

    public static void Load(string placementId, IPartnerAdsLoadListener? listener)
    {
        var platform = AdPlatform.Current;
        var state = platform.Partner;
        if (!state.Initialized)
        {
            platform.Deliver(0, () => listener?.OnPartnerAdsFailedToLoad(placementId, PartnerAdsLoadError.InitializeFailed, "The partner network is not initialized."));
            return;
        }
        if (string.IsNullOrEmpty(placementId))
        {
            // A null id reaches the listener as an empty string. This check has to precede
            // IsRewarded, which would throw on null.
            platform.Deliver(0, () => listener?.OnPartnerAdsFailedToLoad(placementId ?? "", PartnerAdsLoadError.InvalidArgument, "The placement id is empty."));
            return;
        }
        // The outcome is fixed when the request is made; the delayed callback below only reports
        // it.
        var outcome = platform.DecideLoad(IsRewarded(placementId) ? AdFormat.PartnerRewarded : AdFormat.PartnerInterstitial);
        platform.Deliver(platform.Latency, () =>
        {
            switch (outcome)
            {
                case LoadOutcome.Filled:
                    // Recorded before the listener is told, so a listener may call Show from
                    // inside its loaded callback.
                    state.MarkLoaded(placementId);
                    platform.Changed();
                    listener?.OnPartnerAdsAdLoaded(placementId);
                    break;
                case LoadOutcome.NoNetwork:
                    listener?.OnPartnerAdsFailedToLoad(placementId, PartnerAdsLoadError.Timeout, "The request timed out: no network.");
                    break;
                case LoadOutcome.NoFill:
                    listener?.OnPartnerAdsFailedToLoad(placementId, PartnerAdsLoadError.NoFill, "No fill for this placement.");
                    break;
                default:
                    listener?.OnPartnerAdsFailedToLoad(placementId, PartnerAdsLoadError.InternalError, "Internal error (injected failure).");
                    break;
            }
        });
    }

    public static void Show(string placementId, IPartnerAdsShowListener? listener)
    {
        var platform = AdPlatform.Current;
        var state = platform.Partner;
        // The order of these tests matters because TakeLoaded removes the placement. A show
        // refused because the overlay is busy leaves it loaded for another try, while an injected
        // ShowError comes after the removal and uses it up.
        var failure = !state.Initialized ? (PartnerAdsShowError?)PartnerAdsShowError.NotInitialized
            : platform.Overlay.IsShowing ? PartnerAdsShowError.AlreadyShowing
            : !state.TakeLoaded(placementId) ? PartnerAdsShowError.NotReady
            : platform.Settings.Failure == AdFailureKind.ShowError ? PartnerAdsShowError.VideoPlayerError
            : null;
        if (failure is { } error)
        {
            platform.Deliver(0, () => listener?.OnPartnerAdsShowFailure(placementId, error, ShowErrorText(error, placementId)));
            return;
        }
        platform.Changed();
        bool rewarded = IsRewarded(placementId);
        var look = new OverlayLook(NetworkName, rewarded ? "Rewarded video" : "Interstitial", placementId, VideoSeconds,
            rewarded ? 0 : InterstitialSkipAfter, "Skip", "Close");
        // The overlay can still refuse here. By then the placement has been taken, so it must be
        // loaded again before another attempt.
        if (!platform.Overlay.Show(new PartnerShow(platform, placementId, listener), look))
        {
            platform.Deliver(0, () => listener?.OnPartnerAdsShowFailure(placementId, PartnerAdsShowError.AlreadyShowing, AlreadyShowingText));
            return;
        }
        platform.Deliver(0, () => listener?.OnPartnerAdsShowStart(placementId));
    }

    /// <summary>True when a placement plays as a rewarded video.</summary>
    public static bool IsRewarded(string placementId) => placementId.Contains("Rewarded", StringComparison.OrdinalIgnoreCase);

    private static string ShowErrorText(PartnerAdsShowError error, string placementId) => error switch
    {
        PartnerAdsShowError.NotInitialized => "The partner network is not initialized.",
        PartnerAdsShowError.NotReady => $"Placement {placementId} is not ready.",
        PartnerAdsShowError.AlreadyShowing => AlreadyShowingText,
        _ => "The video could not be played (injected failure).",
    };

    /// <summary>One placement on the overlay.</summary>
    private sealed class PartnerShow(AdPlatform platform, string placementId, IPartnerAdsShowListener? listener) : IOverlayClient
    {
        public void OnOverlayClicked() => platform.Deliver(0, () => listener?.OnPartnerAdsShowClick(placementId));

        /// <summary>
        /// Nothing is reported when the countdown ends; completion waits for the overlay to close
        /// and its finished flag.
        /// </summary>
        public void OnCountdownFinished() { }

        public void OnOverlayClosed(bool finished)
        {
            // The injected failure is read at closing time and outranks the flag: with
            // Indeterminate set, even an ad watched to the end reports Indeterminate, not
            // Completed.
            var state = platform.Settings.Failure == AdFailureKind.Indeterminate ? PartnerAdsShowCompletionState.Indeterminate
                : finished ? PartnerAdsShowCompletionState.Completed
                : PartnerAdsShowCompletionState.Skipped;
            platform.Changed();
            platform.Deliver(0, () => listener?.OnPartnerAdsShowComplete(placementId, state));
        }
    }
}

/// <summary>The partner network's state within one engine.</summary>
public sealed class PartnerState
{
    private readonly List<string> loaded = new();

    public string GameId { get; internal set; } = "";

    public bool TestMode { get; internal set; }

    public bool Initialized { get; internal set; }

    /// <summary>Placements loaded and not yet shown, in the order they loaded.</summary>
    public IReadOnlyList<string> Loaded => loaded;

    internal void MarkLoaded(string placementId)
    {
        // An id is held at most once, so two loads before a show still give one show.
        if (!loaded.Contains(placementId)) loaded.Add(placementId);
    }

    /// <summary>
    /// Tests and consumes in one step. The match is case-sensitive, unlike IsRewarded: "myRewarded"
    /// and "myrewarded" both play as rewarded but are separate placements here.
    /// </summary>
    internal bool TakeLoaded(string placementId) => loaded.Remove(placementId);
}
