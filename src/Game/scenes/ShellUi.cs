using System.Numerics;
using Anvil;

/// <summary>The pieces the shell's screens share: background, title, coin chip, dialogues and the loading screen.</summary>
public static class ShellUi
{
    public static readonly Color Background = new(0.18f, 0.20f, 0.25f);
    public static readonly Color Accent = new(1f, 0.80f, 0.25f);
    public static readonly Color Muted = new(0.72f, 0.75f, 0.80f);
    public static readonly Color Danger = new(0.78f, 0.28f, 0.22f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopCentre = new(0.5f, 0f);

    /// <summary>
    /// A camera that clears to the shell's background, a root canvas for the screen, and in it the
    /// screen's content area fitted to the safe area. Returns the content area.
    /// </summary>
    public static Transform Screen(Engine engine, string canvasName)
    {
        var cameraObject = new SceneObject(engine, "Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().BackgroundColor = Background;
        var content = UiKit.Fill("SafeArea", UiKit.Canvas(engine, canvasName, sortOrder: 0).Transform);
        content.AddComponent<SafeAreaCheck>();
        return content.Transform;
    }

    /// <summary>A centred line of text whose top is <paramref name="top"/> below the top of <paramref name="parent"/>.</summary>
    public static TextLabel Text(Transform parent, string name, string text, float top, float size, Color color, float height = 0)
    {
        var obj = UiKit.Rect(name, parent, Vector2.Zero, new Vector2(1, 0), TopCentre, new Vector2(0, top), new Vector2(-80, height > 0 ? height : size * 1.4f));
        return UiKit.Label(obj, text, size, color);
    }

    /// <summary>A coin icon and balance in the top-left (or top-right) corner; returns the balance label.</summary>
    public static TextLabel CoinChip(Transform parent, bool topRight = false)
    {
        var corner = topRight ? new Vector2(1, 0) : Vector2.Zero;
        var chip = UiKit.Rect("Coins", parent, corner, corner, corner, new Vector2(topRight ? -40 : 40, 40), new Vector2(300, 90));
        UiKit.Box(chip, new Color(0, 0, 0, 0.35f), cornerRadius: 45);
        UiKit.CoinIcon(chip.Transform, 46, 58);
        var text = UiKit.Rect("CoinsText", chip.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(92, 0), new Vector2(-110, 0));
        var label = UiKit.Label(text, "0", 54, Color.White, TextAlign.Left);
        label.RichText = false;
        return label;
    }

    /// <summary>A back button in the top-left corner.</summary>
    public static Button BackButton(Transform parent) =>
        UiKit.Button("BackButton", parent, "< BACK", Vector2.Zero, new Vector2(160, 85), new Vector2(240, 100), UiKit.ButtonSecondary, fontSize: 44);

    /// <summary>The button click sound on an object of its own below <paramref name="parent"/>.</summary>
    public static AudioSource ClickSound(Transform parent)
    {
        var source = new SceneObject(parent.SceneObject.Engine, "ButtonClick", parent).AddComponent<AudioSource>();
        source.Clip = parent.SceneObject.Engine.Audio.LoadClip(GamePlayScene.ButtonClip);
        return source;
    }

    /// <summary>A wide button in a vertical stack, centred, its middle <paramref name="y"/> below the top.</summary>
    public static Button Stacked(Transform parent, string name, string caption, float y, Color color, float width = 640, float height = 150) =>
        UiKit.Button(name, parent, caption, TopCentre, new Vector2(0, y), new Vector2(width, height), color);

    /// <summary>A question with a yes and a no button; no closes it. Starts hidden.</summary>
    public static SceneObject Dialogue(Transform parent, string name, string title, string message, string yes, Action onYes, string no = "NO")
    {
        var (panel, card) = UiKit.Popup(name, parent, title);
        UiKit.Message(card, message);
        UiKit.CardButton(card, "YesButton", yes, Danger, x: -200).OnClick.AddListener(onYes);
        UiKit.CardButton(card, "NoButton", no, UiKit.ButtonSecondary, x: 200).StartsFocus().OnClick.AddListener(() => panel.SetActive(false));
        return panel;
    }

    /// <summary>A full-screen loading cover with a title and a fill bar; starts hidden. Returns the cover and the bar's fill.</summary>
    public static (SceneObject Screen, Image FillBar) LoadingScreen(Transform parent, string caption = "LOADING")
    {
        var screen = UiKit.Fill("LoadingScreen", parent);
        UiKit.Box(screen, Background);
        Text(screen.Transform, "LoadingText", caption, 820, 80, Color.White);
        var fill = FillBar(screen.Transform, 980);
        screen.SetActive(false);
        return (screen, fill);
    }

    /// <summary>A horizontal progress bar centred at <paramref name="top"/>; returns its fill image, empty.</summary>
    public static Image FillBar(Transform parent, float top, float width = 720)
    {
        var back = UiKit.Rect("FillBarBack", parent, TopCentre, TopCentre, TopCentre, new Vector2(0, top), new Vector2(width, 44));
        UiKit.Box(back, new Color(0, 0, 0, 0.4f), cornerRadius: 22);
        var fillObject = UiKit.Fill("FillBar", back.Transform);
        var fill = UiKit.Box(fillObject, Accent, cornerRadius: 22);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }
}
