/*
 * Turns a pattern id into stripes, dots, checks or rings covering the bounding box of a ring of
 * points. Paint measures the box once, derives the spacing, stroke and mark colour from it, and
 * hands them to one helper per kind of mark. The helpers work in the shape's own coordinates and
 * pass every point through the pose just before filling. No stencil state is set here, so trimming
 * to the real outline depends on what is in force when Paint is called. The list fields are
 * scratch space that only the dots use, which ties an instance to one caller at a time.
 */
namespace Anvil.Raylib;

/// <summary>
/// The marks of each <see cref="ShapePatterns"/> id, laid across a shape's bounds in its own
/// space (so they turn with it) and clipped to it by the stencil.
/// </summary>
internal sealed class PatternPainter
{
    private readonly List<Vector2> dot = new();
    /// <summary>
    /// Filled from the first dot drawn and then kept, across calls too: every dot has the same 10
    /// segments, so the same indices fit. A varying segment count would need this list cleared.
    /// </summary>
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
        // Marks are cut to the shape's box (a pixel wider) before the stencil clips them to the shape:
        // a stripe laid across the box's whole diagonal would otherwise fill several times its area.
        float margin = 1f / pose.Scale;
        var boxMin = new Vector2(minX - margin, minY - margin);
        var boxMax = new Vector2(maxX + margin, maxY + margin);
        float extent = MathF.Max(maxX - minX, maxY - minY);
        // A fifth of the shorter side, but at least 6 units after the pose's scale, so small
        // shapes don't get a dense blur. At scale 1 a 100 by 50 box gives 10, while a 20 by 10 box
        // would give 2 and is raised to 6.
        float spacing = MathF.Max(MathF.Min(maxX - minX, maxY - minY) / 5f, 6f / pose.Scale);
        // Light marks on dark fills, dark marks on light ones.
        float luminance = 0.3f * fill.R + 0.59f * fill.G + 0.11f * fill.B;
        // Channels run from 0 to 1 and alpha is ignored: pure red weighs 0.3 and gets light marks,
        // pure green 0.59 and gets dark ones.
        var mark = Gl.ToRaylib(luminance < 0.45f ? new Color(1, 1, 1, 0.30f) : new Color(0, 0, 0, 0.22f));
        float stroke = spacing * 0.3f;

        // An id without a case draws nothing.
        switch (pattern)
        {
            case ShapePatterns.DiagonalStripes: Stripes(45, centre, boxMin, boxMax, extent, spacing, stroke, pose, mark); break;
            case ShapePatterns.BackDiagonalStripes: Stripes(-45, centre, boxMin, boxMax, extent, spacing, stroke, pose, mark); break;
            case ShapePatterns.HorizontalStripes: Stripes(0, centre, boxMin, boxMax, extent, spacing, stroke, pose, mark); break;
            case ShapePatterns.VerticalStripes: Stripes(90, centre, boxMin, boxMax, extent, spacing, stroke, pose, mark); break;
            case ShapePatterns.CrossHatch:
                Stripes(45, centre, boxMin, boxMax, extent, spacing, stroke * 0.6f, pose, mark);
                Stripes(-45, centre, boxMin, boxMax, extent, spacing, stroke * 0.6f, pose, mark);
                break;
            case ShapePatterns.Dots: Dots(minX, minY, maxX, maxY, spacing, pose, mark); break;
            case ShapePatterns.Checks: Checks(minX, minY, maxX, maxY, spacing, pose, mark); break;
            case ShapePatterns.Rings: Rings(centre, boxMin, boxMax, extent, spacing, stroke, pose, mark); break;
        }
    }

    private static void Stripes(float degrees, Vector2 centre, Vector2 boxMin, Vector2 boxMax, float extent, float spacing, float stroke, in Affine2 pose, Raylib_cs.Color mark)
    {
        var along = Mathf.Rotate(Vector2.UnitX, degrees) * extent;
        var across = Mathf.Rotate(Vector2.UnitY, degrees);
        // Stripes reach one extent to each side of the centre, beyond the box's corners at any
        // angle. Extent 100 with spacing 10 gives n = 10, so 21 stripes, some of which may miss
        // the box.
        int n = (int)MathF.Ceiling(extent / spacing);
        Span<Vector2> quad = stackalloc Vector2[4];
        // Cutting four corners by a box's four sides adds at most one corner per side, hence room
        // for 8.
        Span<Vector2> cut = stackalloc Vector2[8];
        Span<Vector2> scratch = stackalloc Vector2[8];
        for (int i = -n; i <= n; i++)
        {
            var mid = centre + across * (i * spacing);
            var h = across * (stroke * 0.5f);
            quad[0] = mid - along - h; quad[1] = mid - along + h; quad[2] = mid + along + h; quad[3] = mid + along - h;
            int count = ShapeGeometry.ClipToBox(quad, boxMin, boxMax, cut, scratch);
            for (int k = 0; k < count; k++) cut[k] = pose.Apply(cut[k]);
            Gl.ConvexFill(cut[..count], mark);
        }
    }

    private void Dots(float minX, float minY, float maxX, float maxY, float spacing, in Affine2 pose, Raylib_cs.Color mark)
    {
        float r = spacing * 0.26f;
        int row = 0;
        for (float y = minY + spacing * 0.5f; y < maxY; y += spacing, row++)
        {
            // Odd rows move half a step sideways, which staggers the dots.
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
        // Two cells make one spacing. With spacing 10 the cells are 5 wide: even rows start at
        // minX, odd rows at minX + 5, both stepping by 10. The last cells may stick out past the
        // box.
        float s = spacing * 0.5f;
        int row = 0;
        for (float y = minY; y < maxY; y += s, row++)
            for (float x = minX + ((row & 1) == 0 ? 0 : s); x < maxX; x += 2 * s)
                Gl.Quad(pose.Apply(new(x, y)), pose.Apply(new(x, y + s)), pose.Apply(new(x + s, y + s)), pose.Apply(new(x + s, y)), mark);
    }

    private static void Rings(Vector2 centre, Vector2 boxMin, Vector2 boxMax, float extent, float spacing, float stroke, in Affine2 pose, Raylib_cs.Color mark)
    {
        const int n = 40;
        // A square's corner lies about 0.707 of its side from the centre, so stopping at 0.75 lets
        // rings run out to the corners.
        for (float r = spacing * 0.5f; r < extent * 0.75f; r += spacing)
        {
            for (int i = 0; i < n; i++)
            {
                float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
                var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                Vector2 p0 = centre + d0 * r, p1 = centre + d0 * (r + stroke), p2 = centre + d1 * (r + stroke), p3 = centre + d1 * r;
                // Pieces wholly outside the shape's box would only be clipped away.
                if (OutsideBox(p0, p1, p2, p3, boxMin, boxMax)) continue;
                Gl.Quad(pose.Apply(p0), pose.Apply(p1), pose.Apply(p2), pose.Apply(p3), mark);
            }
        }
    }

    /// <summary>
    /// True only when all four corners lie beyond the same side. A piece passing diagonally by a
    /// corner can still return false, which merely costs a needless quad.
    /// </summary>
    private static bool OutsideBox(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 min, Vector2 max) =>
        MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) < min.X || MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) > max.X
        || MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) < min.Y || MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) > max.Y;
}
