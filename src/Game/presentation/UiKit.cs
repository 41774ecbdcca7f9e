using System.Numerics;
using Anvil;

/// <summary>
/// The game's UI look in one place: flat colours, rounded cards and buttons, and the helpers the
/// scene builders lay out screens with.
/// </summary>
public static class UiKit
{
    public static readonly Color BarColor = new(0.10f, 0.12f, 0.16f, 0.92f);
    public static readonly Color CardColor = new(0.97f, 0.95f, 0.90f);
    public static readonly Color CardOutline = new(0.55f, 0.40f, 0.25f);
    public static readonly Color Ink = new(0.16f, 0.14f, 0.12f);
    public static readonly Color ButtonColor = new(0.22f, 0.58f, 0.36f);
    public static readonly Color ButtonSecondary = new(0.24f, 0.42f, 0.70f);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Vector2 Shadow = new(0, 8);

    /// <summary>A UI object with a rectangle placed by anchors, pivot, position and size.</summary>
    public static SceneObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(parent.SceneObject.Engine, name, parent);
        obj.AddComponent<UiRect>().SetRect(anchorMin, anchorMax, pivot, position, size);
        return obj;
    }

    /// <summary>A UI object filling its parent.</summary>
    public static SceneObject Fill(string name, Transform parent)
    {
        var obj = new SceneObject(parent.SceneObject.Engine, name, parent);
        obj.AddComponent<UiRect>().Stretch();
        return obj;
    }

    /// <summary>A root canvas over the whole screen.</summary>
    public static SceneObject Canvas(Engine engine, string name, int sortOrder)
    {
        var obj = new SceneObject(engine, name);
        obj.AddComponent<UiRect>().Stretch();
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    public static Image Box(SceneObject obj, Color color, float cornerRadius = 0)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static TextLabel Label(SceneObject obj, string text, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        return label;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, float fontSize = 0)
    {
        var obj = Rect(name, parent, anchor, anchor, new Vector2(0.5f, 0.5f), position, size);
        var image = Box(obj, color, cornerRadius: size.Y * 0.3f);
        image.ShadowOffset = Shadow * 0.5f;
        var button = obj.AddComponent<Button>();
        Label(Fill("Caption", obj.Transform), caption, fontSize > 0 ? fontSize : size.Y * 0.42f, Color.White);
        return button;
    }

    /// <summary>
    /// A modal panel: a dimmed backdrop that stops taps, and a centred rounded card with a title and
    /// room for a message and buttons. Starts hidden.
    /// </summary>
    public static (SceneObject Panel, Transform Card) Popup(string name, Transform parent, string title, float cardHeight = 620)
    {
        var panel = Fill(name, parent);
        Box(panel, Backdrop);
        var card = Rect("Card", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, cardHeight));
        var cardImage = Box(card, CardColor, cornerRadius: 48);
        cardImage.OutlineColor = CardOutline;
        cardImage.OutlineWidth = 6;
        cardImage.ShadowOffset = Shadow;
        var heading = Rect("Title", card.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(-80, 110));
        Label(heading, title, 84, Ink);
        panel.SetActive(false);
        return (panel, card.Transform);
    }

    /// <summary>A wrapped message line in a card, below its title.</summary>
    public static TextLabel Message(Transform card, string text, float top = 190, float height = 220)
    {
        var obj = Rect("Message", card, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(-100, height));
        return Label(obj, text, 46, Ink);
    }

    public static readonly Color CoinColor = new(1f, 0.80f, 0.25f);

    /// <summary>A round gold coin of <paramref name="diameter"/>, centred <paramref name="x"/> from the left edge of <paramref name="parent"/>.</summary>
    public static Image CoinIcon(Transform parent, float x, float diameter)
    {
        var coin = Rect("CoinIcon", parent, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(diameter, diameter));
        var image = Box(coin, CoinColor, cornerRadius: diameter / 2);
        image.OutlineColor = new Color(0.7f, 0.5f, 0.1f);
        image.OutlineWidth = 5;
        return image;
    }

    /// <summary>Makes <paramref name="button"/> the one the keyboard focus starts on in its screen or panel.</summary>
    public static Button StartsFocus(this Button button)
    {
        button.SceneObject.AddComponent<FocusFirst>();
        return button;
    }

    /// <summary>A button at the bottom of a card.</summary>
    public static Button CardButton(Transform card, string name, string caption, Color color, float x = 0)
    {
        return Button(name, card, caption, new Vector2(0.5f, 1f), new Vector2(x, -110), new Vector2(380, 130), color);
    }
}
