/*
 * Runs two independent banner slots, each a nullable view field with its own create, load, show,
 * hide and destroy steps. Showing is the usual way in: an empty slot goes on to the load step,
 * which creates the view, attaches the logging handlers and requests an ad, while a filled slot is
 * simply shown again. Hiding keeps the view for reuse; destroying clears the field, so the next
 * show starts from creation. The standard banner checks IsReachable before it loads or shows, and
 * the rectangle banner does not.
 */
using Anvil;
using PrimaryAds;

/// <summary>The standard banner at <see cref="MyAdsManager.bannerPosition"/> and the rectangle banner at the caller's anchor.</summary>
public partial class MyAdsManager
{
    public void CreateBannerView()
    {
        Log.Info("Creating banner view.");
        // The old view has to go before the field is overwritten, since afterwards nothing here
        // could hide or destroy it.
        if (_bannerView is not null) DestroyBanner();
        _bannerView = new BannerView(admobBannerId, AdSize.Banner, bannerPosition);
        Log.Info(admobBannerId);
        // Handlers are attached at creation, ahead of any LoadAd call, so the outcome of the first
        // load is logged too, and reloading the same view does not attach them twice.
        ListenToAdEvents();
        Log.Info("Banner view created.");
    }

    public void LoadBanner()
    {
        if (!IsReachable) return;
        // An existing view is reused for the new request, keeping its position and handlers.
        if (_bannerView is null) CreateBannerView();
        Log.Info("Loading banner ad.");
        _bannerView!.LoadAd(new AdRequest());
    }

    public void ShowBanner()
    {
        Note(nameof(ShowBanner));
        if (!IsReachable) return;
        if (_bannerView is null)
        {
            // A new view shows itself once its ad has loaded.
            LoadBanner();
            return;
        }
        Log.Info("Showing admob banner view.");
        _bannerView.Show();
    }

    public void HideBanner()
    {
        // Noted before the null check, so a call with no banner present is recorded as well.
        Note(nameof(HideBanner));
        if (_bannerView is null) return;
        Log.Info("Hiding banner view.");
        _bannerView.Hide();
    }

    public void DestroyBanner()
    {
        Note(nameof(DestroyBanner));
        if (_bannerView is null) return;
        Log.Info("Destroying banner view.");
        _bannerView.Destroy();
        // Null is what the other methods read as "no banner"; a destroyed view left here would be
        // shown or loaded again.
        _bannerView = null;
    }

    private void ListenToAdEvents() => ListenTo(_bannerView!);

    public void CreateRectBannerView(AdPosition _adPosition)
    {
        Log.Info("Creating rect banner view.");
        if (_rectBannerView is not null) DestroyRectBanner();
        _rectBannerView = new BannerView(admobRectBannerId, AdSize.MediumRectangle, _adPosition);
        ListenToAdEventsRectBanner();
        Log.Info("rect Banner view created.");
    }

    public void LoadRectBanner(AdPosition _adPosition)
    {
        // The position counts only when the view is created. While one exists, a different anchor
        // passed here or to ShowRectBanner has no effect; call DestroyRectBanner first to move it.
        if (_rectBannerView is null) CreateRectBannerView(_adPosition);
        Log.Info("Loading rect banner ad.");
        _rectBannerView!.LoadAd(new AdRequest());
    }

    public void ShowRectBanner(AdPosition _adPosition)
    {
        Note(nameof(ShowRectBanner));
        if (_rectBannerView is null)
        {
            LoadRectBanner(_adPosition);
            return;
        }
        Log.Info("Showing rect banner view.");
        _rectBannerView.Show();
    }

    public void HideRectBanner()
    {
        Note(nameof(HideRectBanner));
        if (_rectBannerView is null) return;
        Log.Info("Hiding rect banner view.");
        _rectBannerView.Hide();
    }

    public void DestroyRectBanner()
    {
        Note(nameof(DestroyRectBanner));
        if (_rectBannerView is null) return;
        Log.Info("Destroying rect banner view.");
        _rectBannerView.Destroy();
        _rectBannerView = null;
    }

    private void ListenToAdEventsRectBanner() => ListenTo(_rectBannerView!);

    /// <summary>The handlers both banners share: they only log.</summary>
    private void ListenTo(BannerView view)
    {
        // The lambda captures the view it was attached to, not the field, so a late event still
        // reports on its own view after the field was cleared or refilled.
        view.OnBannerAdLoaded += () => Log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
        view.OnBannerAdLoadFailed += error => Log.Error("Banner view failed to load an ad with error : " + error);
        view.OnAdPaid += v => Log.Info(Paid("Banner view paid {0} {1}.", v));
        view.OnAdImpressionRecorded += () => Log.Info("Banner view recorded an impression.");
        view.OnAdClicked += () => Log.Info("Banner view was clicked.");
        view.OnAdFullScreenContentOpened += () => Log.Info("Banner view full screen content opened.");
        view.OnAdFullScreenContentClosed += () => Log.Info("Banner view full screen content closed.");
    }
}
