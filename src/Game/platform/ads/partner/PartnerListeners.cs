/*
 * Defines how PartnerAdNetwork answers its callers: one listener interface each for initialising,
 * loading and showing, with enums that carry the reason for a failure or the way a show ended.
 */
namespace PartnerAds;

public enum PartnerAdsInitializationError { InternalError, InvalidArgument }

public enum PartnerAdsLoadError { InitializeFailed, InternalError, InvalidArgument, NoFill, Timeout }

public enum PartnerAdsShowError { NotInitialized, NotReady, VideoPlayerError, InvalidArgument, AlreadyShowing, InternalError }

/// <summary>How a shown placement ended.</summary>
public enum PartnerAdsShowCompletionState { Skipped, Completed, Indeterminate }

public interface IPartnerAdsInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(PartnerAdsInitializationError error, string message);
}

public interface IPartnerAdsLoadListener
{
    void OnPartnerAdsAdLoaded(string adUnitId);

    void OnPartnerAdsFailedToLoad(string adUnitId, PartnerAdsLoadError error, string message);
}

/// <summary>
/// A refused show gets the failure call alone; an accepted one gets start, a click call per overlay
/// click, and complete once the overlay closes.
/// </summary>
public interface IPartnerAdsShowListener
{
    void OnPartnerAdsShowFailure(string adUnitId, PartnerAdsShowError error, string message);

    void OnPartnerAdsShowStart(string adUnitId);

    void OnPartnerAdsShowClick(string adUnitId);

    void OnPartnerAdsShowComplete(string adUnitId, PartnerAdsShowCompletionState showCompletionState);
}
