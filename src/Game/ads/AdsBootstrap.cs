using AdStandIns;
using Anvil;
using PrimaryAds;

/// <summary>
/// Puts the ad manager into the first scene the game shows, with this deployment's settings: the
/// identifier set and priority from ads.json, the live unit ids, the partner game id, the banner at
/// the bottom. Also adds the F9 developer panel. Does nothing while a manager is in the slot.
/// </summary>
public static class AdsBootstrap
{
    public const string ObjectName = "MyAdsManager";

    /// <summary>Creates the manager (it claims the slot before its first frame) unless one is in use.</summary>
    public static MyAdsManager? EnsureCreated(Engine engine)
    {
        AdsDeveloperPanel.EnsureCreated(engine);
        if (MyAdsManager.instance.IsAlive()) return null;
        var settings = AdPlatform.For(engine).Settings;
        var ads = new SceneObject(engine, ObjectName).AddComponent<MyAdsManager>();
        ads.adType = settings.AdType;
        ads.adPriority = settings.AdPriority;
        ads.bannerPosition = AdPosition.Bottom;
        ads.twoGbAdmobBannerId = "zarvek-live/banner-2gb";
        ads.aboveTwoGbadmobBannerId = "zarvek-live/banner";
        ads.twoGbAdmobInterstitalId = "zarvek-live/interstitial-2gb";
        ads.aboveTwoGbadmobInterstitalId = "zarvek-live/interstitial";
        ads.twoGbAdmobRewardedId = "zarvek-live/rewarded-2gb";
        ads.aboveTwoGbAdmobRewardedId = "zarvek-live/rewarded";
        ads.admobRewardedInterstitialId = "zarvek-live/rewarded-interstitial";
        ads.admobAppOpenId = "zarvek-live/app-open";
        ads.admobRectBannerId = "zarvek-live/rect-banner";
        ads.partnerId = "zarvek-partner-game";
        return ads;
    }
}
