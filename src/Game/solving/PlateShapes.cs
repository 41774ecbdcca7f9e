// A plate's shape in board units (the template's units, before the board's own scale): the outline
// it is drawn with and the convex pieces it collides with, placed at its position, rotation and scale.
using System.Numerics;
using Anvil;
using Zarvek;

namespace Zarvek.Solving;

public static class PlateShapes
{
    /// <summary>Corners a circle is drawn with here; its outline lies at most 0.12% of the radius inside the true one.</summary>
    private const int CircleCorners = 64;

    /// <summary>Corners per rounded corner of a box.</summary>
    private const int CornerSteps = 8;

    /// <summary>Plate-local point to board units.</summary>
    public static Vector2 ToBoard(PlateRecord plate, Vector2 local)
    {
        var scaled = local * Scale(plate);
        float a = plate.rotation * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return Pos(plate) + new Vector2(scaled.X * c - scaled.Y * s, scaled.X * s + scaled.Y * c);
    }

    /// <summary>The board-unit centre of the plate's hole <paramref name="index"/>, or null when it has no such hole.</summary>
    public static Vector2? HoleCentre(PlateRecord plate, int index) =>
        index >= 0 && index < plate.holes.Count ? ToBoard(plate, Vec(plate.holes[index])) : null;

    /// <summary>The outline the plate is drawn with, counter-clockwise, in board units.</summary>
    public static Vector2[] DrawnOutline(PlateRecord plate)
    {
        var local = new List<Vector2>();
        switch (Kind(plate))
        {
            case ShapeKind.Circle:
                for (int i = 0; i < CircleCorners; i++)
                {
                    float a = 2f * MathF.PI * i / CircleCorners;
                    local.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * plate.radius);
                }
                break;
            case ShapeKind.Polygon:
                foreach (var p in plate.points) local.Add(Vec(p));
                break;
            default:
                RoundedBox(BoxSize(plate), plate.corner, local);
                break;
        }
        return Place(plate, local);
    }

    /// <summary>The convex pieces the plate collides with, in board units.</summary>
    public static List<Vector2[]> ColliderPieces(PlateRecord plate)
    {
        var pieces = new List<Vector2[]>();
        switch (Kind(plate))
        {
            case ShapeKind.Circle:
                // The collider is a circle of the radius times the larger scale, whatever the drawing does.
                var scale = Scale(plate);
                float r = plate.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                var ring = new Vector2[CircleCorners];
                for (int i = 0; i < CircleCorners; i++)
                {
                    float a = 2f * MathF.PI * i / CircleCorners;
                    ring[i] = Pos(plate) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                }
                pieces.Add(ring);
                break;
            case ShapeKind.Polygon:
                var outline = new Vector2[plate.points.Count];
                for (int i = 0; i < outline.Length; i++) outline[i] = Vec(plate.points[i]);
                foreach (var piece in ConvexDecomposition.Split(outline, out _)) pieces.Add(Place(plate, piece));
                break;
            default:
                var h = BoxSize(plate) * 0.5f;
                pieces.Add(Place(plate, [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)]));
                break;
        }
        return pieces;
    }

    /// <summary>How the builder reads the record's shape (an unknown name or too few points is a box).</summary>
    public static ShapeKind Kind(PlateRecord plate) => plate.shape switch
    {
        "circle" => ShapeKind.Circle,
        "polygon" when plate.points.Count >= 3 => ShapeKind.Polygon,
        _ => ShapeKind.RoundedBox,
    };

    /// <summary>True when <paramref name="point"/> lies inside <paramref name="outline"/> (even-odd rule, any simple outline).</summary>
    public static bool Contains(ReadOnlySpan<Vector2> outline, Vector2 point)
    {
        bool inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>The distance from <paramref name="point"/> to the nearest edge of <paramref name="outline"/>.</summary>
    public static float DistanceToEdge(ReadOnlySpan<Vector2> outline, Vector2 point)
    {
        float best = float.MaxValue;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
            best = MathF.Min(best, DistanceToSegment(point, outline[j], outline[i]));
        return best;
    }

    /// <summary>
    /// How deep two convex pieces sink into each other: the smallest overlap of their projections over
    /// every edge normal of both (separating axes); 0 or less when they do not overlap, and then no more
    /// than minus the gap between them.
    /// </summary>
    public static float Penetration(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) =>
        MathF.Min(MinAxisOverlap(a, a, b), MinAxisOverlap(b, a, b));

    /// <summary>
    /// <c>Penetration(a, b) &gt; -gap</c>, stopping at the first axis that parts them by <paramref name="gap"/> or more
    /// (most pairs looked at are apart).
    /// </summary>
    public static bool Within(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, float gap) =>
        MinAxisOverlap(a, a, b, -gap) > -gap && MinAxisOverlap(b, a, b, -gap) > -gap;

    /// <summary>The least overlap of the projections over the edge normals; once it is <paramref name="enough"/> or less, that is returned at once.</summary>
    private static float MinAxisOverlap(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, float enough = float.NegativeInfinity)
    {
        float best = float.MaxValue;
        for (int i = 0, j = edges.Length - 1; i < edges.Length; j = i++)
        {
            var e = edges[i] - edges[j];
            if (e.LengthSquared() < 1e-12f) continue;
            var axis = Vector2.Normalize(new Vector2(-e.Y, e.X));
            var (minA, maxA) = Project(a, axis);
            var (minB, maxB) = Project(b, axis);
            best = MathF.Min(best, MathF.Min(maxA, maxB) - MathF.Max(minA, minB));
            if (best <= enough) return best;
        }
        return best;
    }

    private static (float Min, float Max) Project(ReadOnlySpan<Vector2> points, Vector2 axis)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var p in points)
        {
            float d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return (min, max);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static void RoundedBox(Vector2 size, float corner, List<Vector2> into)
    {
        var h = size * 0.5f;
        float r = Math.Clamp(corner, 0f, MathF.Min(h.X, h.Y));
        Span<Vector2> centres = [new(h.X - r, -h.Y + r), new(h.X - r, h.Y - r), new(-h.X + r, h.Y - r), new(-h.X + r, -h.Y + r)];
        for (int c = 0; c < 4; c++)
        {
            float start = -MathF.PI / 2f + c * MathF.PI / 2f;
            for (int s = 0; s <= CornerSteps; s++)
            {
                float a = start + s * (MathF.PI / 2f) / CornerSteps;
                into.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
    }

    private static Vector2[] Place(PlateRecord plate, IReadOnlyList<Vector2> local)
    {
        var placed = new Vector2[local.Count];
        for (int i = 0; i < placed.Length; i++) placed[i] = ToBoard(plate, local[i]);
        // A mirroring scale turns the outline round; keep every outline counter-clockwise.
        var scale = Scale(plate);
        if (scale.X * scale.Y < 0) Array.Reverse(placed);
        return placed;
    }

    private static Vector2 BoxSize(PlateRecord plate) => new(At(plate.size, 0, 2f), At(plate.size, 1, 1f));

    private static Vector2 Scale(PlateRecord plate) => new(At(plate.scale, 0, 1f), At(plate.scale, 1, 1f));

    private static Vector2 Pos(PlateRecord plate) => Vec(plate.pos);

    internal static Vector2 Vec(float[]? xy) => new(At(xy, 0, 0f), At(xy, 1, 0f));

    private static float At(float[]? values, int i, float fallback) => values is not null && values.Length > i ? values[i] : fallback;
}
