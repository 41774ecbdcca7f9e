using System.Numerics;
using Anvil;

/// <summary>
/// A short message low on the screen that goes away by itself ("No video available right now"). It lies
/// over every screen and panel, takes no taps, survives scene loads and counts its seconds in real time,
/// so it also shows under a frozen level.
/// </summary>
public sealed class Toast : Component
{
    public const float Seconds = 2.5f;

    /// <summary>Said when a rewarded request finds no video to show.</summary>
    public const string NoVideo = "No video available right now";

    /// <summary>Over panels and popups, under the full-screen ad overlay.</summary>
    public const int SortOrder = 31000;

    private static readonly PerEngine<Toast?> shownToast = new();

    private static Toast? current
    {
        get => shownToast.Value;
        set => shownToast.Value = value;
    }

    private SceneObject? bubble;
    private TextLabel? label;
    private float left;


    /// <summary>The text on show, or null when no toast shows.</summary>
    public string? Showing => bubble is not null && bubble.ActiveSelf ? label?.Text : null;

    /// <summary>The engine's toast, or null before the first one.</summary>
    public static Toast? For(Engine engine) => current.IsAlive() && current!.Engine == engine ? current : null;

    /// <summary>Shows <paramref name="text"/> for <see cref="Seconds"/>, replacing a toast that shows.</summary>
    public static void Show(Engine engine, string text)
    {
        var toast = For(engine) ?? Build(engine);
        if (toast.label is not null) toast.label.Text = text;
        toast.bubble?.SetActive(true);
        toast.left = Seconds;
        toast.Idle = false;
    }

    protected override void Update()
    {
        // Only a toast on show gives it work.
        if (left <= 0f)
        {
            Idle = true;
            return;
        }
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f) bubble?.SetActive(false);
    }

    private static Toast Build(Engine engine)
    {
        var root = UiKit.Canvas(engine, "Toast", SortOrder);
        root.DontDestroyOnLoad();
        // Seen, never in the way: taps go through to whatever lies beneath.
        root.AddComponent<UiGroup>().BlocksRaycasts = false;
        var toast = root.AddComponent<Toast>();
        var at = new Vector2(0.5f, 0.72f);
        var bubble = UiKit.Rect("Bubble", root.Transform, at, at, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 120));
        var image = UiKit.Box(bubble, new Color(0.08f, 0.09f, 0.12f, 0.92f), cornerRadius: 60);
        image.ShadowOffset = UiKit.Shadow * 0.5f;
        toast.label = UiKit.Label(UiKit.Fill("Text", bubble.Transform), "", 46, Color.White);
        toast.label.RichText = false;
        toast.bubble = bubble;
        bubble.SetActive(false);
        current = toast;
        return toast;
    }
}
