namespace Anvil;

/// <summary>
/// Splits a simple polygon outline into convex pieces Aether accepts: a convex outline becomes fans of
/// at most <see cref="MaxVertices"/> corners, a concave one is ear-clipped into triangles.
/// </summary>
public static class ConvexDecomposition
{
    /// <summary>Aether's limit of corners per polygon shape.</summary>
    public const int MaxVertices = 8;

    private const float MinArea = 1e-7f;

    /// <summary>Convex pieces, counter-clockwise; empty when the outline encloses no area. Sets
    /// <paramref name="simple"/> false when the outline had to be cut up blindly (it crosses itself).</summary>
    public static List<Vector2[]> Split(ReadOnlySpan<Vector2> outline, out bool simple)
    {
        simple = true;
        var pieces = new List<Vector2[]>();
        var pts = new List<Vector2>(outline.Length);
        foreach (var p in outline)
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-12f) pts.Add(p);
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 3) return pieces;

        float area = SignedArea(pts);
        if (MathF.Abs(area) < MinArea) return pieces;
        if (area < 0) pts.Reverse();

        if (IsConvex(pts))
        {
            Fan(pts, pieces);
            return pieces;
        }
        simple = EarClip(pts, pieces);
        return pieces;
    }

    private static void Fan(List<Vector2> pts, List<Vector2[]> pieces)
    {
        if (pts.Count <= MaxVertices)
        {
            pieces.Add(pts.ToArray());
            return;
        }
        // Fans sharing corner 0: each holds corner 0 and a run of MaxVertices-1 corners overlapping by one.
        for (int start = 1; start < pts.Count - 1; start += MaxVertices - 2)
        {
            int end = Math.Min(start + MaxVertices - 2, pts.Count - 1);
            var piece = new Vector2[end - start + 2];
            piece[0] = pts[0];
            for (int i = start; i <= end; i++) piece[i - start + 1] = pts[i];
            pieces.Add(piece);
        }
    }

    private static bool EarClip(List<Vector2> pts, List<Vector2[]> pieces)
    {
        var ring = new List<Vector2>(pts);
        bool simple = true;
        while (ring.Count > 3)
        {
            int ear = FindEar(ring);
            if (ear < 0)
            {
                // No ear: the outline crosses itself. Cut off corners blindly so play goes on.
                simple = false;
                ear = 1;
            }
            var a = ring[(ear - 1 + ring.Count) % ring.Count];
            var b = ring[ear];
            var c = ring[(ear + 1) % ring.Count];
            AddTriangle(a, b, c, pieces);
            ring.RemoveAt(ear);
        }
        AddTriangle(ring[0], ring[1], ring[2], pieces);
        return simple;
    }

    private static int FindEar(List<Vector2> ring)
    {
        int n = ring.Count;
        for (int i = 0; i < n; i++)
        {
            var a = ring[(i - 1 + n) % n];
            var b = ring[i];
            var c = ring[(i + 1) % n];
            if (Cross(a, b, c) <= 0) continue; // reflex or flat corner
            bool empty = true;
            for (int j = 0; j < n && empty; j++)
            {
                var p = ring[j];
                if (p == a || p == b || p == c) continue;
                if (InTriangle(p, a, b, c)) empty = false;
            }
            if (empty) return i;
        }
        return -1;
    }

    private static void AddTriangle(Vector2 a, Vector2 b, Vector2 c, List<Vector2[]> pieces)
    {
        float cross = Cross(a, b, c);
        if (MathF.Abs(cross) * 0.5f < MinArea) return;
        pieces.Add(cross > 0 ? [a, b, c] : [a, c, b]);
    }

    private static bool IsConvex(List<Vector2> pts)
    {
        int n = pts.Count;
        for (int i = 0; i < n; i++)
            if (Cross(pts[i], pts[(i + 1) % n], pts[(i + 2) % n]) < -1e-9f) return false;
        return true;
    }

    private static float SignedArea(List<Vector2> pts)
    {
        float a = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0;
}
