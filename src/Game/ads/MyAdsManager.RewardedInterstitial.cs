/*
 * Shows one rewarded interstitial at a time and keeps the next one loading. A show request puts
 * its callbacks in the static slots, then shows the held ad, or starts a load when none can be
 * shown. Each load releases the held ad first, and its answer wires the new ad's events. Closing
 * or failing to open starts a delayed routine that reads the slots, and requests the next ad at
 * once.
 */
using System.Collections;
using System.Globalization;
using Anvil;
using PrimaryAds;

/// <summary>
/// The rewarded interstitial: a request stores a reward and a skip callback; the reward runs 0.1 s
/// after the ad closes, the skip 0.2 s after it fails to open, and both are then cleared.
/// </summary>
public partial class MyAdsManager
{
    public void ShowRewardedInterstitial(Action? rewardFunction, Action? skipFunction)
    {
        // Stored before the show because the ad's event handlers read them later. Each request
        // overwrites both slots, even with null.
        onRewardedInterstitialCompleteAction = rewardFunction;
        onRewardedInterstitialSkipAction = skipFunction;
        ShowRewardedInterstitialAd();
    }

    private void ShowRewardedInterstitialAd()
    {
        if (isRewardedInterstitialAdReady())
        {
            _rewardedInterstitialAd!.Show(reward => Log.Info(
                "Rewarded interstitial ad rewarded : " + reward.Amount.ToString(CultureInfo.InvariantCulture)));
            return;
        }
        // The ad loaded here can only serve a later request; this one shows nothing.
        LoadRewardedInterstitialAd();
        Log.Error("Rewarded interstitial ad is not ready yet.");
    }

    public void LoadRewardedInterstitialAd()
    {
        // From here until the load is answered no ad is held, so isRewardedInterstitialAdReady
        // returns false.
        DestroyRewardedInterstitialAd();
        Log.Info("Loading rewarded interstitial ad.");
        RewardedInterstitialAd.Load(admobRewardedInterstitialId, new AdRequest(), OnRewardedInterstitialLoaded);
    }

    private void OnRewardedInterstitialLoaded(RewardedInterstitialAd? ad, LoadAdError? error)
    {
        // The lines below use ad without a null check, so Accepted must return false for a null
        // ad.
        if (!Accepted(ad, error, "Rewarded interstitial ad", "Unexpected error: Rewarded interstitial load event fired with null ad and null error.")) return;
        // When two loads overlap, the first answer is already held as the second arrives; it is
        // released here before the field is overwritten.
        DestroyRewardedInterstitialAd();
        _rewardedInterstitialAd = ad;
        ad.OnAdPaid += v => Log.Info(Paid("Rewarded interstitial ad paid {0} {1}.", v));
        ad.OnAdImpressionRecorded += () => Log.Info("Rewarded interstitial ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Rewarded interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("Rewarded interstitial ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            if (onRewardedInterstitialCompleteAction is not null) StartRoutine(onRewardedInterstitialCompleteEventDelayed(0.1f));
            // Replacing the ad does not disturb the waiting routine, which takes the callback from
            // the static slot and not from the ad.
            LoadRewardedInterstitialAd();
            Log.Info("Rewarded interstitial ad full screen content closed.");
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            Log.Error("Rewarded interstitial ad failed to open full screen content with error : " + e);
            StartRoutine(onRewardedInterstitialSkippedEventDelayed(0.2f));
            LoadRewardedInterstitialAd();
        };
    }

    public bool isRewardedInterstitialAdReady() => _rewardedInterstitialAd is not null && _rewardedInterstitialAd.CanShowAd();

    /// <summary>
    /// Can be called repeatedly: clearing the field makes a second call return early.
    /// </summary>
    public void DestroyRewardedInterstitialAd()
    {
        if (_rewardedInterstitialAd is null) return;
        Log.Info("Destroying rewarded interstitial ad.");
        _rewardedInterstitialAd.Destroy();
        _rewardedInterstitialAd = null;
    }

    /// <summary>Logs the held rewarded interstitial's response info; nothing when none is held.</summary>
    public void LogResponseInfo()
    {
        if (_rewardedInterstitialAd is null) return;
        Log.Info(_rewardedInterstitialAd.GetResponseInfo().ToString());
    }

    private IEnumerator onRewardedInterstitialCompleteEventDelayed(float time)
    {
        yield return new WaitForSecondsRealtime(time);
        // Read again after the wait, since the slot may have been cleared or refilled meanwhile.
        if (onRewardedInterstitialCompleteAction is not { } reward) yield break;
        reward();
        ClearRewardedInterstitialActions();
    }

    private IEnumerator onRewardedInterstitialSkippedEventDelayed(float time)
    {
        yield return new WaitForSecondsRealtime(time);
        if (onRewardedInterstitialSkipAction is { } skip)
        {
            skip();
            ClearRewardedInterstitialActions();
        }
        // Counted from the failure: skip at 0.2 s, this clear at 0.4 s, the interstitial load at
        // 0.8 s. Without a skip callback, the clear at 0.4 s is what drops the stored reward.
        StartRoutine(unloadRewardedInterstitialAction(0.2f));
        StartRoutine(RewardedInterstitialDelayLoad(0.6f));
    }

    private IEnumerator unloadRewardedInterstitialAction(float time)
    {
        yield return new WaitForSecondsRealtime(time);
        ClearRewardedInterstitialActions();
    }

    private IEnumerator RewardedInterstitialDelayLoad(float time)
    {
        yield return new WaitForSecondsRealtime(time);
        LoadAdmobInterstitialAd();
    }

    private void unloadingActionsOnSKip() => StartRoutine(unloadRewardedInterstitialAction(0));

    private static void ClearRewardedInterstitialActions()
    {
        onRewardedInterstitialCompleteAction = null;
        onRewardedInterstitialSkipAction = null;
    }
}
