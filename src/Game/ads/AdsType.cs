/// <summary>Which ad-unit identifiers the ad manager installs.</summary>
public enum AdsType
{
    /// <summary>The primary network's published sample units.</summary>
    TestAds = 0,

    /// <summary>The identifiers configured on the manager.</summary>
    LiveAds = 1,
}

/// <summary>Which network interstitials and rewarded videos try first.</summary>
public enum AdPriority
{
    Admob = 0,
    Partner = 1,
}
