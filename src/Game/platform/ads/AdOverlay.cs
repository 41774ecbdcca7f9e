using System.Numerics;
using Anvil;

namespace AdStandIns;

/// <summary>What a full-screen ad on the overlay is told.</summary>
internal interface IOverlayClient
{
    /// <summary>The player tapped the ad itself.</summary>
    void OnOverlayClicked();

    /// <summary>The countdown reached zero: the ad was seen to the end.</summary>
    void OnCountdownFinished();

    /// <summary>The player closed the ad (<paramref name="finished"/>: after the countdown ended).</summary>
    void OnOverlayClosed(bool finished);
}

/// <summary>How one full-screen ad looks and when it may be closed.</summary>
internal readonly record struct OverlayLook(
    string Network, string Format, string UnitId, float Seconds, float CloseAfter, string CloseCaption, string FinishedCaption);

/// <summary>
/// The full-screen ad overlay above everything: "Test ad" with its network and unit, a countdown and
/// a close control. While it is up the engine is suspended, so the game underneath gets no input and
/// its clock stands still; the countdown runs on real time. One ad at a time; the objects are built
/// once and reused.
/// </summary>
public sealed class AdOverlay
{
    /// <summary>Paints over banners, panels and every screen of the game.</summary>
    public const int SortOrder = 32000;

    private static readonly Color Background = new(0.06f, 0.07f, 0.10f, 0.97f);
    private static readonly Color Accent = new(0.98f, 0.78f, 0.20f);

    private readonly Engine engine;
    private readonly SceneObject root;
    private readonly Canvas canvas;
    private readonly TextLabel network, format, unit, countdown, closeCaption;
    private readonly SceneObject close;
    private readonly Action<float> tick;
    private IOverlayClient? client;
    private OverlayLook look;
    private float elapsed;
    private bool finished;

    internal AdOverlay(Engine engine)
    {
        this.engine = engine;
        tick = Tick;
        root = UiKit.Canvas(engine, "Ad overlay", SortOrder);
        root.DontDestroyOnLoad();
        canvas = root.GetComponent<Canvas>()!;

        var body = UiKit.Fill("Ad", root.Transform);
        UiKit.Box(body, Background);
        body.AddComponent<Button>().OnClick.AddListener(() => client?.OnOverlayClicked());
        // The whole screen is the ad's tap area: a ring round it would lie off the screen, so keys reach only the close control.
        body.AddComponent<FocusSkip>();

        var centre = new Vector2(0.5f, 0.5f);
        UiKit.Label(UiKit.Rect("Title", body.Transform, centre, centre, centre, new Vector2(0, -260), new Vector2(900, 140)), "Test ad", 110, Accent);
        network = UiKit.Label(UiKit.Rect("Network", body.Transform, centre, centre, centre, new Vector2(0, -120), new Vector2(1000, 70)), "", 52, Color.White);
        format = UiKit.Label(UiKit.Rect("Format", body.Transform, centre, centre, centre, new Vector2(0, -40), new Vector2(1000, 60)), "", 44, Color.White);
        unit = UiKit.Label(UiKit.Rect("Unit", body.Transform, centre, centre, centre, new Vector2(0, 40), new Vector2(1040, 50)), "", 34, new Color(0.75f, 0.78f, 0.85f));
        countdown = UiKit.Label(UiKit.Rect("Countdown", body.Transform, centre, centre, centre, new Vector2(0, 220), new Vector2(300, 200)), "", 150, Accent);

        var topRight = new Vector2(1, 0);
        var button = UiKit.Button("Close", body.Transform, "Close", topRight, new Vector2(-170, 120), new Vector2(260, 100), new Color(0.30f, 0.32f, 0.38f));
        close = button.SceneObject;
        closeCaption = close.GetComponentInChildren<TextLabel>()!;
        button.OnClick.AddListener(Close);
        root.SetActive(false);
    }

    /// <summary>True while an ad is on the overlay.</summary>
    public bool IsShowing => client is not null;

    /// <summary>The close (or skip) control; hidden until the ad may be closed.</summary>
    public SceneObject CloseControl => close;

    /// <summary>Whole seconds left on the countdown that is shown.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0, look.Seconds - elapsed));

    /// <summary>Network and format of the ad on the overlay, for the developer panel.</summary>
    public string Showing => IsShowing ? $"{look.Network} {look.Format}" : "nothing";

    /// <summary>Puts an ad on the overlay and suspends the game; false when another ad is up.</summary>
    internal bool Show(IOverlayClient who, in OverlayLook how)
    {
        if (client is not null || !engine.Suspension.Suspend(this, canvas, tick)) return false;
        client = who;
        look = how;
        elapsed = 0;
        finished = false;
        network.Text = how.Network;
        format.Text = how.Format;
        unit.Text = how.UnitId;
        countdown.SetNumber(SecondsLeft);
        closeCaption.Text = how.CloseCaption;
        close.SetActive(how.CloseAfter <= 0);
        root.SetActive(true);
        return true;
    }

    /// <summary>Takes the ad of <paramref name="who"/> off without telling it (the ad was destroyed).</summary>
    internal void Dismiss(IOverlayClient who)
    {
        if (client != who) return;
        Hide();
    }

    /// <summary>The close control (or Escape once it shows): takes the ad off and tells it whether it was seen to the end.</summary>
    public void Close()
    {
        if (client is not { } who || !close.ActiveSelf) return;
        bool seen = finished;
        Hide();
        who.OnOverlayClosed(seen);
    }

    private void Hide()
    {
        client = null;
        root.SetActive(false);
        engine.Suspension.Resume(this);
    }

    private void Tick(float realDelta)
    {
        if (client is null) return;
        // Escape is the back key of every panel; the game sees no keys meanwhile, so it reads the key as reported.
        if (close.ActiveSelf && engine.Input.ReportedKey(Key.Escape).Down)
        {
            Close();
            return;
        }
        elapsed += realDelta;
        countdown.SetNumber(SecondsLeft);
        if (!close.ActiveSelf && elapsed >= look.CloseAfter) close.SetActive(true);
        if (finished || elapsed < look.Seconds) return;
        finished = true;
        closeCaption.Text = look.FinishedCaption;
        client.OnCountdownFinished();
    }
}
