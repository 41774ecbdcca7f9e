namespace Anvil;

/// <summary>
/// The rectangle of a UI object, placed in its parent's rectangle by anchors and offsets. All values
/// speak screen units with the origin at the top-left and y growing downwards:
/// <list type="bullet">
/// <item><see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions (0..1) of the parent rectangle;
/// (0,0) is its top-left corner, (1,1) its bottom-right.</item>
/// <item><see cref="OffsetMin"/> moves the top-left corner away from the <see cref="AnchorMin"/> point,
/// <see cref="OffsetMax"/> moves the bottom-right corner away from the <see cref="AnchorMax"/> point.</item>
/// <item><see cref="Pivot"/> (fractions of this rectangle, (0,0) top-left) is the point that the object's
/// <see cref="Transform.LocalScale"/> scales about, so a pulsing button grows around its pivot, children
/// included.</item>
/// </list>
/// A parent with a <see cref="LayoutGroup"/> places its children itself. The rectangle of the object
/// carrying a root <see cref="Canvas"/> is always the whole screen.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 offsetMin = new(-50, -50);
    private Vector2 offsetMax = new(50, 50);
    private Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Top-left anchor, as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    /// <summary>Bottom-right anchor, as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    /// <summary>Offset of the top-left corner from the <see cref="AnchorMin"/> point, in screen units.</summary>
    public Vector2 OffsetMin
    {
        get => offsetMin;
        set => Set(ref offsetMin, value);
    }

    /// <summary>Offset of the bottom-right corner from the <see cref="AnchorMax"/> point, in screen units.</summary>
    public Vector2 OffsetMax
    {
        get => offsetMax;
        set => Set(ref offsetMax, value);
    }

    /// <summary>Point that scaling happens about, as fractions of this rectangle; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>How much larger the rectangle is than the span between its anchors.</summary>
    public Vector2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set
        {
            var pos = AnchoredPosition;
            OffsetMin = pos - value * Pivot;
            OffsetMax = pos + value * (Vector2.One - Pivot);
        }
    }

    /// <summary>Position of the pivot relative to the reference point between the anchors (the anchors lerped by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin + (OffsetMax - OffsetMin) * Pivot;
        set
        {
            var delta = value - AnchoredPosition;
            OffsetMin += delta;
            OffsetMax += delta;
        }
    }

    /// <summary>
    /// Places the rectangle in one call: anchors, pivot, the pivot's position from the anchor reference
    /// point, and the size (added to the anchor span, so with equal anchors it is the plain size).
    /// </summary>
    public UiRect SetRect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        OffsetMin = position - size * pivot;
        OffsetMax = position + size * (Vector2.One - pivot);
        return this;
    }

    /// <summary>Fills the parent rectangle, less the given insets.</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    private void Set(ref Vector2 field, Vector2 value) => UiSystem.SetLayout(this, ref field, value);

    /// <summary>The rectangle before any scaling, given the parent's rectangle before scaling.</summary>
    public Rect LayoutIn(Rect parent)
    {
        float x0 = parent.X + AnchorMin.X * parent.Width + OffsetMin.X;
        float y0 = parent.Y + AnchorMin.Y * parent.Height + OffsetMin.Y;
        float x1 = parent.X + AnchorMax.X * parent.Width + OffsetMax.X;
        float y1 = parent.Y + AnchorMax.Y * parent.Height + OffsetMax.Y;
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// Where the rectangle is on screen now, with the scales of this object and its ancestors applied.
    /// Computed on demand from the parent chain; allocates nothing.
    /// </summary>
    public Rect ScreenRect => UiNode.Resolve(SceneObject).ScreenRect;

    /// <summary>The product of the scales from the canvas down to this object.</summary>
    public Vector2 ScreenScale => UiNode.Resolve(SceneObject).Content.Scale;
}
