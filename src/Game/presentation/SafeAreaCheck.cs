using Anvil;

/// <summary>
/// Fits its rectangle to a screen with a cut-out, once before its first frame: when the safe area
/// leaves a strip at the bottom of the screen, the rectangle's top edge comes down by 0.7 of that
/// strip. On the desktop the safe area is the whole game screen unless the host configures an inset.
/// </summary>
public sealed class SafeAreaCheck : Component
{
    public const float TopShare = 0.7f;

    protected override void Start()
    {
        var rect = GetComponent<UiRect>();
        if (rect is null) return;
        // The safe area is kept with a top-left origin; its lower edge, counted from the bottom as
        // phones report it, is what lies below it.
        var display = Engine.Display;
        float lowerEdge = display.Height - display.SafeArea.YMax;
        if (lowerEdge <= 0f) return;
        // y grows downwards here, so a top offset of -0.7 * edge in y-up terms is +0.7 * edge.
        rect.OffsetMin = new System.Numerics.Vector2(rect.OffsetMin.X, TopShare * lowerEdge);
    }
}
