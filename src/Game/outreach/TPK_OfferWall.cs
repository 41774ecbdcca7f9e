using System.Collections;
using Anvil;

/// <summary>
/// The offer wall: a panel that offers a rewarded video once the menu has settled, unless ads are
/// removed already. A finished video
/// marks the run (<see cref="GameManager.SessionAd"/>), takes the banner away for the rest of the run
/// and hides the panel; after that, or once the player has turned it down, the run sees it no more.
/// </summary>
public sealed class TPK_OfferWall : Component
{
    /// <summary>Seconds of game time before the offer shows.</summary>
    public const float OfferDelay = 2f;

    public bool EnabeOfferWall = true;

    public SceneObject? OfferWall;

    public int SequenceID;

    // Turned down once, the offer waits for the next run rather than greeting every visit to the menu.
    private static readonly PerEngine<bool> declined = new();

    private static bool declinedThisRun
    {
        get => declined.Value;
        set => declined.Value = value;
    }

    private Action? completed;


    protected override void Start()
    {
        if (OfferWall is null) return;
        OfferWall.SetActive(false);
        if (!GameManager.Instance.SessionAd) StartRoutine(CheckRewardedVideo());
    }

    /// <summary>Asks the ad layer for a rewarded video; a finished video runs the completion below.</summary>
    public void ShowRewardedVideo() => TPK_AdsManager.ShowRewardedVideo(completed ??= RewardedVideoCompleted);

    /// <summary>Hides the offer for the rest of this run.</summary>
    public void Decline()
    {
        declinedThisRun = true;
        OfferWall?.SetActive(false);
    }

    private void RewardedVideoCompleted()
    {
        GameManager.Instance.SessionAd = true;
        TPK_AdsManager.HideBanner();
        if (OfferWall is { IsDestroyed: false }) OfferWall.SetActive(false);
    }

    private IEnumerator CheckRewardedVideo()
    {
        yield return new WaitForSeconds(OfferDelay);
        // With ads removed there is no banner to take away, so nothing to offer.
        bool adsRemoved = SaveData.Instance?.RemoveAds ?? false;
        if (EnabeOfferWall && !declinedThisRun && !adsRemoved && !GameManager.Instance.SessionAd) OfferWall?.SetActive(true);
    }
}
