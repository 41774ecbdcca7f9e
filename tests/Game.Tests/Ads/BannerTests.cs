/*
 * Exercises the two banner kinds, standard and rectangular, from the static facade down to the
 * strip drawn on screen. Each test builds its own AdsTestGame, runs the start-up, takes a log
 * mark, calls the facade or the manager, then steps past the load delay before looking at the
 * result. The log lines since the mark show which branch ran, while Strips shows which views exist
 * and whether they are visible. A view is created before its ad arrives, so existing and being
 * active are checked separately.
 */
using System.Numerics;
using AdStandIns;
using Anvil;
using PrimaryAds;

namespace Game.Tests.Ads;

public sealed class BannerTests
{
    /// <summary>
    /// The unit id in force when a test asks for no live ads; creating a standard view logs it
    /// bare, on a line of its own.
    /// </summary>
    private const string SampleBanner = "ca-app-pub-3940256099942544/6300978111";

    /// <summary>The strips of the banner views alive now, found in the scene that survives loads.</summary>
    private static List<SceneObject> Strips(AdsTestGame ads)
    {
        var strips = new List<SceneObject>();
        // Views whose ad has not loaded are listed too, with an inactive strip. Views already
        // marked for destruction are left out, because they can still be among the roots until the
        // frame ends and would spoil the counts after a hide and show.
        foreach (var root in ads.Engine.Scenes.Persistent.Roots)
            if (root.Name.StartsWith("Banner ", StringComparison.Ordinal) && !root.IsDestroyPending) strips.Add(root.Transform.Find("Strip")!.SceneObject);
        return strips;
    }

    [Fact]
    public void The_first_show_creates_and_loads_a_view_that_appears_at_its_anchor_and_the_second_only_shows_it()
    {
        using var ads = new AdsTestGame().StartUp();
        int mark = ads.Mark();

        TPK_AdsManager.ShowBanner();

        Assert.Equal(["Creating banner view.", SampleBanner, "Banner view created.", "Loading banner ad."], ads.Since(mark));
        ads.Host.Step();
        // One frame after the request the view exists but its ad has not answered, so nothing of
        // the strip's size may be drawn yet.
        Assert.Empty(ads.Host.CollectDrawing().Commands.FindAll(c => c.Space == DrawSpace.Screen && c.Size == new Vector2(960, 150)));
        ads.Host.StepSeconds(0.35f);
        var strip = Assert.Single(Strips(ads));
        Assert.True(strip.ActiveInHierarchy);
        var rect = strip.GetComponent<UiRect>()!.ScreenRect;
        // The strip's lower edge lies at 1770 + 150 = 1920 and its right edge at 60 + 960 = 1020.
        Assert.Equal(new Rect(60, 1770, 960, 150), rect);
        Assert.Contains(ads.Since(mark), l => l.StartsWith("Banner view loaded an ad with response : ", StringComparison.Ordinal));
        Assert.Contains("Banner view recorded an impression.", ads.Since(mark));
        Assert.Contains("Banner view paid 200 USD.", ads.Since(mark));

        mark = ads.Mark();
        TPK_AdsManager.ShowBanner();
        Assert.Equal(["Showing admob banner view."], ads.Since(mark));
        Assert.Single(Strips(ads));
    }

    [Fact]
    public void A_failed_load_leaves_an_empty_view_that_is_not_reloaded_until_the_facade_hides_it()
    {
        using var ads = new AdsTestGame(settings: s => s.SetFillRate(AdFormat.Banner, 0)).StartUp();
        TPK_AdsManager.ShowBanner();
        ads.Host.StepSeconds(0.35f);
        Assert.Equal(["Banner view failed to load an ad with error : Code: 3, Message: No fill."], ads.Game.Lines(LogLevel.Error));
        // Filling is allowed again before the second show, so a strip that stays hidden can only
        // mean that no new load was made.
        ads.Platform.Settings.SetFillRate(AdFormat.Banner, 1);
        int mark = ads.Mark();

        TPK_AdsManager.ShowBanner();
        ads.Host.StepSeconds(0.35f);
        Assert.Equal(["Showing admob banner view."], ads.Since(mark));
        Assert.False(Assert.Single(Strips(ads)).ActiveInHierarchy);

        mark = ads.Mark();
        TPK_AdsManager.HideBanner();
        TPK_AdsManager.ShowBanner();
        ads.Host.StepSeconds(0.35f);
        // Hiding destroys the empty view, which is why the next show takes the creating branch and
        // loads again.
        Assert.Equal(["Hiding banner view.", "Destroying banner view.", "Creating banner view."], ads.Since(mark)[..3]);
        Assert.True(Assert.Single(Strips(ads)).ActiveInHierarchy);
    }

    [Fact]
    public void The_rectangle_banner_keeps_its_first_anchor_and_is_created_and_loaded_even_without_connectivity()
    {
        using var ads = new AdsTestGame().StartUp();
        ads.Engine.App.IsNetworkReachable = false;
        int mark = ads.Mark();

        TPK_AdsManager.ShowRectangularBanner();
        TPK_AdsManager.ShowBanner();
        ads.Host.StepSeconds(0.35f);
        Assert.Equal(["Creating rect banner view.", "rect Banner view created.", "Loading rect banner ad."], ads.Since(mark)[..3]);
        // The single error belongs to the rectangle's load. The standard banner requested while
        // offline adds neither an error nor a view, as the single strip below confirms.
        Assert.Equal(["Banner view failed to load an ad with error : Code: 2, Message: Network error: the network is not reachable."],
            ads.Game.Lines(LogLevel.Error));

        ads.Engine.App.IsNetworkReachable = true;
        ads.Manager.HideRectBanner();
        ads.Manager.ShowRectBanner(AdPosition.TopRight);
        Assert.Equal("Showing rect banner view.", ads.Since(mark)[^1]);
        var strip = Assert.Single(Strips(ads));
        // The x of 0 is the left side: the TopRight passed to the second show does not move a view
        // that already exists.
        Assert.Equal(new Vector2(0, 1), strip.GetComponent<UiRect>()!.AnchorMin);
        Assert.Equal(new Vector2(900, 750), strip.GetComponent<UiRect>()!.SizeDelta);
    }

    [Fact]
    public void Removing_ads_takes_both_banners_off_the_screen_and_keeps_them_off()
    {
        using var ads = new AdsTestGame().StartUp();
        TPK_AdsManager.ShowBanner();
        TPK_AdsManager.ShowRectangularBanner();
        ads.Host.StepSeconds(0.35f);
        Assert.Equal(2, Strips(ads).Count);
        // Counted with both banners loaded, so the expected drop of 2 is exactly these two views;
        // preloaded ads of other formats stay in the count.
        int live = ads.Platform.LiveAdCount;

        TPK_AdsManager.RemoveAdvertisements();
        ads.Host.Step();
        TPK_AdsManager.ShowBanner();
        TPK_AdsManager.ShowRectangularBanner();
        ads.Host.StepSeconds(0.35f);

        Assert.Empty(Strips(ads));
        Assert.Equal(live - 2, ads.Platform.LiveAdCount);
    }
}
