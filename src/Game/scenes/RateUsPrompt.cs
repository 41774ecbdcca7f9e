using System.Numerics;
using Anvil;

/// <summary>
/// The rate-us prompt's scene objects: a dimmed screen whose first child is the card that scales in,
/// five stars, the store invitation for a high rating and the thank-you for a low one.
/// </summary>
public static class RateUsPrompt
{
    public const string StarFullSprite = "Ui/RateUs/StarFull";
    public const string StarEmptySprite = "Ui/RateUs/StarEmpty";
    public const int StarCount = 5;

    /// <summary>The card's height with the stars only, and with an answer under them.</summary>
    public const float CompactHeight = 560, FullHeight = 900;

    /// <summary>Builds the prompt on a canvas of its own above the screen's popups; <paramref name="storeListingUrl"/> is where a high rating is invited to go.</summary>
    public static RateUs Build(Engine engine, string storeListingUrl, int sortOrder = 20)
    {
        var canvas = UiKit.Canvas(engine, "RateUsCanvas", sortOrder).Transform;
        var root = UiKit.Fill("RateUs", canvas);
        UiKit.Box(root, UiKit.Backdrop);
        var rate = root.AddComponent<RateUs>();

        // The first child: the card the prompt scales in.
        var card = UiKit.Rect("Card", root.Transform, ShellUi.Centre, ShellUi.Centre, ShellUi.Centre, Vector2.Zero, new Vector2(880, FullHeight));
        var cardImage = UiKit.Box(card, UiKit.CardColor, cornerRadius: 48);
        cardImage.OutlineColor = UiKit.CardOutline;
        cardImage.OutlineWidth = 6;
        rate.TweenPanel = card;
        var c = card.Transform;
        Text(c, "Title", "ENJOYING ZARVEK?", 64, 66);
        Text(c, "Hint", "Tap a star to rate it.", 170, 44);

        rate.Stars = new Image[StarCount];
        for (int i = 0; i < StarCount; i++)
        {
            int x = i + 1;
            var slot = UiKit.Rect("StarSlot" + x, c, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), ShellUi.Centre, new Vector2((i - 2) * 150, 330), new Vector2(140, 140));
            UiKit.Box(slot, Color.White).Sprite = StarEmptySprite;
            slot.GetComponent<Image>()!.RaycastTarget = false;
            var star = UiKit.Fill("Star" + x, slot.Transform);
            var image = UiKit.Box(star, Color.White);
            image.Sprite = StarFullSprite;
            image.FillMethod = FillMethod.Horizontal;
            image.FillAmount = 0f;
            star.AddComponent<Button>().OnClick.AddListener(() => rate.OnclickStars(x));
            rate.Stars[i] = image;
        }

        rate._RateUs = Choice(c, "RateUsPanel", "Thank you! Would you rate\nZarvek in the store?", "RateNowButton", "RATE NOW", () =>
        {
            engine.App.OpenUrl(storeListingUrl);
            rate.ShowRateUs();
        }, rate.ThankYou);
        rate._ThankYou = Choice(c, "ThankYouPanel", "Thank you! We read every rating\nand keep making Zarvek better.", "SendRatingButton", "SEND", rate.ShowRateUs, rate.ThankYou);

        // Until a star brings up an answer, the card ends below the stars.
        var fit = root.AddComponent<CardFitsShown>();
        fit.card = card.GetComponent<UiRect>();
        (fit.compactHeight, fit.fullHeight) = (CompactHeight, FullHeight);
        fit.parts = [rate._RateUs!, rate._ThankYou!];

        UiKit.Button("RateUsCloseButton", c, "X", new Vector2(1f, 0f), new Vector2(-70, 70), new Vector2(90, 90), UiKit.ButtonSecondary, fontSize: 44)
            .OnClick.AddListener(rate.ThankYou);
        return rate;
    }

    /// <summary>The part below the stars shown after a tap: a message and two buttons. Starts hidden.</summary>
    private static SceneObject Choice(Transform card, string name, string message, string yesName, string yes, Action onYes, Action onLater)
    {
        var panel = UiKit.Rect(name, card, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0f), new Vector2(0, 440), new Vector2(0, 440));
        Text(panel.Transform, "Message", message, 20, 44, height: 130);
        UiKit.Button(yesName, panel.Transform, yes, new Vector2(0.5f, 0f), new Vector2(190, 300), new Vector2(340, 130), UiKit.ButtonColor).OnClick.AddListener(onYes);
        UiKit.Button(name + "LaterButton", panel.Transform, "LATER", new Vector2(0.5f, 0f), new Vector2(-190, 300), new Vector2(340, 130), UiKit.ButtonSecondary).OnClick.AddListener(onLater);
        panel.SetActive(false);
        return panel;
    }

    private static TextLabel Text(Transform parent, string name, string text, float top, float size, float height = 0) =>
        UiKit.Label(UiKit.Rect(name, parent, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0f), new Vector2(0, top), new Vector2(-80, height > 0 ? height : size * 1.5f)), text, size, UiKit.Ink);
}
