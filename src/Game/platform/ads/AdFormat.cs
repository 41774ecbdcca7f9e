namespace AdStandIns;

/// <summary>The ad formats the stand-in networks serve; each has its own fill rate in ads.json.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
    Banner,
    PartnerInterstitial,
    PartnerRewarded,
}

/// <summary>A failure the stand-in networks inject into every request it applies to.</summary>
public enum AdFailureKind
{
    /// <summary>Requests succeed (subject to the fill rates).</summary>
    None,

    /// <summary>Every load answers with an error.</summary>
    LoadError,

    /// <summary>Primary full-screen loads answer with neither an ad nor an error.</summary>
    EmptyResponse,

    /// <summary>Every full-screen show fails to open.</summary>
    ShowError,

    /// <summary>Partner shows end with an indeterminate completion state.</summary>
    Indeterminate,
}
