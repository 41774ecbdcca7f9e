namespace Anvil.Raylib;

/// <summary>
/// Paints boxes, circles and polygons: fill, a rim inside the edge, a drop shadow, a pattern and
/// round see-through holes. Plain shapes go straight to the window; shapes with holes or a pattern
/// are first marked in the stencil buffer (shape, rim, holes cleared) and painted through it.
/// </summary>
internal sealed class ShapePainter
{
    private const float ShadowAlpha = 0.28f;

    private static readonly Raylib_cs.Color Opaque = new(255, 255, 255, 255);

    private readonly PatternPainter patterns = new();
    private readonly List<Vector2> ring = new();
    private readonly List<Vector2> inset = new();
    private readonly List<Vector2> ringPx = new();
    private readonly List<Vector2> insetPx = new();
    private readonly List<Vector2> shadowPx = new();
    private readonly List<Vector2> circleA = new();
    private readonly List<Vector2> circleB = new();
    private readonly List<int> triangles = new();
    private readonly List<int> insetTriangles = new();
    private readonly List<int> circleTriangles = new();
    private readonly List<int> work = new();

    private int nextStencil = 1;

    public void Paint(in DrawCommand c, DrawList list, in ViewMapping view)
    {
        var pose = view.Pose(c.Space, c.Position, c.Rotation);
        float ppu = pose.Scale;
        if (!BuildRing(c, list, ppu)) return;
        bool rim = c.OutlineWidth * ppu >= 0.5f && c.OutlineColor.A > 0;
        if (rim) ShapeGeometry.Inset(ring, MathF.Min(c.OutlineWidth, MaxRim()), inset);
        ShapeGeometry.Triangulate(rim ? inset : ring, rim ? insetTriangles : triangles, work);
        if (rim) ShapeGeometry.Triangulate(ring, triangles, work);
        Map(pose, ring, ringPx);
        if (rim) Map(pose, inset, insetPx);

        var shadow = ShadowPixels(c, view);
        if (c.HolesCount == 0 && c.Pattern != 0 && Solid(c, rim)) PaintSolidPatterned(c, pose, rim, shadow);
        else if (c.HolesCount > 0 || c.Pattern != 0) PaintStenciled(c, list, pose, rim, shadow);
        else PaintDirect(c, rim, shadow);
    }

    private void PaintDirect(in DrawCommand c, bool rim, Vector2 shadow)
    {
        Gl.Normal();
        GlStencil.Pass();
        // A large opaque shape hides most of its own shadow: paint the shape first, then the shadow
        // only where the shape is not, which saves blending a whole shape's worth of pixels. Small
        // shapes are cheaper painted plainly than with the extra state changes.
        var fill = Gl.ToRaylib(c.Color);
        var rimColor = Gl.ToRaylib(c.OutlineColor);
        bool solid = fill.A == 255 && (!rim || rimColor.A == 255);
        bool large = PixelArea(ringPx) > LargeShapePixels;
        bool opaque = solid && large;
        int self = 0;
        if (shadow != Vector2.Zero && !opaque) PaintShadow(c, shadow);
        else if (shadow != Vector2.Zero)
        {
            self = NextStencil();
            GlStencil.PaintAndMark(self);
        }
        if (rim && solid && !large)
        {
            // Opaque colours cover what is under them: the whole shape in the rim's colour and the
            // inside over it takes half the triangles of a separate band, for a little more fill.
            Gl.Fill(ringPx, triangles, rimColor);
            Gl.Fill(insetPx, insetTriangles, fill);
        }
        else if (rim)
        {
            Gl.Fill(insetPx, insetTriangles, fill);
            Gl.Band(ringPx, insetPx, rimColor);
        }
        else Gl.Fill(ringPx, triangles, fill);
        if (self != 0)
        {
            GlStencil.WhereNot(self);
            PaintShadow(c, shadow);
        }
    }

    private static bool Solid(in DrawCommand c, bool rim) => Gl.ToRaylib(c.Color).A == 255 && (!rim || Gl.ToRaylib(c.OutlineColor).A == 255);

    /// <summary>
    /// An opaque shape with a pattern (a wooden board): painted first, marking its inside and its rim, so the
    /// pattern needs no marking pass of its own and the shadow is only blended where the shape is not.
    /// </summary>
    private void PaintSolidPatterned(in DrawCommand c, in Affine2 pose, bool rim, Vector2 shadow)
    {
        Gl.Normal();
        int inner = NextStencil();
        if (rim)
        {
            GlStencil.PaintAndMark(inner + GlStencil.Second);
            Gl.Band(ringPx, insetPx, Gl.ToRaylib(c.OutlineColor));
        }
        GlStencil.PaintAndMark(inner);
        Gl.Fill(rim ? insetPx : ringPx, rim ? insetTriangles : triangles, Gl.ToRaylib(c.Color));
        GlStencil.Where(inner);
        patterns.Paint(c.Pattern, rim ? inset : ring, pose, c.Color);
        if (shadow == Vector2.Zero) return;
        GlStencil.WhereNeither(inner);
        PaintShadow(c, shadow);
    }

    private const float LargeShapePixels = 40000f;

    private static float PixelArea(List<Vector2> pixels) => MathF.Abs(ShapeGeometry.SignedArea2(pixels)) * 0.5f;

    private void PaintShadow(in DrawCommand c, Vector2 shadow)
    {
        shadowPx.Clear();
        foreach (var p in ringPx) shadowPx.Add(p + shadow);
        Gl.Fill(shadowPx, triangles, Gl.ToRaylib(new Color(0, 0, 0, ShadowAlpha * MathF.Max(c.Color.A, c.OutlineColor.A))));
    }

    private void PaintStenciled(in DrawCommand c, DrawList list, in Affine2 pose, bool rim, Vector2 shadow)
    {
        // Every area is marked with a value no other pixel holds since the last clear, so one test
        // against it picks the area out. The values are reserved up front: running out clears the stencil.
        float holeRim = rim ? c.OutlineWidth : 0;
        bool holes = c.HolesCount > 0, pattern = c.Pattern != 0;
        int first = ReserveStencil((shadow != Vector2.Zero && holes ? 1 : 0) + (holes ? 1 : 0) + (pattern ? 1 : 0));
        if (shadow != Vector2.Zero)
        {
            if (holes)
            {
                // The shadow has holes of its own, where the plate's holes cast none.
                int shadowHoles = first++;
                GlStencil.Mark(shadowHoles);
                PunchHoles(c, list, pose, holeRim, shadow);
                GlStencil.WhereNot(shadowHoles);
            }
            else GlStencil.Pass();
            PaintShadow(c, shadow);
        }

        int punched = holes ? first++ : 0, inner = pattern ? first++ : 0;
        var fillPx = rim ? insetPx : ringPx;
        var fillTriangles = rim ? insetTriangles : triangles;
        if (pattern)
        {
            // The pattern's marks run past the shape: they are clipped to its inside.
            GlStencil.Mark(inner);
            Gl.Fill(fillPx, fillTriangles, Opaque);
        }
        if (holes)
        {
            GlStencil.Mark(punched);
            PunchHoles(c, list, pose, holeRim, Vector2.Zero);
        }

        if (pattern) GlStencil.Where(inner);
        else GlStencil.WhereNot(punched);
        Gl.Fill(fillPx, fillTriangles, Gl.ToRaylib(c.Color));
        if (pattern) patterns.Paint(c.Pattern, rim ? inset : ring, pose, c.Color);
        if (!rim) return;

        if (holes) GlStencil.WhereNot(punched);
        else GlStencil.Pass();
        Gl.Band(ringPx, insetPx, Gl.ToRaylib(c.OutlineColor));
        if (!holes) return;
        // Each hole's own rim sits in the disc its punch marked.
        GlStencil.Where(punched);
        var rimColor = Gl.ToRaylib(c.OutlineColor);
        for (int i = 0; i < c.HolesCount; i++)
        {
            var h = list.Holes[c.HolesStart + i];
            int n = ShapeGeometry.CircleSegments((h.Z + holeRim) * pose.Scale);
            HoleRing(pose, h, h.Z + holeRim, circleA, n, Vector2.Zero);
            HoleRing(pose, h, h.Z, circleB, n, Vector2.Zero);
            Gl.Band(circleA, circleB, rimColor);
        }
    }

    private void PunchHoles(in DrawCommand c, DrawList list, in Affine2 pose, float rimWidth, Vector2 shift)
    {
        for (int i = 0; i < c.HolesCount; i++)
        {
            var h = list.Holes[c.HolesStart + i];
            HoleRing(pose, h, h.Z + rimWidth, circleA, 0, shift);
            ShapeGeometry.Triangulate(circleA, circleTriangles, work);
            Gl.Fill(circleA, circleTriangles, Opaque);
        }
    }

    /// <summary>A stencil value no shape has used since the last clear.</summary>
    private int NextStencil() => ReserveStencil(1);

    /// <summary>
    /// The first of <paramref name="count"/> stencil values no shape has used since the last clear. Each
    /// value v also keeps v + <see cref="GlStencil.Second"/> for a second area of the same shape.
    /// </summary>
    private int ReserveStencil(int count)
    {
        if (nextStencil + count > GlStencil.Second)
        {
            GlStencil.Clear();
            nextStencil = 1;
        }
        int first = nextStencil;
        nextStencil += count;
        return first;
    }

    /// <summary>Starts a frame: the stencil was cleared, every value is free again.</summary>
    public void BeginFrame() => nextStencil = 1;

    private float MaxRim()
    {
        // A rim never eats more than a third of the shape's narrower half.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in ring)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return MathF.Min(maxX - minX, maxY - minY) / 6f;
    }

    private bool BuildRing(in DrawCommand c, DrawList list, float ppu)
    {
        switch (c.Kind)
        {
            case DrawKind.Circle:
                if (c.Size.X <= 0) return false;
                ShapeGeometry.Circle(ring, Vector2.Zero, c.Size.X, ppu);
                return true;
            case DrawKind.Polygon:
                if (c.PointsCount < 3) return false;
                ring.Clear();
                for (int i = 0; i < c.PointsCount; i++) ring.Add(list.Points[c.PointsStart + i]);
                ShapeGeometry.RemoveRepeats(ring);
                ShapeGeometry.MakeCounterClockwise(ring);
                return true;
            default:
                if (c.Size.X <= 0 || c.Size.Y <= 0) return false;
                ShapeGeometry.RoundedBox(ring, c.Size, c.CornerRadius, ppu);
                return true;
        }
    }

    private static void HoleRing(in Affine2 pose, Vector3 hole, float radius, List<Vector2> output, int n, Vector2 shift)
    {
        if (n == 0) n = ShapeGeometry.CircleSegments(radius * pose.Scale);
        ShapeGeometry.Circle(output, new Vector2(hole.X, hole.Y), radius, n);
        for (int i = 0; i < output.Count; i++) output[i] = pose.Apply(output[i]) + shift;
    }

    private static Vector2 ShadowPixels(in DrawCommand c, in ViewMapping view)
    {
        if (c.ShadowOffset == Vector2.Zero) return Vector2.Zero;
        float k = view.UnitScale(c.Space);
        return c.Space == DrawSpace.World ? new Vector2(c.ShadowOffset.X * k, -c.ShadowOffset.Y * k) : c.ShadowOffset * k;
    }

    private static void Map(in Affine2 pose, List<Vector2> local, List<Vector2> pixels)
    {
        pixels.Clear();
        foreach (var p in local) pixels.Add(pose.Apply(p));
    }
}
