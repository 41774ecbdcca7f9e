/*
 * Shows interstitial and rewarded ads from two networks, with adPriority deciding which is tried
 * first and the other serving as fallback. A primary ad is an object held in a field: a load
 * answers through a callback, Accepted screens the answer, the handlers are attached, and closing
 * or failing schedules the next load. The partner side holds no ad object here; it works by unit
 * id and reports back through the OnPartnerAds methods. Both networks take the player's reward
 * from the shared static onRewardedVideoCompleteEvent, which ShowRewardedVideo sets before it
 * shows anything.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Anvil;
using PartnerAds;
using PrimaryAds;

/// <summary>Interstitial and rewarded ads: priority and fallback, primary loads and shows, partner call-ins.</summary>
public partial class MyAdsManager
{
    /// <summary>Seconds between a delayed-load request and the load.</summary>
    private const float ReloadDelay = 0.5f;

    public void ShowInterstitialAds()
    {
        Note(nameof(ShowInterstitialAds));
        if (!IsReachable) return;
        if (adPriority == AdPriority.Admob)
        {
            // The logged numbers trace the branch taken: 1 means primary first, 2 partner first;
            // .1 means the preferred network was used, .2 the fallback.
            Log.Info("1");
            if (_interstitialAd is not null && _interstitialAd.CanShowAd())
            {
                Log.Info("1.1");
                ShowAdmobInterstitialAd();
            }
            else
            {
                Log.Info("1.2");
                // The fallback is tried at once, while the primary ad is only requested again
                // after ReloadDelay, ready for a later call.
                ShowPartnerInterstitial();
                DelayAdmobInterstitialLoad();
            }
            return;
        }
        Log.Info("2");
        if (IsPartnerInterstitialAvailable())
        {
            Log.Info("2.1");
            ShowPartnerInterstitial();
        }
        else
        {
            Log.Info("2.2");
            // No separate primary reload is needed here: ShowAdmobInterstitialAd schedules one
            // itself when it has nothing to show.
            ShowAdmobInterstitialAd();
            LoadPartnerInterstitial();
        }
    }

    public void ShowRewardedVideo(Action? rewardedFuction)
    {
        Note(nameof(ShowRewardedVideo));
        if (!IsReachable) return;
        Log.Info(adPriority == AdPriority.Admob ? "Admob" : "Partner");
        // Stored before any show call, because the completion handlers of both networks read it
        // from this field. It replaces a reward still waiting from an earlier call, and a null
        // argument clears it.
        onRewardedVideoCompleteEvent = rewardedFuction;
        if (adPriority == AdPriority.Admob)
        {
            if (_rewardedAd is not null && _rewardedAd.CanShowAd()) ShowAdmobRewardedAd();
            else
            {
                ShowPartnerRewardedVideo();
                DelayAdmobRewardedVideoLoad();
                Log.Error("Rewarded ad is not ready yet.");
            }
            return;
        }
        if (IsPartnerRewardedAvailable()) ShowPartnerRewardedVideo();
        else
        {
            ShowAdmobRewardedAd();
            LoadPartnerRewarded();
        }
    }

    // Primary interstitial.

    public void LoadAdmobInterstitialAd()
    {
        // Checked before the destroy, so a call without a connection leaves the held ad in place.
        if (!IsReachable) return;
        // From here until the answer arrives no interstitial is held, so a show request in between
        // takes the not-ready path.
        DestroyAdmobInterstitialAd();
        Log.Info("Loading interstitial ad.");
        InterstitialAd.Load(admobInterstitalId, new AdRequest(), OnInterstitialLoaded);
    }

    private void OnInterstitialLoaded(InterstitialAd? ad, LoadAdError? error)
    {
        // A rejected answer returns before the field is touched, so an ad that another load
        // brought in the meantime stays held.
        if (!Accepted(ad, error, "Interstitial ad", "Unexpected error: Interstitial load event fired with null ad and null error.")) return;
        DestroyAdmobInterstitialAd();
        _interstitialAd = ad;
        ad.OnAdPaid += v => Log.Info(Paid("Interstitial ad paid {0} {1}.", v));
        ad.OnAdImpressionRecorded += () => Log.Info("Interstitial ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("Interstitial ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("Interstitial ad full screen content closed.");
            // The load begins by destroying the held ad. Going through the delay lets this event
            // return before the ad that raised it is released.
            DelayAdmobInterstitialLoad();
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            Log.Error("Interstitial ad failed to open full screen content with error : " + e);
            DelayAdmobInterstitialLoad();
        };
    }

    public void ShowAdmobInterstitialAd()
    {
        // Checked again although ShowInterstitialAds may have done so, because its partner-first
        // branch calls this without looking.
        if (_interstitialAd is not null && _interstitialAd.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            _interstitialAd.Show();
            return;
        }
        DelayAdmobInterstitialLoad();
        Log.Error("Interstitial ad is not ready yet.");
    }

    public void DestroyAdmobInterstitialAd()
    {
        if (_interstitialAd is null) return;
        Log.Info("Destroying interstitial ad.");
        _interstitialAd.Destroy();
        // Clearing the field makes a second call harmless and sends later show requests to the
        // not-ready path.
        _interstitialAd = null;
    }

    /// <summary>
    /// Nothing here cancels an earlier request, so two calls close together may start two loads;
    /// OnInterstitialLoaded copes by releasing the ad it holds before taking the newer one.
    /// </summary>
    public void DelayAdmobInterstitialLoad() => Invoke(LoadAdmobInterstitialAd, ReloadDelay);

    // Primary rewarded.

    public void LoadAdmobRewardedAd()
    {
        if (!IsReachable) return;
        DestroyAdmobRewardedAd();
        Log.Info("Loading rewarded ad.");
        RewardedAd.Load(admobRewardedId, new AdRequest(), OnRewardedLoaded);
    }

    private void OnRewardedLoaded(RewardedAd? ad, LoadAdError? error)
    {
        if (!Accepted(ad, error, "Rewarded ad", "Unexpected error: Rewarded load event fired with null ad and null error.")) return;
        DestroyAdmobRewardedAd();
        _rewardedAd = ad;
        ad.OnAdPaid += v =>
        {
            Log.Info(Paid("Rewarded ad paid {0} {1}.", v));
            // Paid and closed can both arrive for one ad, in either order. Whichever comes first
            // runs the reward, and the other finds the field empty.
            RunRewardOnce();
            DelayAdmobRewardedVideoLoad();
        };
        ad.OnAdImpressionRecorded += () => Log.Info("Rewarded ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("Rewarded ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            RunRewardOnce();
            Log.Info("Rewarded ad full screen content closed.");
            DelayAdmobRewardedVideoLoad();
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + e);
            DelayAdmobRewardedVideoLoad();
        };
    }

    /// <summary>Runs the reward of the primary rewarded ad and clears it, so the second of paid and closed finds none.</summary>
    private static void RunRewardOnce()
    {
        var reward = onRewardedVideoCompleteEvent;
        // Cleared before the call, not after: a reward that itself calls ShowRewardedVideo stores
        // a new callback, which a later clear would wipe out. A reward that throws is not run
        // again either.
        onRewardedVideoCompleteEvent = null;
        reward?.Invoke();
    }

    public void ShowAdmobRewardedAd()
    {
        if (_rewardedAd is not null && _rewardedAd.CanShowAd())
        {
            Log.Info("Showing rewarded ad.");
            // The callback given to Show only logs the network's own amount and type. The game's
            // reward is run by the paid and closed handlers through RunRewardOnce.
            _rewardedAd.Show(reward => Log.Info(string.Format(CultureInfo.InvariantCulture,
                "Rewarded ad granted a reward: {0} {1}", reward.Amount, reward.Type)));
            return;
        }
        DelayAdmobRewardedVideoLoad();
        Log.Error("Rewarded ad is not ready yet.");
    }

    public void DestroyAdmobRewardedAd()
    {
        if (_rewardedAd is null) return;
        Log.Info("Destroying rewarded ad.");
        _rewardedAd.Destroy();
        _rewardedAd = null;
    }

    public void DelayAdmobRewardedVideoLoad() => Invoke(LoadAdmobRewardedAd, ReloadDelay);

    // Partner network.

    public void LoadPartnerInterstitial() => PartnerAdNetwork.Load(partnerInterstitalId, this);

    /// <summary>
    /// The manager passes itself along with the unit id, and the outcome comes back through the
    /// OnPartnerAds methods below.
    /// </summary>
    public void LoadPartnerRewarded() => PartnerAdNetwork.Load(partnerRewardedId, this);

    // An empty id is an absent one: it never counts as the configured unit.
    public bool IsPartnerInterstitialAdReady(string id) => !string.IsNullOrEmpty(id) && string.Equals(id, partnerInterstitalId, StringComparison.Ordinal);

    public bool IsPartnerRewardedAdReady(string id) => !string.IsNullOrEmpty(id) && string.Equals(id, partnerRewardedId, StringComparison.Ordinal);

    /// <summary>
    /// The configured id is compared with itself, so this is true exactly when the id is not empty.
    /// It tells that a unit is configured, not that an ad has finished loading.
    /// </summary>
    public bool IsPartnerInterstitialAvailable() => IsPartnerInterstitialAdReady(partnerInterstitalId);

    public bool IsPartnerRewardedAvailable() => IsPartnerRewardedAdReady(partnerRewardedId);

    public void ShowPartnerInterstitial()
    {
        if (IsPartnerInterstitialAvailable()) PartnerAdNetwork.Show(partnerInterstitalId, this);
        else LoadPartnerInterstitial();
    }

    public void ShowPartnerRewardedVideo()
    {
        if (IsPartnerRewardedAvailable()) PartnerAdNetwork.Show(partnerRewardedId, this);
        else LoadPartnerRewarded();
    }

    public void OnPartnerAdsAdLoaded(string adUnitId)
    {
        // The network can answer after this manager is gone; like the other partner handlers with
        // a body, this one then does nothing.
        if (IsDestroyed) return;
        Log.Info("Ad Loaded: " + adUnitId);
    }

    public void OnPartnerAdsFailedToLoad(string adUnitId, PartnerAdsLoadError error, string message)
    {
        if (IsDestroyed) return;
        // A failed load is only logged; no retry is scheduled here.
        Log.Info("Error loading Ad Unit " + adUnitId + ": " + error + " - " + message);
    }

    public void OnPartnerAdsShowFailure(string adUnitId, PartnerAdsShowError error, string message)
    {
        if (IsDestroyed) return;
        Log.Info("Error showing Ad Unit " + adUnitId + ": " + error + " - " + message);
        // Both units are requested again whichever one failed, as adUnitId is used only for the
        // log line.
        LoadPartnerInterstitial();
        LoadPartnerRewarded();
    }

    public void OnPartnerAdsShowStart(string adUnitId) { }

    public void OnPartnerAdsShowClick(string adUnitId) { }

    public void OnPartnerAdsShowComplete(string adUnitId, PartnerAdsShowCompletionState showCompletionState)
    {
        if (IsDestroyed) return;
        // Any other completion state runs neither callback below, so an unfinished rewarded video
        // earns nothing on this path.
        bool completed = showCompletionState == PartnerAdsShowCompletionState.Completed;
        if (adUnitId == partnerRewardedId && completed)
        {
            Log.Info("Partner Ads Rewarded Ad Completed");
            onRewardedVideoCompleteEvent?.Invoke();
            // The finished ad is spent, so the same unit is requested again straight away, without
            // the delay used for primary ads.
            PartnerAdNetwork.Load(partnerRewardedId, this);
        }
        if (adUnitId == partnerInterstitalId && completed)
        {
            Log.Info("Partner Ads Interstitial Ad Completed");
            onInterstitialAdCloseEvent?.Invoke();
            PartnerAdNetwork.Load(partnerInterstitalId, this);
        }
    }

    /// <summary>
    /// Logs the answer of a primary load of <paramref name="kind"/> ("Interstitial ad", ...); true when it
    /// brought an ad to hold. The caller then releases the ad it holds, if any: two loads in flight
    /// answer twice, and the later ad replaces the earlier one. An answer that arrives after this
    /// manager was destroyed is dropped and its ad released.
    /// </summary>
    private bool Accepted([NotNullWhen(true)] FullScreenAd? ad, LoadAdError? error, string kind, string unexpected)
    {
        // Tested ahead of the error, so a late answer leaves no log line. The ad must be destroyed
        // here because the caller, told false, never stores it.
        if (IsDestroyed)
        {
            ad?.Destroy();
            return false;
        }
        if (error is not null)
        {
            Log.Error(kind + " failed to load an ad with error : " + error);
            return false;
        }
        // Neither an ad nor an error came back. The caller supplies the whole message, since its
        // wording differs between kinds.
        if (ad is null)
        {
            Log.Error(unexpected);
            return false;
        }
        Log.Info(kind + " loaded with response : " + ad.GetResponseInfo());
        return true;
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator the same on every machine. A value of 5
    /// with currency USD turns "Rewarded ad paid {0} {1}." into "Rewarded ad paid 5 USD."
    /// </summary>
    private static string Paid(string format, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, format, value.Value, value.CurrencyCode);
}
