using System.Numerics;
using Anvil;

/// <summary>What the main menu shows of outreach: the rate-us prompt, the promotion banner, the offer wall and the privacy settings.</summary>
public static class MenuOutreach
{
    /// <summary>Builds them into the menu's <paramref name="canvas"/> and a popup canvas of their own.</summary>
    public static void Build(Engine engine, Transform canvas, string storeListingUrl)
    {
        var popups = UiKit.Canvas(engine, "OutreachPopups", sortOrder: 12).Transform;
        PrivacyPanel.Build(canvas, popups);
        OfferWallPanel.Build(popups);
        CrossPromotionPanel.Build(canvas, new Vector2(0.5f, 1f), new Vector2(0, -110), Promo.Banner);
        RateUsPrompt.Build(engine, storeListingUrl);
    }
}
