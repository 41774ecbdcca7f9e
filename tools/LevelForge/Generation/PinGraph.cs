// The pin rule without physics, for boards whose plates never move while they stand: which board holes
// each plate is pinned through and which it covers without a hole. Searching it takes microseconds a
// position, so the generator can weigh thousands of layouts before the real solver sees one.
using System.Numerics;
using Zarvek;

namespace LevelForge.Generation;

/// <summary>
/// A board as "plates x holes": each plate stands while a screw sits in one of its <see cref="Pins"/>;
/// a standing plate blocks the holes it covers without a hole of its own (<see cref="Blocks"/>). Holes are
/// numbered as in the template (at most 64); no plate swings, so this is the whole rule.
/// </summary>
public sealed class PinGraph
{
    public const int MaxHoles = 64, MaxPlates = 64;

    public PinGraph(ulong[] pins, ulong[] blocks, ulong screws, int holes)
    {
        Pins = pins;
        Blocks = blocks;
        Screws = screws;
        Holes = holes;
    }

    /// <summary>Per plate, the board holes where it has a hole lined up.</summary>
    public ulong[] Pins { get; }

    /// <summary>Per plate, the board holes it covers without a hole.</summary>
    public ulong[] Blocks { get; }

    /// <summary>The holes with a screw at the start.</summary>
    public ulong Screws { get; }

    public int Holes { get; }

    public int Plates => Pins.Length;

    /// <summary>
    /// The graph of a template, or null when the quick rule cannot stand for it: too many holes or plates,
    /// locks, saws, keys, bombs, or a screw that does not pass through every plate over its hole.
    /// </summary>
    public static PinGraph? Of(LevelTemplate template)
    {
        int n = template.holes.Count;
        if (n > MaxHoles || template.plates.Count > MaxPlates || template.saws.Count > 0 || template.keys.Count > 0) return null;
        foreach (var hole in template.holes)
            if (hole.isLocked || hole.isLockAll || hole.adsLocked) return null;
        var pins = new ulong[template.plates.Count];
        var blocks = new ulong[template.plates.Count];
        for (int p = 0; p < template.plates.Count; p++)
        {
            var plate = template.plates[p];
            if (plate.bomb is not null) return null;
            var pieces = PlateShapes.ColliderPieces(plate);
            for (int h = 0; h < n; h++)
            {
                var centre = PlateShapes.Vec(template.holes[h].pos);
                if (HasHoleAt(plate, centre)) pins[p] |= 1UL << h;
                else if (Covers(pieces, centre, CoverRadius(template.holes[h]))) blocks[p] |= 1UL << h;
            }
        }
        ulong screws = 0;
        foreach (var screw in template.screws)
        {
            if ((screws & (1UL << screw.hole)) != 0) return null;
            screws |= 1UL << screw.hole;
            int through = 0;
            for (int p = 0; p < pins.Length; p++)
            {
                if ((blocks[p] & (1UL << screw.hole)) != 0) return null;
                if ((pins[p] & (1UL << screw.hole)) != 0) through++;
            }
            if (through != screw.through.Count) return null;
        }
        return new PinGraph(pins, blocks, screws, n);
    }

    /// <summary>Board-unit radius of the circle the pin rule searches around a board hole.</summary>
    public static float CoverRadius(HoleRecord hole) => hole.scale * ScrewPlayerInput.CoverRadiusFactor;

    private static bool HasHoleAt(PlateRecord plate, Vector2 centre)
    {
        for (int i = 0; i < plate.holes.Count; i++)
            if (Vector2.Distance(PlateShapes.HoleCentre(plate, i)!.Value, centre) <= GeometryRules.LineUpTolerance) return true;
        return false;
    }

    private static bool Covers(List<Vector2[]> pieces, Vector2 centre, float radius)
    {
        foreach (var piece in pieces)
            if (PlateShapes.Contains(piece, centre) || PlateShapes.DistanceToEdge(piece, centre) < radius) return true;
        return false;
    }
}
