using System.Collections;
using Anvil;
using PrimaryAds;

/// <summary>
/// The app-open ad, shown when the app comes back to the foreground and reloaded as it closes, and
/// the full preload sequence that loads it and listens for app-state changes.
/// </summary>
public partial class MyAdsManager
{
    private bool appStateSubscribed;

    /// <summary>When the held app-open ad goes stale: from then on it is replaced, never shown.</summary>
    public DateTime AppOpenExpireTime => _expireTime;

    public void LoadAppOpenAd()
    {
        DestroyAppOpenAd();
        Log.Info("Loading app open ad.");
        AppOpenAd.Load(admobAppOpenId, new AdRequest(), OnAppOpenLoaded);
    }

    private void OnAppOpenLoaded(AppOpenAd? ad, LoadAdError? error)
    {
        // Two spaces before the first "null": the line is matched as it stands.
        if (!Accepted(ad, error, "App open ad", "Unexpected error: App open ad load event fired with  null ad and null error.")) return;
        DestroyAppOpenAd();
        _appOpenAd = ad;
        _expireTime = Engine.App.Now + TIMEOUT;
        ad.OnAdPaid += v => Log.Info(Paid("App open ad paid {0} {1}.", v));
        ad.OnAdImpressionRecorded += () => Log.Info("App open ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("App open ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("App open ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("App open ad full screen content closed.");
            LoadAppOpenAd();
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            Log.Error("App open ad failed to open full screen content with error : " + e);
            // A broken ad would fail on every return to the foreground: release it and fetch another.
            LoadAppOpenAd();
        };
    }

    public void ShowAppOpenAd()
    {
        if (_appOpenAd is null || !_appOpenAd.CanShowAd())
        {
            Log.Error("App open ad is not ready yet.");
            return;
        }
        if (Engine.App.Now >= _expireTime)
        {
            Log.Info("App open ad has expired; loading a new one.");
            LoadAppOpenAd();
            return;
        }
        Log.Info("Showing app open ad.");
        _appOpenAd.Show();
    }

    public void DestroyAppOpenAd()
    {
        if (_appOpenAd is null) return;
        Log.Info("Destroying app open ad.");
        _appOpenAd.Destroy();
        _appOpenAd = null;
    }

    private void OnAppStateChanged(AppState state)
    {
        if (IsDestroyed) return;
        Log.Info("App State changed to : " + state);
        if (state == AppState.Foreground) ShowAppOpenAd();
    }

    /// <summary>The complete preload sequence, app-open ad and app-state notifications included. Nothing starts it.</summary>
    private IEnumerator LoadAllAds()
    {
        yield return constantDelay_Zero_Two;
        InitializeAdNetworks();
        yield return constantDelay_Zero_Two;
        LoadAdmobInterstitialAd();
        yield return constantDelay_Zero_Two;
        LoadAdmobRewardedAd();
        yield return constantDelay_Zero_Two;
        LoadPartnerInterstitial();
        LoadPartnerRewarded();
        LoadAppOpenAd();
        if (appStateSubscribed) yield break;
        appStateSubscribed = true;
        AppStateEventNotifier.AppStateChanged += OnAppStateChanged;
    }
}
