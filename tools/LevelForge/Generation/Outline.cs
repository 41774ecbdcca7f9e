using System.Numerics;

namespace LevelForge.Generation;

/// <summary>A plate's outline as a closed counter-clockwise polygon in board units, for the generator's geometry checks.</summary>
public sealed class Outline
{
    private readonly Vector2[] points;

    public Outline(IReadOnlyList<Vector2> ring)
    {
        points = ring.ToArray();
        if (SignedArea() < 0) Array.Reverse(points);
    }

    public IReadOnlyList<Vector2> Points => points;

    public float SignedArea()
    {
        float a = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Distance from <paramref name="p"/> to the edge: negative inside, positive outside.</summary>
    public float SignedDistance(Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            best = MathF.Min(best, SegmentDistance(p, a, b));
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    /// <summary>The smallest gap between the two outlines; 0 or less when they touch or overlap.</summary>
    public float Gap(Outline other)
    {
        float gap = float.MaxValue;
        foreach (var p in Samples()) gap = MathF.Min(gap, other.SignedDistance(p));
        foreach (var p in other.Samples()) gap = MathF.Min(gap, SignedDistance(p));
        return gap;
    }

    /// <summary>Points along the edge, no more than 0.1 apart, so crossing edges are seen too.</summary>
    private IEnumerable<Vector2> Samples()
    {
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 0.1f));
            for (int k = 0; k < n; k++) yield return Vector2.Lerp(a, b, k / (float)n);
        }
    }

    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>The area's centre (of mass, for a plate of even thickness).</summary>
    public Vector2 Centroid()
    {
        float a = 0;
        var c = Vector2.Zero;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Length];
            float cross = p.X * q.Y - q.X * p.Y;
            a += cross;
            c += (p + q) * cross;
        }
        return a == 0 ? points[0] : c / (3f * a);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static Outline Circle(Vector2 centre, float radius, int segments = 32)
    {
        var ring = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            ring[i] = centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return new Outline(ring);
    }

    /// <summary>The convex hull of <paramref name="anchors"/> grown by <paramref name="margin"/>, its corners cut round.</summary>
    public static Outline RoundedHull(IReadOnlyList<Vector2> anchors, float margin, int cornerSteps = 3)
    {
        var hull = ConvexHull(anchors);
        var ring = new List<Vector2>();
        for (int i = 0; i < hull.Count; i++)
        {
            var prev = hull[(i + hull.Count - 1) % hull.Count];
            var at = hull[i];
            var next = hull[(i + 1) % hull.Count];
            // Outward normals of the two edges meeting here; the corner sweeps from one to the other.
            float a0 = Angle(Normal(prev, at));
            float a1 = Angle(Normal(at, next));
            if (a1 < a0) a1 += MathF.Tau;
            for (int k = 0; k <= cornerSteps; k++)
            {
                float a = a0 + (a1 - a0) * k / cornerSteps;
                ring.Add(at + margin * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        }
        return new Outline(ring);
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        return new Vector2(d.Y, -d.X);
    }

    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X);

    /// <summary>Counter-clockwise hull; a single point or a line gives its end points.</summary>
    public static List<Vector2> ConvexHull(IReadOnlyList<Vector2> input)
    {
        var pts = input.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (pts.Count < 3) return pts;
        var hull = new List<Vector2>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            foreach (var p in pts)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 1e-6f) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
            pts.Reverse();
        }
        return hull;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
