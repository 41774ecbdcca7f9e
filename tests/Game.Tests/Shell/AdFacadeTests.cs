/*
 * Checks which ad requests the static ad calls pass on to an installed manager, and which the
 * saved no-ads flag holds back. The constructor creates the save first, because the flag lives
 * there and the tests read it directly. Tests that install a manager compare its recorded list of
 * request names, so both the calls and their order count.
 */
using Anvil;

namespace Game.Tests.Shell;

public sealed class AdFacadeTests : IDisposable
{
    private readonly GameTestHost game = new();

    public AdFacadeTests() => game.InitializeSave();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The order of these calls is the order the tests expect in the manager's list.
    /// </summary>
    private static void AskForEverything(Action reward)
    {
        TPK_AdsManager.ShowInterstitial();
        TPK_AdsManager.ShowBanner();
        TPK_AdsManager.ShowRectangularBanner();
        TPK_AdsManager.ShowRewardedVideo(reward);
    }

    [Fact]
    public void Without_a_manager_every_request_does_nothing_but_the_flag_is_still_saved()
    {
        int rewards = 0;
        AskForEverything(() => rewards++);
        TPK_AdsManager.HideBanner();

        TPK_AdsManager.RemoveAdvertisements();

        Assert.Equal(0, rewards);
        Assert.True(SaveData.Instance!.RemoveAds);
        // The test makes no save call of its own, so the flag can be in the file only because
        // removing the ads wrote it.
        Assert.Contains("\"RemoveAds\": true", File.ReadAllText(game.SavePath));
        Assert.Empty(game.Lines(LogLevel.Error));
    }

    [Fact]
    public void Requests_reach_the_manager_while_ads_are_on()
    {
        var ads = game.InstallAdsManager();

        AskForEverything(() => { });

        Assert.Equal(["ShowInterstitialAds", "ShowBanner", "ShowRectBanner", "ShowRewardedVideo"], ads.Requests);
    }

    [Fact]
    public void The_no_ads_flag_silences_interstitials_and_banners_but_not_rewarded_videos()
    {
        var ads = game.InstallAdsManager();
        // Set directly on the save, so no hide or destroy requests get into the list.
        SaveData.Instance!.RemoveAds = true;
        int rewards = 0;

        AskForEverything(() => rewards++);
        // Plays the part of a finished video by running the callback the manager kept; the count
        // goes from 0 to 1.
        ads.PendingReward!();

        Assert.Equal(["ShowRewardedVideo"], ads.Requests);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Removing_ads_takes_both_banners_down_and_survives_a_restart()
    {
        var ads = game.InstallAdsManager();

        Helper.RemoveAds();
        Assert.Equal(["HideRectBanner", "DestroyRectBanner", "HideBanner", "DestroyBanner"], ads.Requests);

        // Initialising the save again stands for a restart. The list is then cleared of the four
        // hide and destroy requests, so only later ones could fill it.
        game.InitializeSave();
        ads.Requests.Clear();
        TPK_AdsManager.ShowInterstitial();
        TPK_AdsManager.ShowBanner();
        Assert.True(SaveData.Instance!.RemoveAds);
        Assert.Empty(ads.Requests);
    }

    [Fact]
    public void The_stored_NoAds_preference_is_only_a_query()
    {
        var ads = game.InstallAdsManager();
        // This preference is separate from the flag in the save: the query reports it, yet the
        // interstitial is still requested.
        game.Engine.Prefs.SetInt("NoAds", 1);

        TPK_AdsManager.ShowInterstitial();

        Assert.True(MyAdsManager.NoAds());
        Assert.Equal(["ShowInterstitialAds"], ads.Requests);
    }

    [Fact]
    public void The_puzzle_banner_hook_only_remembers_the_anchor()
    {
        Zarvek.AdsManager.ShowBanner(AD_BANNER_POS.BOTTOM);

        Assert.Equal(AD_BANNER_POS.BOTTOM, Zarvek.AdsManager.lastBnLocation);
    }
}
