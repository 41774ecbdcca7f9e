using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>
/// The advice of the puzzle scene: the watch over the position in play, the background advice about it,
/// the HINT button in the top bar with its thinking dots, the pulsing ring and button frame that show a
/// hinted move, and the dead-end banner under the top bar.
/// </summary>
public static class GamePlayHints
{
    public static readonly Color HintColor = new(0.16f, 0.55f, 0.55f);
    public static readonly Color RingColor = new(0.55f, 1f, 1f);
    public static readonly Color BannerColor = new(0.55f, 0.16f, 0.14f, 0.95f);

    public const float BannerHeight = 100f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds it all; <paramref name="topBar"/> takes HINT at <paramref name="hintX"/> from its right edge.</summary>
    public static HintButton Build(Engine engine, Transform canvas, Transform topBar, GameplayMenu menu, float hintX, Vector2 hintSize, float fontSize)
    {
        var input = engine.FindObjectOfType<ScrewPlayerInput>();
        var host = UiKit.Fill("Advice", canvas);
        var watch = host.AddComponent<PositionWatch>();
        watch.input = input;
        watch.history = input?.history;
        watch.levels = engine.FindObjectOfType<LevelManager>();

        var banner = BuildBanner(canvas, menu);
        var advice = host.AddComponent<MoveAdvice>();
        advice.watch = watch;
        advice.banner = banner;

        var button = UiKit.Button("HintButton", topBar, "HINT", new Vector2(1, 1), new Vector2(hintX, -60), hintSize, HintColor, fontSize);
        var hint = button.SceneObject.AddComponent<HintButton>();
        hint.button = button;
        hint.caption = button.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>();
        hint.dots = Dots(button.Transform);
        hint.pulse = BuildPulse(engine, host);
        hint.watch = watch;
        hint.advice = advice;
        hint.banner = banner;
        return hint;
    }

    private static Image[] Dots(Transform button)
    {
        var dots = new Image[3];
        for (int i = 0; i < dots.Length; i++)
        {
            var dot = UiKit.Rect("Dot" + i, button, Centre, Centre, Centre, new Vector2((i - 1) * 34f, 0), new Vector2(20, 20));
            dots[i] = UiKit.Box(dot, Color.White, cornerRadius: 10);
            dots[i].RaycastTarget = false;
            dot.SetActive(false);
        }
        return dots;
    }

    private static HintPulse BuildPulse(Engine engine, SceneObject host)
    {
        var ring = new SceneObject(engine, "HintRing");
        var shape = PuzzleLook.AddShape(ring, ShapeKind.Circle, PuzzleLook.ScrewSortingLayer, 31);
        shape.Radius = HintTarget.PinRadius;
        shape.FillColor = RingColor with { A = 0.22f };
        shape.OutlineColor = RingColor;
        shape.OutlineWidth = 0.11f;
        ring.SetActive(false);

        var frame = UiKit.Fill("HintFrame", host.Transform);
        frame.GetComponent<UiRect>()!.Stretch(-10, -10, -10, -10);
        // A faint glow inside: a box with no fill is not drawn at all, its outline neither.
        var image = UiKit.Box(frame, RingColor with { A = 0.12f }, cornerRadius: 34);
        image.OutlineColor = RingColor;
        image.OutlineWidth = 8;
        image.RaycastTarget = false;
        frame.SetActive(false);

        // The pieces are set before the pulse wakes, so it finds them.
        host.SetActive(false);
        var pulse = host.AddComponent<HintPulse>();
        pulse.ring = ring;
        pulse.frame = frame;
        host.SetActive(true);
        return pulse;
    }

    private static DeadEndBanner BuildBanner(Transform canvas, GameplayMenu menu)
    {
        var top = new Vector2(0.5f, 0f);
        var strip = UiKit.Rect("DeadEndBanner", canvas, top, top, top, new Vector2(0, GamePlayHud.TopBarHeight + 12), new Vector2(1000, BannerHeight));
        var image = UiKit.Box(strip, BannerColor, cornerRadius: 40);
        image.ShadowOffset = UiKit.Shadow * 0.5f;
        var text = UiKit.Rect("Message", strip.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(530, BannerHeight));
        UiKit.Label(text, DeadEndBanner.Message, 32, Color.White, TextAlign.Left).RichText = false;

        var right = new Vector2(1, 0.5f);
        var banner = strip.AddComponent<DeadEndBanner>();
        banner.banner = strip;
        banner.menu = menu;
        banner.undoButton = UiKit.Button("UndoButton", strip.Transform, "UNDO", right, new Vector2(-360, 0), new Vector2(140, 72), UiKit.ButtonSecondary, fontSize: 32);
        banner.restartButton = UiKit.Button("RestartButton", strip.Transform, "RESTART", right, new Vector2(-180, 0), new Vector2(180, 72), UiKit.ButtonSecondary, fontSize: 32);
        banner.closeButton = UiKit.Button("CloseButton", strip.Transform, "X", right, new Vector2(-44, 0), new Vector2(56, 56), new Color(0, 0, 0, 0.25f), fontSize: 30);
        strip.SetActive(false);
        return banner;
    }
}
