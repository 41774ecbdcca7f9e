namespace Anvil.Raylib;

/// <summary>
/// Outlines of boxes, circles and polygons as point rings, their inward offsets (rims) and their
/// triangulation (ear clipping for concave shapes). Pure arithmetic on reused buffers.
/// </summary>
public static class ShapeGeometry
{
    /// <summary>Points of a rounded rectangle centred on the origin, counter-clockwise (y up).</summary>
    public static void RoundedBox(List<Vector2> output, Vector2 size, float radius, float pixelsPerUnit)
    {
        output.Clear();
        float hw = size.X * 0.5f, hh = size.Y * 0.5f;
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(hw, hh)));
        if (radius * pixelsPerUnit < 0.75f)
        {
            output.Add(new(hw, -hh)); output.Add(new(hw, hh)); output.Add(new(-hw, hh)); output.Add(new(-hw, -hh));
            return;
        }
        int seg = Math.Clamp((int)MathF.Ceiling(radius * pixelsPerUnit / 2.5f), 2, 16);
        ReadOnlySpan<Vector2> centres = [new(hw - radius, -hh + radius), new(hw - radius, hh - radius), new(-hw + radius, hh - radius), new(-hw + radius, -hh + radius)];
        for (int corner = 0; corner < 4; corner++)
        {
            float start = -MathF.PI / 2 + corner * MathF.PI / 2;
            for (int i = 0; i <= seg; i++)
            {
                float a = start + i * (MathF.PI / 2) / seg;
                AddDistinct(output, centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
        // Fully round ends meet their neighbours exactly: drop the repeated point that closes the ring.
        if (output.Count > 1 && Vector2.DistanceSquared(output[0], output[^1]) < 1e-10f) output.RemoveAt(output.Count - 1);
    }

    private static void AddDistinct(List<Vector2> output, Vector2 p)
    {
        if (output.Count > 0 && Vector2.DistanceSquared(output[^1], p) < 1e-10f) return;
        output.Add(p);
    }

    /// <summary>Removes repeated neighbouring points (a zero-length edge has no direction to offset).</summary>
    public static void RemoveRepeats(List<Vector2> ring)
    {
        for (int i = ring.Count - 1; i > 0 && ring.Count > 3; i--)
            if (Vector2.DistanceSquared(ring[i], ring[i - 1]) < 1e-10f) ring.RemoveAt(i);
        if (ring.Count > 3 && Vector2.DistanceSquared(ring[0], ring[^1]) < 1e-10f) ring.RemoveAt(ring.Count - 1);
    }

    /// <summary>Points of a circle around <paramref name="centre"/>, counter-clockwise, dense enough to look round.</summary>
    public static void Circle(List<Vector2> output, Vector2 centre, float radius, float pixelsPerUnit) =>
        Circle(output, centre, radius, CircleSegments(radius * pixelsPerUnit));

    /// <summary>Points of a circle with exactly <paramref name="n"/> corners (rings of equal count can be banded).</summary>
    public static void Circle(List<Vector2> output, Vector2 centre, float radius, int n)
    {
        output.Clear();
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            output.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    public static int CircleSegments(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(radiusPixels * MathF.Tau / 5f), 12, 96);

    /// <summary>Twice the signed area: positive for counter-clockwise rings (y up).</summary>
    public static float SignedArea2(List<Vector2> ring)
    {
        float a = 0;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            a += ring[j].X * ring[i].Y - ring[i].X * ring[j].Y;
        return a;
    }

    /// <summary>Reverses a clockwise ring so every ring downstream is counter-clockwise.</summary>
    public static void MakeCounterClockwise(List<Vector2> ring)
    {
        if (SignedArea2(ring) < 0) ring.Reverse();
    }

    /// <summary>
    /// The ring moved inward by <paramref name="distance"/> (mitred corners, the miter capped at
    /// four times the distance so spikes stay tame). <paramref name="ring"/> must be counter-clockwise.
    /// </summary>
    public static void Inset(List<Vector2> ring, float distance, List<Vector2> output)
    {
        output.Clear();
        int n = ring.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = ring[(i + n - 1) % n];
            var p = ring[i];
            var next = ring[(i + 1) % n];
            var n0 = LeftNormal(p - prev);
            var n1 = LeftNormal(next - p);
            var bisector = n0 + n1;
            float len = bisector.Length();
            if (len < 1e-6f) { output.Add(p + n0 * distance); continue; }
            bisector /= len;
            float cos = MathF.Max(Vector2.Dot(bisector, n1), 0.25f);
            output.Add(p + bisector * (distance / cos));
        }
    }

    private static Vector2 LeftNormal(Vector2 d)
    {
        float len = d.Length();
        return len < 1e-9f ? Vector2.Zero : new Vector2(-d.Y / len, d.X / len);
    }

    /// <summary>True when every turn of the ring goes the way of its winding (<paramref name="sign"/> 1 counter-clockwise, -1 clockwise).</summary>
    public static bool IsConvex(List<Vector2> ring, float sign = 1f)
    {
        int n = ring.Count;
        for (int i = 0; i < n; i++)
        {
            var a = ring[i]; var b = ring[(i + 1) % n]; var c = ring[(i + 2) % n];
            if (sign * Cross(b - a, c - b) < -1e-7f) return false;
        }
        return true;
    }

    /// <summary>
    /// Triangles covering a simple ring of either winding, as index triples into it: a fan when convex,
    /// ear clipping otherwise. <paramref name="work"/> is scratch space.
    /// </summary>
    public static void Triangulate(List<Vector2> ring, List<int> triangles, List<int> work)
    {
        triangles.Clear();
        int n = ring.Count;
        if (n < 3) return;
        float sign = SignedArea2(ring) < 0 ? -1f : 1f;
        if (IsConvex(ring, sign))
        {
            for (int i = 1; i < n - 1; i++) { triangles.Add(0); triangles.Add(i); triangles.Add(i + 1); }
            return;
        }
        work.Clear();
        for (int i = 0; i < n; i++) work.Add(i);
        int guard = n * n;
        int k = 0;
        while (work.Count > 3 && guard-- > 0)
        {
            int m = work.Count;
            int ia = work[(k + m - 1) % m], ib = work[k % m], ic = work[(k + 1) % m];
            if (IsEar(ring, work, ia, ib, ic, sign))
            {
                triangles.Add(ia); triangles.Add(ib); triangles.Add(ic);
                work.RemoveAt(k % m);
                k = Math.Max(0, k - 1);
            }
            else k = (k + 1) % m;
        }
        if (work.Count == 3) { triangles.Add(work[0]); triangles.Add(work[1]); triangles.Add(work[2]); }
    }

    private static bool IsEar(List<Vector2> ring, List<int> work, int ia, int ib, int ic, float sign)
    {
        Vector2 a = ring[ia], b = ring[ib], c = ring[ic];
        if (sign * Cross(b - a, c - b) <= 0) return false;
        foreach (int j in work)
        {
            if (j == ia || j == ib || j == ic) continue;
            if (InTriangle(ring[j], a, b, c, sign)) return false;
        }
        return true;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float sign) =>
        sign * Cross(b - a, p - a) >= 0 && sign * Cross(c - b, p - b) >= 0 && sign * Cross(a - c, p - c) >= 0;

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>
    /// The part of a convex polygon inside the box from <paramref name="min"/> to <paramref name="max"/>
    /// (Sutherland-Hodgman), written to <paramref name="output"/>; returns its point count, 0 when nothing
    /// is left. Both spans need room for the polygon's count plus four.
    /// </summary>
    public static int ClipToBox(ReadOnlySpan<Vector2> polygon, Vector2 min, Vector2 max, Span<Vector2> output, Span<Vector2> scratch)
    {
        polygon.CopyTo(output);
        int n = polygon.Length;
        n = ClipSide(output, n, scratch, 0, min.X, keepAbove: true);
        n = ClipSide(scratch, n, output, 0, max.X, keepAbove: false);
        n = ClipSide(output, n, scratch, 1, min.Y, keepAbove: true);
        n = ClipSide(scratch, n, output, 1, max.Y, keepAbove: false);
        return n;
    }

    private static int ClipSide(Span<Vector2> input, int n, Span<Vector2> output, int axis, float bound, bool keepAbove)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % n];
            float da = (axis == 0 ? a.X : a.Y) - bound, db = (axis == 0 ? b.X : b.Y) - bound;
            if (!keepAbove) { da = -da; db = -db; }
            if (da >= 0) output[m++] = a;
            if ((da >= 0) != (db >= 0)) output[m++] = a + (b - a) * (da / (da - db));
        }
        return m;
    }
}
