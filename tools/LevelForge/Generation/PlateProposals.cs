using System.Numerics;
using Zarvek;

namespace LevelForge.Generation;

/// <summary>A plate the generator has placed: its outline for the geometry checks, its holes as grid points and its template record.</summary>
public sealed class PlacedPlate
{
    public required PlateKinds Kind { get; init; }

    public required Outline Outline { get; init; }

    /// <summary>Grid points (indices) the plate has a hole over.</summary>
    public required List<int> Holes { get; init; }

    /// <summary>The record without its holes and colour; positions are board units.</summary>
    public required PlateRecord Record { get; init; }

    public int Layer { get; set; }
}

/// <summary>Plate outlines on the hole grid: bars, circles and wheels, triangles, other polygons, L and T shapes.</summary>
public static class PlateProposals
{
    /// <summary>Plate hole centre to the plate's edge: room for the see-through hole and a rim.</summary>
    public const float HoleMargin = 0.5f;

    public const float BarCorner = 0.35f;

    // Grid offsets of the polygon plates: (column, row) steps from a base point.
    private static readonly (int, int)[][] Triangles =
    [
        [(0, 0), (2, 0), (1, 2)],
        [(0, 0), (1, 0), (0, 1)],
        [(0, 0), (2, 0), (0, 2)],
        [(0, 0), (2, 0), (1, 1)],
        [(0, 0), (2, 1), (0, 2)],
    ];

    private static readonly (int, int)[][] Polygons =
    [
        [(0, 0), (1, 0), (1, 1), (0, 1)],
        [(0, 0), (2, 0), (2, 1), (1, 2), (0, 1)],
        [(0, 1), (1, 0), (2, 0), (3, 1), (2, 2), (1, 2)],
        [(1, 0), (2, 1), (1, 2), (0, 1)],
        [(0, 0), (2, 0), (3, 1), (1, 1)],
        [(0, 0), (2, 0), (2, 1), (0, 1)],
    ];

    /// <summary>Picks an outline of one of <paramref name="kinds"/> at a random place on the grid; null when it does not fit.</summary>
    public static PlacedPlate? Propose(Random rng, HoleGrid grid, PlateKinds kinds, int maxHoles)
    {
        var choices = Enum.GetValues<PlateKinds>().Where(k => k is not (PlateKinds.None or PlateKinds.All) && kinds.HasFlag(k)).ToArray();
        if (choices.Length == 0) return null;
        var kind = choices[rng.Next(choices.Length)];
        int symmetry = rng.Next(8);
        int baseColumn = rng.Next(grid.Columns), baseRow = rng.Next(grid.Rows);
        return kind switch
        {
            PlateKinds.Bar => Bar(rng, grid, baseColumn, baseRow, maxHoles),
            PlateKinds.Circle => Circle(rng, grid, baseColumn, baseRow, maxHoles),
            PlateKinds.Triangle => Hull(kind, grid, Triangles[rng.Next(Triangles.Length)], symmetry, baseColumn, baseRow, maxHoles),
            PlateKinds.Polygon => Hull(kind, grid, Polygons[rng.Next(Polygons.Length)], symmetry, baseColumn, baseRow, maxHoles),
            PlateKinds.LShape => LShape(rng, grid, symmetry, baseColumn, baseRow),
            _ => TShape(rng, grid, symmetry, baseColumn, baseRow),
        };
    }

    private static (int, int) Transform((int C, int R) step, int symmetry)
    {
        var (c, r) = step;
        if ((symmetry & 4) != 0) c = -c;
        for (int k = 0; k < (symmetry & 3); k++) (c, r) = (-r, c);
        return (c, r);
    }

    private static List<int>? Points(HoleGrid grid, IEnumerable<(int, int)> steps, int symmetry, int baseColumn, int baseRow)
    {
        var list = new List<int>();
        foreach (var step in steps)
        {
            var (c, r) = Transform(step, symmetry);
            int index = grid.Index(baseColumn + c, baseRow + r);
            if (index < 0) return null;
            list.Add(index);
        }
        return list;
    }

    private static PlacedPlate? Bar(Random rng, HoleGrid grid, int column, int row, int maxHoles)
    {
        (int, int)[] directions = [(1, 0), (0, 1), (1, 1), (1, -1)];
        var (dc, dr) = directions[rng.Next(directions.Length)];
        int holes = Math.Clamp(2 + rng.Next(Math.Max(1, maxHoles - 1)), 2, Math.Max(2, maxHoles));
        // Long diagonals cross too many neighbours to read well.
        if (dc != 0 && dr != 0) holes = Math.Min(holes, 3);
        var sites = new List<int>();
        for (int k = 0; k < holes; k++)
        {
            int index = grid.Index(column + k * dc, row + k * dr);
            if (index < 0) return null;
            sites.Add(index);
        }
        var a = grid.Point(sites[0]);
        var b = grid.Point(sites[^1]);
        var centre = (a + b) / 2f;
        float angle = MathF.Atan2(b.Y - a.Y, b.X - a.X);
        float length = Vector2.Distance(a, b) + 2 * HoleMargin;
        float width = 2 * HoleMargin;
        var record = new PlateRecord
        {
            shape = "box",
            pos = [centre.X, centre.Y],
            rotation = angle * 180f / MathF.PI,
            size = [length, width],
            corner = BarCorner,
        };
        return new PlacedPlate { Kind = PlateKinds.Bar, Outline = RoundedBox(centre, length, width, angle, BarCorner), Holes = sites, Record = record };
    }

    private static PlacedPlate? Circle(Random rng, HoleGrid grid, int column, int row, int maxHoles)
    {
        int centreIndex = grid.Index(column, row);
        if (centreIndex < 0) return null;
        var centre = grid.Point(centreIndex);
        var sites = new List<int>();
        float radius;
        if (rng.Next(2) == 0 || maxHoles < 2)
        {
            // A disc on one screw: it turns on it but never swings off.
            radius = HoleMargin + 0.15f + 0.2f * (float)rng.NextDouble();
            sites.Add(centreIndex);
        }
        else
        {
            // A wheel: holes on its rim at the four neighbours, and often one in the middle.
            radius = grid.Spacing + HoleMargin;
            var neighbours = new List<int>();
            foreach (var (dc, dr) in new[] { (1, 0), (0, 1), (-1, 0), (0, -1) })
            {
                int index = grid.Index(column + dc, row + dr);
                if (index < 0) return null;
                neighbours.Add(index);
            }
            int take = Math.Clamp(2 + rng.Next(3), 2, Math.Min(4, maxHoles));
            Shuffle(rng, neighbours);
            sites.AddRange(neighbours.Take(take));
            if (rng.Next(2) == 0) sites.Add(centreIndex);
        }
        var record = new PlateRecord { shape = "circle", pos = [centre.X, centre.Y], radius = radius };
        return new PlacedPlate { Kind = PlateKinds.Circle, Outline = Outline.Circle(centre, radius), Holes = sites, Record = record };
    }

    private static PlacedPlate? Hull(PlateKinds kind, HoleGrid grid, (int, int)[] shape, int symmetry, int column, int row, int maxHoles)
    {
        var sites = Points(grid, shape, symmetry, column, row);
        if (sites is null) return null;
        var anchors = sites.Select(grid.Point).ToList();
        var outline = Outline.RoundedHull(anchors, HoleMargin, 2);
        // A polygon wider than its holes allow is kept only if the cap leaves it a screw on each corner it needs.
        if (sites.Count > Math.Max(3, maxHoles + 1)) return null;
        return new PlacedPlate { Kind = kind, Outline = outline, Holes = sites, Record = PolygonRecord(outline) };
    }

    private static PlacedPlate? LShape(Random rng, HoleGrid grid, int symmetry, int column, int row)
    {
        int p = 1 + rng.Next(2), q = 1 + rng.Next(2);
        var steps = new List<(int, int)> { (0, 0), (p, 0), (0, q) };
        var sites = Points(grid, steps, symmetry, column, row);
        if (sites is null) return null;
        float s = grid.Spacing, m = HoleMargin;
        // The inside corner first: every point of the L can be seen from it.
        var ring = new List<Vector2>
        {
            new(m, m), new(m, q * s + m), new(-m, q * s + m), new(-m, -m), new(p * s + m, -m), new(p * s + m, m),
        };
        return Concave(PlateKinds.LShape, grid, sites, ring, symmetry, column, row);
    }

    private static PlacedPlate? TShape(Random rng, HoleGrid grid, int symmetry, int column, int row)
    {
        int q = 1 + rng.Next(2);
        var steps = new List<(int, int)> { (-1, 0), (1, 0), (0, -q) };
        if (rng.Next(2) == 0) steps.Add((0, 0));
        var sites = Points(grid, steps, symmetry, column, row);
        if (sites is null) return null;
        float s = grid.Spacing, m = HoleMargin;
        // The corner where the stem meets the bar first: every point of the T can be seen from it.
        var ring = new List<Vector2>
        {
            new(-m, -m), new(-m, -q * s - m), new(m, -q * s - m), new(m, -m), new(s + m, -m), new(s + m, m), new(-s - m, m), new(-s - m, -m),
        };
        return Concave(PlateKinds.TShape, grid, sites, ring, symmetry, column, row);
    }

    private static PlacedPlate Concave(PlateKinds kind, HoleGrid grid, List<int> sites, List<Vector2> localRing, int symmetry, int column, int row)
    {
        var origin = grid.Point(grid.Index(column, row));
        var ring = new List<Vector2>();
        foreach (var v in localRing)
        {
            var w = v;
            if ((symmetry & 4) != 0) w = new Vector2(-w.X, w.Y);
            for (int k = 0; k < (symmetry & 3); k++) w = new Vector2(-w.Y, w.X);
            ring.Add(origin + w);
        }
        // A mirror turns the ring clockwise; reversing keeps the seeing corner first.
        if ((symmetry & 4) != 0)
        {
            var first = ring[0];
            ring.RemoveAt(0);
            ring.Reverse();
            ring.Insert(0, first);
        }
        var outline = new Outline(ring);
        return new PlacedPlate { Kind = kind, Outline = outline, Holes = sites, Record = PolygonRecord(outline) };
    }

    private static PlateRecord PolygonRecord(Outline outline)
    {
        var centre = outline.Centroid();
        return new PlateRecord
        {
            shape = "polygon",
            pos = [Round(centre.X), Round(centre.Y)],
            points = outline.Points.Select(p => new[] { Round(p.X - Round(centre.X)), Round(p.Y - Round(centre.Y)) }).ToList(),
        };
    }

    public static float Round(float v) => MathF.Round(v, 3);

    public static Outline RoundedBox(Vector2 centre, float length, float width, float angle, float corner)
    {
        float hx = length / 2 - corner, hy = width / 2 - corner;
        var (sin, cos) = MathF.SinCos(angle);
        Vector2 At(float x, float y) => centre + new Vector2(x * cos - y * sin, x * sin + y * cos);
        return Outline.RoundedHull([At(-hx, -hy), At(hx, -hy), At(hx, hy), At(-hx, hy)], corner, 3);
    }

    public static void Shuffle<T>(Random rng, IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
