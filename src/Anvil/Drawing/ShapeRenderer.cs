namespace Anvil;

/// <summary>The outline a <see cref="ShapeRenderer"/> fills.</summary>
public enum ShapeKind : byte
{
    /// <summary>A rectangle of <see cref="ShapeRenderer.Size"/> with corners of <see cref="ShapeRenderer.CornerRadius"/>.</summary>
    RoundedBox,
    /// <summary>A circle of <see cref="ShapeRenderer.Radius"/>.</summary>
    Circle,
    /// <summary>A simple polygon (convex or concave) through <see cref="ShapeRenderer.Points"/>.</summary>
    Polygon,
}

/// <summary>
/// A flat filled shape with an optional rim, a pattern, a drop shadow and round see-through holes:
/// the look of plates, screws and boards. All lengths are world units before the object's scale.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind Shape { get; set; }

    /// <summary>Box width and height.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Box corner radius (clamped to half the shorter side when drawn).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Circle radius.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Polygon corners around the object's origin, in either winding.</summary>
    public List<Vector2> Points { get; } = new();

    /// <summary>Round holes the board shows through: centre x, y around the origin and radius z.</summary>
    public List<Vector3> Holes { get; } = new();

    public Color FillColor { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Rim width, drawn inside the shape and around each hole; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Pattern over the fill (see <see cref="ShapePatterns"/>); 0 for none.</summary>
    public int Pattern { get; set; }

    /// <summary>Offset of a soft shadow in world units; zero for none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public override void Collect(DrawList list)
    {
        if (FillColor.A <= 0 && (OutlineWidth <= 0 || OutlineColor.A <= 0)) return;
        if (Shape == ShapeKind.Polygon && Points.Count < 3) return;
        var pose = Pose;
        var scale = pose.Scale;
        float k = (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) * 0.5f;
        switch (Shape)
        {
            case ShapeKind.Circle:
            {
                ref var c = ref Add(list, DrawKind.Circle, pose);
                c.Size = new Vector2(Radius * k, Radius * k);
                Finish(list, ref c, scale, k);
                break;
            }
            case ShapeKind.Polygon:
            {
                ref var c = ref Add(list, DrawKind.Polygon, pose);
                c.PointsStart = list.Points.Count;
                c.PointsCount = Points.Count;
                for (int i = 0; i < Points.Count; i++) list.Points.Add(Points[i] * scale);
                Finish(list, ref c, scale, k);
                break;
            }
            default:
            {
                ref var c = ref Add(list, DrawKind.Box, pose);
                var size = Size * scale;
                c.Size = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
                c.CornerRadius = CornerRadius * k;
                Finish(list, ref c, scale, k);
                break;
            }
        }
    }

    private void Finish(DrawList list, ref DrawCommand c, Vector2 scale, float k)
    {
        c.Color = FillColor;
        c.OutlineColor = OutlineColor;
        c.OutlineWidth = OutlineWidth * k;
        c.Pattern = Pattern;
        c.ShadowOffset = ShadowOffset;
        if (Holes.Count == 0) return;
        c.HolesStart = list.Holes.Count;
        c.HolesCount = Holes.Count;
        for (int i = 0; i < Holes.Count; i++)
        {
            var h = Holes[i];
            list.Holes.Add(new Vector3(h.X * scale.X, h.Y * scale.Y, h.Z * k));
        }
    }
}

/// <summary>Pattern ids for <see cref="ShapeRenderer.Pattern"/> and <see cref="DrawCommand.Pattern"/>.</summary>
public static class ShapePatterns
{
    public const int None = 0;
    public const int DiagonalStripes = 1;
    public const int Dots = 2;
    public const int CrossHatch = 3;
    public const int HorizontalStripes = 4;
    public const int VerticalStripes = 5;
    public const int Checks = 6;
    public const int Rings = 7;
    public const int BackDiagonalStripes = 8;

    /// <summary>Number of distinct patterns after None.</summary>
    public const int Count = 8;
}
