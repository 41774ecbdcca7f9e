using System.Collections;
using Anvil;
using PartnerAds;
using PrimaryAds;

/// <summary>
/// The ad manager: the one component that talks to the primary and the partner ad network. The
/// first manager to start claims <see cref="instance"/> and survives every later scene load; later
/// ones destroy themselves. This file holds its data, start-up, identifiers and priority; the other
/// parts of the class hold the interstitial and rewarded ads, the banners, the rewarded interstitial
/// and the app-open ad.
/// </summary>
public partial class MyAdsManager : Component, IPartnerAdsLoadListener, IPartnerAdsShowListener, IPartnerAdsInitializationListener
{
    /// <summary>How many of the latest requests <see cref="Requests"/> keeps.</summary>
    public const int RequestsKept = 16;

    public AdsType adType;
    public AdPriority adPriority;
    public AdPosition bannerPosition;
    public string appID = "";
    public string twoGbAdmobBannerId = "";
    public string aboveTwoGbadmobBannerId = "";
    public string twoGbAdmobInterstitalId = "";
    public string aboveTwoGbadmobInterstitalId = "";
    public string twoGbAdmobRewardedId = "";
    public string aboveTwoGbAdmobRewardedId = "";
    public string admobRewardedInterstitialId = "";
    public string admobAppOpenId = "";
    public string admobBannerId = "";
    public string admobRectBannerId = "";
    public string admobInterstitalId = "";
    public string admobRewardedId = "";
    public string rewardedInterstitalId = "";
    public string partnerId = "";
    public string partnerInterstitalId = "Interstitial_Android";
    public string partnerRewardedId = "Rewarded_Android";
    private BannerView? _bannerView;
    private BannerView? _rectBannerView;
    private InterstitialAd? _interstitialAd;
    private RewardedAd? _rewardedAd;
    private RewardedInterstitialAd? _rewardedInterstitialAd;

    /// <summary>Listeners told when a partner interstitial has been watched to the end.</summary>
    public event actionInterstitialAdClose? onInterstitialAdCloseEvent;

    private readonly WaitForSecondsRealtime constantDelay_Zero_Two = new(0.1f);
    public readonly TimeSpan TIMEOUT = TimeSpan.FromHours(4);
    private DateTime _expireTime;
    private AppOpenAd? _appOpenAd;

    /// <summary>The reward of the rewarded video being shown, or null.</summary>
    public static Action? onRewardedVideoCompleteEvent
    {
        get => slots.Value.RewardedVideoComplete;
        set => slots.Value.RewardedVideoComplete = value;
    }

    /// <summary>The reward of the rewarded-interstitial request, or null.</summary>
    public static Action? onRewardedInterstitialCompleteAction
    {
        get => slots.Value.RewardedInterstitialComplete;
        set => slots.Value.RewardedInterstitialComplete = value;
    }

    /// <summary>The skip callback of the rewarded-interstitial request, or null.</summary>
    public static Action? onRewardedInterstitialSkipAction
    {
        get => slots.Value.RewardedInterstitialSkip;
        set => slots.Value.RewardedInterstitialSkip = value;
    }

    /// <summary>The one ad manager of the game, or null while none has started.</summary>
    public static MyAdsManager? instance
    {
        get => slots.Value.Manager;
        set => slots.Value.Manager = value;
    }

    // The requests' callbacks and the manager slot, one set per engine.
    private sealed class Slots
    {
        public Action? RewardedVideoComplete, RewardedInterstitialComplete, RewardedInterstitialSkip;
        public MyAdsManager? Manager;
    }

    private static readonly PerEngine<Slots> slots = new(static () => new Slots());

    public delegate void actionInterstitialAdClose();

    /// <summary>
    /// The manager in use: the slot, or else the first manager found in the loaded scenes, which then
    /// claims the slot and survives scene loads. May be null.
    /// </summary>
    public static MyAdsManager? Instance
    {
        get
        {
            if (instance.IsAlive()) return instance;
            var found = Engine.Current?.FindObjectOfType<MyAdsManager>();
            if (found is not null)
            {
                instance = found;
                found.SceneObject.DontDestroyOnLoad();
            }
            return instance;
        }
    }

    /// <summary>The latest show and hide requests by operation name, oldest first (the developer panel lists them).</summary>
    public readonly List<string> Requests = new();

    /// <summary>The reward callback a rewarded success would run now.</summary>
    public Action? PendingReward => onRewardedVideoCompleteEvent;

    /// <summary>True when the preference "NoAds" holds 1. Nothing decides about ads by it.</summary>
    public static bool NoAds() => Engine.Current?.Prefs.GetInt("NoAds") == 1;

    /// <summary>Flips which network is tried first.</summary>
    public void ChangePriority() => adPriority = adPriority == AdPriority.Admob ? AdPriority.Partner : AdPriority.Admob;

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        if (!instance.IsAlive())
        {
            instance = this;
            SceneObject.DontDestroyOnLoad();
        }
        else if (instance != this)
        {
            SceneObject.Destroy();
            yield break;
        }
        PrimaryAdNetwork.RaiseAdEventsOnMainThread = true;
        SetAdIds();
        yield return constantDelay_Zero_Two;
        InitializeAdNetworks();
        if (!IsReachable) yield return null;
        if (Engine.App.SystemMemoryMB > 3072)
        {
            yield return constantDelay_Zero_Two;
            DelayAdmobInterstitialLoad();
        }
        yield return constantDelay_Zero_Two;
        DelayAdmobRewardedVideoLoad();
    }

    private void SetAdIds()
    {
        if (adType == AdsType.LiveAds)
        {
            if (Engine.App.SystemMemoryMB <= 2048)
            {
                admobBannerId = twoGbAdmobBannerId;
                admobInterstitalId = twoGbAdmobInterstitalId;
                admobRewardedId = twoGbAdmobRewardedId;
            }
            else
            {
                admobBannerId = aboveTwoGbadmobBannerId;
                admobInterstitalId = aboveTwoGbadmobInterstitalId;
                admobRewardedId = aboveTwoGbAdmobRewardedId;
            }
            rewardedInterstitalId = admobRewardedInterstitialId;
            return;
        }
        appID = "ca-app-pub-3940256099942544~3347511713";
        admobInterstitalId = "ca-app-pub-3940256099942544/1033173712";
        admobBannerId = "ca-app-pub-3940256099942544/6300978111";
        admobRectBannerId = "ca-app-pub-3940256099942544/6300978111";
        admobRewardedId = "ca-app-pub-3940256099942544/5224354917";
        admobRewardedInterstitialId = "ca-app-pub-3940256099942544/5354046379";
        admobAppOpenId = "ca-app-pub-3940256099942544/9257395921";
    }

    private void InitializeAdNetworks()
    {
        // The answer comes after the latency; a manager destroyed meanwhile hears nothing of it.
        PrimaryAdNetwork.Initialize(_ =>
        {
            if (!IsDestroyed) Log.Info("Initialized");
        });
        PartnerAdNetwork.Initialize(partnerId, adType == AdsType.TestAds, this);
    }

    public void OnInitializationComplete() { }

    public void OnInitializationFailed(PartnerAdsInitializationError error, string message) { }

    private bool IsReachable => Engine.App.IsNetworkReachable;

    /// <summary>Notes a request for the developer panel, keeping the latest few.</summary>
    private void Note(string request)
    {
        if (Requests.Count >= RequestsKept) Requests.RemoveAt(0);
        Requests.Add(request);
        notes++;
    }

    private int notes;

    /// <summary>What the manager holds now, for the developer panel.</summary>
    internal AdsManagerState State => new(adType, adPriority,
        _interstitialAd?.CanShowAd() ?? false, _rewardedAd?.CanShowAd() ?? false,
        isRewardedInterstitialAdReady(), _appOpenAd?.CanShowAd() ?? false,
        BannerState(_bannerView), BannerState(_rectBannerView), notes);

    private static string BannerState(BannerView? view) =>
        view is null ? "none" : view.IsOnScreen ? "on screen" : view.IsLoaded ? "hidden" : "empty";

    /// <summary>Releases every ad and view this manager holds and frees the slot; answers still on their way find no one.</summary>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        DestroyAdmobInterstitialAd();
        DestroyAdmobRewardedAd();
        DestroyRewardedInterstitialAd();
        DestroyAppOpenAd();
        DestroyBanner();
        DestroyRectBanner();
        // Through this manager's own engine: at shutdown another engine (or none) may be current.
        if (appStateSubscribed) AdStandIns.AdPlatform.For(Engine).AppStates.Changed -= OnAppStateChanged;
        appStateSubscribed = false;
    }
}

/// <summary>A summary of the ad manager's state; equal values mean nothing to redraw.</summary>
internal readonly record struct AdsManagerState(
    AdsType AdType, AdPriority Priority, bool Interstitial, bool Rewarded, bool RewardedInterstitial, bool AppOpen,
    string Banner, string RectBanner, int Requests);
