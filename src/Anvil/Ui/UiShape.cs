namespace Anvil;

/// <summary>What a <see cref="UiShape"/> draws.</summary>
public enum UiShapeKind : byte
{
    /// <summary>A filled polygon through the points (convex or concave), with an optional rim.</summary>
    Polygon,
    /// <summary>A polyline through the points, <see cref="UiShape.LineWidth"/> wide.</summary>
    Line,
    /// <summary>A circle filling the shorter side of the rectangle, with an optional rim (a ring when the fill is clear).</summary>
    Circle,
}

/// <summary>
/// A small vector drawing in its object's rectangle (an icon): a polygon, a polyline or a circle. Its
/// points are fractions of the rectangle, (0,0) its top-left corner and (1,1) its bottom-right, so the
/// drawing scales with the rectangle. Takes no taps unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class UiShape : Graphic
{
    /// <summary>What is drawn.</summary>
    public UiShapeKind Kind { get; set; }

    /// <summary>Points as fractions of the rectangle.</summary>
    public List<Vector2> Points { get; } = new();

    /// <summary>Width of a line, in screen units before scaling.</summary>
    public float LineWidth { get; set; } = 6f;

    /// <summary>Rim of a polygon or a circle; width 0 means none.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Rim width in screen units before scaling.</summary>
    public float OutlineWidth { get; set; }

    public UiShape() => RaycastTarget = false;

    /// <summary>Sets the points (fractions of the rectangle) in one call, replacing any there were.</summary>
    public UiShape Through(params ReadOnlySpan<Vector2> points)
    {
        Points.Clear();
        foreach (var p in points) Points.Add(p);
        return this;
    }

    internal override void Collect(DrawList list, in UiNode node)
    {
        var color = Effective(Color, node);
        var outline = Effective(OutlineColor, node);
        if (color.A <= 0f && (OutlineWidth <= 0f || outline.A <= 0f)) return;
        var rect = node.ScreenRect;
        float scale = MathF.Min(MathF.Abs(node.Content.Scale.X), MathF.Abs(node.Content.Scale.Y));
        var size = new Vector2(rect.Width, rect.Height);
        var command = new DrawCommand
        {
            Space = DrawSpace.Screen,
            Position = rect.Center,
            Color = color,
            OutlineColor = outline,
            OutlineWidth = OutlineWidth * scale,
            Fill = 1f,
        };
        switch (Kind)
        {
            case UiShapeKind.Circle:
                float radius = MathF.Min(size.X, size.Y) / 2f;
                command.Kind = DrawKind.Circle;
                command.Size = new Vector2(radius, radius);
                break;
            case UiShapeKind.Line:
                if (Points.Count < 2) return;
                command.Kind = DrawKind.Line;
                command.OutlineWidth = LineWidth * scale;
                command.PointsStart = list.Points.Count;
                command.PointsCount = Points.Count;
                // A line's points are in screen units.
                foreach (var p in Points) list.Points.Add(new Vector2(rect.X, rect.Y) + p * size);
                break;
            default:
                if (Points.Count < 3) return;
                command.Kind = DrawKind.Polygon;
                command.Rotation = node.Rotation;
                command.PointsStart = list.Points.Count;
                command.PointsCount = Points.Count;
                // A polygon's points are about its pose, the rectangle's centre.
                foreach (var p in Points) list.Points.Add((p - new Vector2(0.5f, 0.5f)) * size);
                break;
        }
        list.Add(command);
    }
}
