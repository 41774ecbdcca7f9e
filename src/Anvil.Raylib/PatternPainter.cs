namespace Anvil.Raylib;

/// <summary>
/// The marks of each <see cref="ShapePatterns"/> id, laid across a shape's bounds in its own
/// space (so they turn with it) and clipped to it by the stencil.
/// </summary>
internal sealed class PatternPainter
{
    private readonly List<Vector2> dot = new();
    private readonly List<int> dotTriangles = new();
    private readonly List<int> work = new();

    public void Paint(int pattern, List<Vector2> ring, in Affine2 pose, Color fill)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in ring)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        var centre = new Vector2((minX + maxX) * 0.5f, (minY + maxY) * 0.5f);
        float extent = MathF.Max(maxX - minX, maxY - minY);
        float spacing = MathF.Max(MathF.Min(maxX - minX, maxY - minY) / 5f, 6f / pose.Scale);
        // Light marks on dark fills, dark marks on light ones.
        float luminance = 0.3f * fill.R + 0.59f * fill.G + 0.11f * fill.B;
        var mark = Gl.ToRaylib(luminance < 0.45f ? new Color(1, 1, 1, 0.30f) : new Color(0, 0, 0, 0.22f));
        float stroke = spacing * 0.3f;

        switch (pattern)
        {
            case ShapePatterns.DiagonalStripes: Stripes(45, centre, extent, spacing, stroke, pose, mark); break;
            case ShapePatterns.BackDiagonalStripes: Stripes(-45, centre, extent, spacing, stroke, pose, mark); break;
            case ShapePatterns.HorizontalStripes: Stripes(0, centre, extent, spacing, stroke, pose, mark); break;
            case ShapePatterns.VerticalStripes: Stripes(90, centre, extent, spacing, stroke, pose, mark); break;
            case ShapePatterns.CrossHatch:
                Stripes(45, centre, extent, spacing, stroke * 0.6f, pose, mark);
                Stripes(-45, centre, extent, spacing, stroke * 0.6f, pose, mark);
                break;
            case ShapePatterns.Dots: Dots(minX, minY, maxX, maxY, spacing, pose, mark); break;
            case ShapePatterns.Checks: Checks(minX, minY, maxX, maxY, spacing, pose, mark); break;
            case ShapePatterns.Rings: Rings(centre, extent, spacing, stroke, pose, mark); break;
        }
    }

    private static void Stripes(float degrees, Vector2 centre, float extent, float spacing, float stroke, in Affine2 pose, Raylib_cs.Color mark)
    {
        var along = Mathf.Rotate(Vector2.UnitX, degrees) * extent;
        var across = Mathf.Rotate(Vector2.UnitY, degrees);
        int n = (int)MathF.Ceiling(extent / spacing);
        for (int i = -n; i <= n; i++)
        {
            var mid = centre + across * (i * spacing);
            var h = across * (stroke * 0.5f);
            Gl.Quad(pose.Apply(mid - along - h), pose.Apply(mid - along + h), pose.Apply(mid + along + h), pose.Apply(mid + along - h), mark);
        }
    }

    private void Dots(float minX, float minY, float maxX, float maxY, float spacing, in Affine2 pose, Raylib_cs.Color mark)
    {
        float r = spacing * 0.26f;
        int row = 0;
        for (float y = minY + spacing * 0.5f; y < maxY; y += spacing, row++)
        {
            float shift = (row & 1) == 0 ? 0 : spacing * 0.5f;
            for (float x = minX + spacing * 0.5f + shift; x < maxX; x += spacing)
            {
                ShapeGeometry.Circle(dot, new Vector2(x, y), r, 10);
                for (int i = 0; i < dot.Count; i++) dot[i] = pose.Apply(dot[i]);
                if (dotTriangles.Count == 0) ShapeGeometry.Triangulate(dot, dotTriangles, work);
                Gl.Fill(dot, dotTriangles, mark);
            }
        }
    }

    private static void Checks(float minX, float minY, float maxX, float maxY, float spacing, in Affine2 pose, Raylib_cs.Color mark)
    {
        float s = spacing * 0.5f;
        int row = 0;
        for (float y = minY; y < maxY; y += s, row++)
            for (float x = minX + ((row & 1) == 0 ? 0 : s); x < maxX; x += 2 * s)
                Gl.Quad(pose.Apply(new(x, y)), pose.Apply(new(x, y + s)), pose.Apply(new(x + s, y + s)), pose.Apply(new(x + s, y)), mark);
    }

    private static void Rings(Vector2 centre, float extent, float spacing, float stroke, in Affine2 pose, Raylib_cs.Color mark)
    {
        const int n = 40;
        for (float r = spacing * 0.5f; r < extent * 0.75f; r += spacing)
        {
            for (int i = 0; i < n; i++)
            {
                float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
                var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                Gl.Quad(pose.Apply(centre + d0 * r), pose.Apply(centre + d0 * (r + stroke)), pose.Apply(centre + d1 * (r + stroke)), pose.Apply(centre + d1 * r), mark);
            }
        }
    }
}
