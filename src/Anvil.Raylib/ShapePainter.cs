using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Anvil.Raylib;

/// <summary>
/// Paints boxes, circles and polygons: fill, a rim inside the edge, a drop shadow, a pattern and
/// round see-through holes. Plain shapes go straight to the window; shapes with holes or a pattern
/// are built in the <see cref="LayerTexture"/> first.
/// </summary>
internal sealed class ShapePainter
{
    private const float ShadowAlpha = 0.28f;

    private readonly LayerTexture layer;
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

    public ShapePainter(LayerTexture layer) => this.layer = layer;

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
        if (c.HolesCount > 0 || c.Pattern != 0) PaintLayered(c, list, pose, rim, shadow);
        else PaintDirect(c, rim, shadow);
    }

    private void PaintDirect(in DrawCommand c, bool rim, Vector2 shadow)
    {
        Gl.Normal();
        if (shadow != Vector2.Zero)
        {
            shadowPx.Clear();
            foreach (var p in ringPx) shadowPx.Add(p + shadow);
            Gl.Fill(shadowPx, triangles, Gl.ToRaylib(new Color(0, 0, 0, ShadowAlpha * MathF.Max(c.Color.A, c.OutlineColor.A))));
        }
        if (rim)
        {
            Gl.Fill(insetPx, insetTriangles, Gl.ToRaylib(c.Color));
            Gl.Band(ringPx, insetPx, Gl.ToRaylib(c.OutlineColor));
        }
        else Gl.Fill(ringPx, triangles, Gl.ToRaylib(c.Color));
    }

    private void PaintLayered(in DrawCommand c, DrawList list, in Affine2 pose, bool rim, Vector2 shadow)
    {
        var area = Bounds(ringPx, layer.Width, layer.Height);
        if (area.Width <= 0 || area.Height <= 0) return;
        Rl.BeginTextureMode(layer.Target);
        Gl.LayerErase();
        Gl.Quad(new(area.X, area.Y), new(area.X, area.Y + area.Height), new(area.X + area.Width, area.Y + area.Height), new(area.X + area.Width, area.Y), new Raylib_cs.Color(0, 0, 0, 0));

        Gl.LayerOver();
        if (rim) Gl.Fill(insetPx, insetTriangles, Gl.ToRaylib(c.Color));
        else Gl.Fill(ringPx, triangles, Gl.ToRaylib(c.Color));
        if (c.Pattern != 0)
        {
            Gl.LayerAtop();
            patterns.Paint(c.Pattern, ring, pose, c.Color);
            Gl.LayerOver();
        }
        if (rim) Gl.Band(ringPx, insetPx, Gl.ToRaylib(c.OutlineColor));

        if (c.HolesCount > 0)
        {
            float rimWidth = rim ? c.OutlineWidth : 0;
            Gl.LayerErase();
            for (int i = 0; i < c.HolesCount; i++)
            {
                var h = list.Holes[c.HolesStart + i];
                HoleRing(pose, h, h.Z + rimWidth, circleA);
                ShapeGeometry.Triangulate(circleA, circleTriangles, work);
                Gl.Fill(circleA, circleTriangles, new Raylib_cs.Color(0, 0, 0, 0));
            }
            if (rim)
            {
                Gl.LayerOver();
                var rimColor = Gl.ToRaylib(c.OutlineColor);
                for (int i = 0; i < c.HolesCount; i++)
                {
                    var h = list.Holes[c.HolesStart + i];
                    int n = ShapeGeometry.CircleSegments((h.Z + rimWidth) * pose.Scale);
                    HoleRing(pose, h, h.Z + rimWidth, circleA, n);
                    HoleRing(pose, h, h.Z, circleB, n);
                    Gl.Band(circleA, circleB, rimColor);
                }
            }
        }
        Rl.EndTextureMode();

        Gl.Premultiplied();
        if (shadow != Vector2.Zero)
            layer.Composite(area, shadow, new Raylib_cs.Color(0, 0, 0, (int)(ShadowAlpha * 255)));
        layer.Composite(area, Vector2.Zero, new Raylib_cs.Color(255, 255, 255, 255));
        Gl.Normal();
    }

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

    private static void HoleRing(in Affine2 pose, Vector3 hole, float radius, List<Vector2> output, int n = 0)
    {
        if (n == 0) n = ShapeGeometry.CircleSegments(radius * pose.Scale);
        ShapeGeometry.Circle(output, new Vector2(hole.X, hole.Y), radius, n);
        for (int i = 0; i < output.Count; i++) output[i] = pose.Apply(output[i]);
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

    private static Rectangle Bounds(List<Vector2> pixels, int width, int height)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pixels)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        minX = MathF.Max(0, MathF.Floor(minX) - 2); minY = MathF.Max(0, MathF.Floor(minY) - 2);
        maxX = MathF.Min(width, MathF.Ceiling(maxX) + 2); maxY = MathF.Min(height, MathF.Ceiling(maxY) + 2);
        return new Rectangle(minX, minY, maxX - minX, maxY - minY);
    }
}
