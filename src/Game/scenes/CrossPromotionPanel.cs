/*
 * Builds a menu's promotion area and gives its TPK_CrossPromotion component the pieces to fill.
 * Both looks, the wide banner and the square frame, are made every time, and the style passed in
 * goes to the component as PromoType. A tap on either one calls the same OpenPromoGame. Icons and
 * name start blank, since the game to show is not known here.
 */
using System.Numerics;
using Anvil;

/// <summary>The promotion area of a menu: a banner (icon and name) and a frame (icon only), one of them shown, tapped to open the game's listing.</summary>
public static class CrossPromotionPanel
{
    /// <summary>Builds the area centred <paramref name="position"/> from <paramref name="anchor"/> of <paramref name="parent"/>.</summary>
    public static TPK_CrossPromotion Build(Transform parent, Vector2 anchor, Vector2 position, Promo style, Developers developer = Developers.Velloran)
    {
        var area = UiKit.Rect("PromotionPanel", parent, anchor, anchor, ShellUi.Centre, position, new Vector2(640, 150));
        // Kept inactive until every field below is set, so the component does not wake with its
        // panels, icons and name still missing.
        area.SetActive(false);
        var promo = area.AddComponent<TPK_CrossPromotion>();
        promo.Developr = developer;
        promo.PromoType = style;
        promo.PromotionPanel = area;

        var banner = UiKit.Fill("BannerPanel", area.Transform);
        UiKit.Box(banner, new Color(0, 0, 0, 0.3f), cornerRadius: 36);
        banner.AddComponent<Button>().OnClick.AddListener(promo.OpenPromoGame);
        promo.BannerPanel = banner;
        promo.Icon_banner = Icon(banner.Transform, new Vector2(0, 0.5f), new Vector2(80, 0), 124);
        // The 124 wide icon is centred at 80 and so ends at 142. The caption starts at 165 and is
        // 185 narrower than the 640 wide banner, ending 20 from its right edge.
        var caption = UiKit.Rect("Caption", banner.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(165, 0), new Vector2(-185, 0));
        UiKit.Label(UiKit.Rect("More", caption.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 22), new Vector2(0, 44)), "MORE GAMES", 32, ShellUi.Muted, TextAlign.Left);
        promo.Name_banner = UiKit.Label(UiKit.Rect("Name", caption.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 70), new Vector2(0, 60)), "", 50, Color.White, TextAlign.Left);

        var frame = UiKit.Rect("FramePanel", area.Transform, ShellUi.Centre, ShellUi.Centre, ShellUi.Centre, Vector2.Zero, new Vector2(150, 150));
        UiKit.Box(frame, new Color(0, 0, 0, 0.3f), cornerRadius: 36);
        frame.AddComponent<Button>().OnClick.AddListener(promo.OpenPromoGame);
        promo.FramePanel = frame;
        promo.Icon_frame = Icon(frame.Transform, ShellUi.Centre, Vector2.Zero, 124);

        area.SetActive(true);
        return promo;
    }

    private static Image Icon(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var icon = UiKit.Rect("Icon", parent, anchor, anchor, ShellUi.Centre, position, new Vector2(size, size));
        // Clear until the first game is shown on it.
        var image = UiKit.Box(icon, new Color(1, 1, 1, 0), cornerRadius: 28);
        // The icon lies on top of the banner or frame that carries the button, so it must let taps
        // through to it.
        image.RaycastTarget = false;
        return image;
    }
}
