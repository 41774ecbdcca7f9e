using System.Numerics;
using Anvil;

/// <summary>What the main menu shows of outreach: the rate-us prompt, the promotion banner, the offer wall and the privacy settings.</summary>
public static class MenuOutreach
{
    /// <summary>Under the menu's popups (10), over the menu itself.</summary>
    public const int OfferStripOrder = 9;

    /// <summary>
    /// Builds them into the menu's <paramref name="canvas"/> and a popup canvas of their own; the
    /// offer's middle <paramref name="offerY"/> and the promotion banner's <paramref name="promotionY"/> below the top.
    /// </summary>
    public static void Build(Engine engine, Transform canvas, TPK_MainMenu menu, string storeListingUrl, float offerY, float promotionY)
    {
        var popups = UiKit.Canvas(engine, "OutreachPopups", sortOrder: 12).Transform;
        menu.OverlayPanels.Add(PrivacyPanel.Build(canvas, popups));
        CrossPromotionPanel.Build(canvas, ShellUi.TopCentre, new Vector2(0, promotionY), Promo.Banner);
        // The strip is part of the menu, not a dialogue: in a row of its own, under every panel that opens.
        OfferWallPanel.Build(UiKit.Canvas(engine, "OfferStrip", sortOrder: OfferStripOrder).Transform, new Vector2(0, offerY));
        menu.OverlayPanels.Add(RateUsPrompt.Build(engine, storeListingUrl).SceneObject);
    }
}
