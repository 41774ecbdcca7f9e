using Anvil;
using Game.Tests.Ads;
using Game.Tests.Shell;

namespace Game.Tests.Outreach;

/// <summary>The offer wall on the main menu: offered once the menu has settled, its video worth a run without the banner, once per run.</summary>
public sealed class OfferWallTests : IDisposable
{
    private readonly ShellGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up afresh on each use, so it finds the object of the current scene after the menu has
    /// been loaded again. It must also be found while hidden, as several tests check that it is
    /// inactive.
    /// </summary>
    private SceneObject Offer => game.Find("OfferWall");

    /// <summary>
    /// The save is set up before the scene starts, so the menu already finds the RemoveAds choice
    /// when it opens.
    /// </summary>
    private void StartMenu(bool removeAds = false)
    {
        game.Game.InitializeSave().RemoveAds = removeAds;
        game.Start(Scenes.MainMenu);
    }

    /// <summary>
    /// Needs the offer on screen, because it taps the offer's own button. It then lets the full
    /// running time pass with half a second to spare before closing the overlay, and steps once
    /// more so that the reward can take effect.
    /// </summary>
    private void WatchToTheEnd()
    {
        game.Tap("OfferWatchButton");
        var overlay = AdStandIns.AdPlatform.For(game.Engine).Overlay;
        Assert.True(overlay.IsShowing);
        game.Host.StepSeconds(PrimaryAds.PrimaryAdNetwork.FullScreenSeconds + 0.5f);
        AdsTestGame.CloseOverlay(game.Host);
        game.Host.StepSeconds(0.5f);
    }

    [Fact]
    public void The_offers_message_video_button_and_close_button_sit_side_by_side_without_touching()
    {
        StartMenu();
        game.Host.StepSeconds(TPK_OfferWall.OfferDelay + 0.1f);
        Rect Of(string name) => Offer.Transform.Find(name)!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var (message, watch, close) = (Of("Message"), Of("OfferWatchButton"), Of("OfferDeclineButton"));
        // Strict comparisons, so two parts that share an edge already fail. Only the horizontal
        // extent is compared.
        Assert.True(message.XMax < watch.X && watch.XMax < close.X, $"message {message}, watch {watch}, close {close}");
    }

    [Fact]
    public void The_offer_covers_neither_the_promotion_banner_nor_any_menu_button()
    {
        StartMenu();
        game.Host.StepSeconds(TPK_OfferWall.OfferDelay + 0.1f);
        var offer = Offer.GetComponent<UiRect>()!.ScreenRect;
        var buttons = new List<Button>();
        game.Engine.FindObjectsOfType(buttons);
        var covered = new List<string>();
        void Check(SceneObject obj)
        {
            var r = obj.GetComponent<UiRect>()!.ScreenRect;
            // Two rectangles overlap when each starts before the other ends, on both axes. One
            // spanning 0 to 10 beside one spanning 10 to 20 does not count, since 10 < 10 is
            // false.
            bool overlaps = r.X < offer.XMax && offer.X < r.XMax && r.Y < offer.YMax && offer.Y < r.YMax;
            if (overlaps) covered.Add(obj.Name);
        }
        Check(game.Find("PromotionPanel"));
        // Hidden buttons cannot be covered, and the offer's own buttons lie within it by design,
        // so both are left out.
        foreach (var button in buttons)
            if (button.SceneObject.ActiveInHierarchy && !IsInside(button.SceneObject.Transform, Offer.Transform)) Check(button.SceneObject);

        Assert.True(covered.Count == 0, "the offer " + offer + " covers " + string.Join(", ", covered));
    }

    /// <summary>
    /// Climbs the parents from t until it meets root or runs out; root itself counts as inside.
    /// </summary>
    private static bool IsInside(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    [Fact]
    public void A_dialogue_opened_over_the_offer_takes_the_tap_meant_for_its_video()
    {
        StartMenu();
        game.Host.StepSeconds(TPK_OfferWall.OfferDelay + 0.1f);
        Assert.True(Offer.ActiveSelf);
        game.Host.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.True(game.Find("ExitDialogue").ActiveSelf);

        // Aimed at the video button, which the dialogue now lies over; the overlay staying closed
        // shows that the tap did not get through.
        game.Tap("OfferWatchButton");

        Assert.False(AdStandIns.AdPlatform.For(game.Engine).Overlay.IsShowing);
    }

    [Fact]
    public void The_offer_shows_after_two_seconds_and_its_finished_video_marks_the_run_and_takes_the_banner_away()
    {
        StartMenu();
        // Brackets the delay: still hidden 0.1 s before it, shown 0.1 s after it.
        game.Host.StepSeconds(TPK_OfferWall.OfferDelay - 0.1f);
        Assert.False(Offer.ActiveSelf);
        game.Host.StepSeconds(0.2f);
        Assert.True(Offer.ActiveSelf);

        WatchToTheEnd();

        Assert.True(GameManager.Instance.SessionAd);
        Assert.False(Offer.ActiveSelf);
        var requests = MyAdsManager.instance!.Requests;
        int hidden = requests.LastIndexOf("HideBanner");
        // The last banner request must be a hide. LastIndexOf gives -1 when a request is absent,
        // so a missing HideBanner fails the first half, and a missing ShowBanner passes the
        // second.
        Assert.True(hidden >= 0 && requests.LastIndexOf("ShowBanner") < hidden, string.Join(", ", requests));

        // Back at the menu in the same run: neither the offer nor the banner again.
        requests.Clear();
        // Loads through the running engine, so the state of this run carries over. Three seconds
        // outlast the offer's delay, so an offer would have appeared by the check.
        game.Engine.Scenes.Load(nameof(Scenes.MainMenu));
        game.Host.StepSeconds(3f);
        Assert.False(Offer.ActiveSelf);
        Assert.DoesNotContain("ShowBanner", requests);
    }

    [Fact]
    public void With_ads_removed_there_is_no_banner_to_offer_away_yet_its_video_still_plays()
    {
        StartMenu(removeAds: true);
        game.Host.StepSeconds(TPK_OfferWall.OfferDelay + 0.5f);
        Assert.False(Offer.ActiveSelf);

        // With the offer hidden there is no button to tap, so the video is asked for directly on
        // the component, which sits on a separate holder object.
        game.Find<TPK_OfferWall>("OfferWallHolder").ShowRewardedVideo();

        Assert.True(AdStandIns.AdPlatform.For(game.Engine).Overlay.IsShowing);
    }

    [Fact]
    public void Turned_down_it_waits_for_the_next_run_and_grants_nothing()
    {
        StartMenu();
        game.Host.StepSeconds(2.2f);

        game.Tap("OfferDeclineButton");
        Assert.False(Offer.ActiveSelf);
        game.Engine.Scenes.Load(nameof(Scenes.MainMenu));
        game.Host.StepSeconds(3f);

        Assert.False(Offer.ActiveSelf);
        // Declining must hide the offer without setting the mark that a finished video sets.
        Assert.False(GameManager.Instance.SessionAd);
    }
}
