/// <summary>
/// The one door to advertisements: interstitials and banners only when the player has not switched
/// ads off; rewarded videos always. Forwards to <see cref="MyAdsManager.instance"/> and does nothing
/// while no manager has started.
/// </summary>
public static class TPK_AdsManager
{
    public static void ShowInterstitial()
    {
        if (AdsRemoved || MyAdsManager.instance is not { } ads) return;
        ads.ShowInterstitialAds();
    }

    /// <summary>
    /// Asks for a rewarded video; <paramref name="rewarded"/> runs when the reward is earned. True when a video
    /// went on screen. Otherwise the player is told so by a toast and nothing is spent: a request is answered
    /// at once, with an ad on the overlay or none.
    /// </summary>
    public static bool ShowRewardedVideo(Action? rewarded)
    {
        var ads = MyAdsManager.instance;
        var engine = ads is not null && !ads.IsDestroyed ? ads.Engine : Anvil.Engine.Current;
        bool coveredBefore = engine?.Suspension.IsSuspended ?? false;
        ads?.ShowRewardedVideo(rewarded);
        if (engine is null) return false;
        if (!coveredBefore && engine.Suspension.IsSuspended) return true;
        Toast.Show(engine, Toast.NoVideo);
        return false;
    }

    public static void ShowBanner()
    {
        if (AdsRemoved || MyAdsManager.instance is not { } ads) return;
        ads.ShowBanner();
    }

    /// <summary>Shows the rectangle banner at the bottom-left corner of the screen.</summary>
    public static void ShowRectangularBanner()
    {
        if (AdsRemoved || MyAdsManager.instance is not { } ads) return;
        ads.ShowRectBanner(PrimaryAds.AdPosition.BottomLeft);
    }

    /// <summary>Hides and destroys the banner; the next show builds a fresh one.</summary>
    public static void HideBanner()
    {
        if (MyAdsManager.instance is not { } ads) return;
        ads.HideBanner();
        ads.DestroyBanner();
    }

    public static void HideRectBanner()
    {
        if (MyAdsManager.instance is not { } ads) return;
        ads.HideRectBanner();
        ads.DestroyRectBanner();
    }

    /// <summary>Removes both banners and sets and saves the no-ads flag.</summary>
    public static void RemoveAdvertisements()
    {
        HideRectBanner();
        HideBanner();
        SaveData.Instance ??= new SaveData();
        SaveData.Instance.RemoveAds = true;
        TPK_SaveLoad.SaveProgress();
    }

    private static bool AdsRemoved => SaveData.Instance?.RemoveAds ?? false;
}
