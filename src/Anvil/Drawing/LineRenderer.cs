namespace Anvil;

/// <summary>A polyline of <see cref="Width"/> world units through points given in world or local space.</summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>The points; edit in place and they are drawn as they are each frame.</summary>
    public List<Vector2> Points { get; } = new();

    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>True: points are world positions; false: they move with the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        Points.Clear();
        foreach (var p in points) Points.Add(p);
    }

    public override void Collect(DrawList list)
    {
        if (Points.Count < 2 || Color.A <= 0 || Width <= 0) return;
        var c = Command(DrawKind.Line);
        c.Color = Color;
        c.OutlineWidth = Width;
        c.PointsStart = list.Points.Count;
        for (int i = 0; i < Points.Count; i++)
            list.Points.Add(UseWorldSpace ? Points[i] : Transform.TransformPoint(Points[i]));
        if (Loop) list.Points.Add(list.Points[c.PointsStart]);
        c.PointsCount = list.Points.Count - c.PointsStart;
        list.Add(c);
    }
}
