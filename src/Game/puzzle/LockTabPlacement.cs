using System.Numerics;

namespace Zarvek;

/// <summary>
/// Where a locked hole's tab hangs: under the hole unless that covers a neighbouring screw or hole
/// (or leaves the board), then above it, then to its left or right; where every side is crowded, the
/// side that hides least: hanging over the board's rim hides nothing, a free hole less than a screw.
/// Worked out once when a level is built, in the board's units.
/// </summary>
public static class LockTabPlacement
{
    /// <summary>The sides tried, in order, as offsets from the hole's centre.</summary>
    public static readonly Vector2[] Sides = [new(0f, -0.7f), new(0f, 0.7f), new(-0.95f, 0f), new(0.95f, 0f)];

    /// <summary>Radius kept clear round a neighbouring hole: a screw's head in it, with a little room.</summary>
    public const float NeighbourRadius = 0.38f;

    // What a crowded side costs: past the board's edge, over a free hole, over a screw's head.
    private const int OffBoardCost = 1, FreeHoleCost = 2, ScrewCost = 3;

    /// <summary>
    /// The offset for the tab of the hole at <paramref name="hole"/> (tab half-size <paramref name="halfTab"/>),
    /// with the other holes at <paramref name="holes"/> (the hole itself among them is skipped; <paramref name="screwed"/>,
    /// when given, tells which hold a screw) on a board of half-size <paramref name="halfBoard"/> centred at the origin.
    /// </summary>
    public static Vector2 Choose(Vector2 hole, Vector2 halfTab, IReadOnlyList<Vector2> holes, Vector2 halfBoard, IReadOnlyList<bool>? screwed = null)
    {
        var best = Sides[0];
        int least = int.MaxValue;
        foreach (var side in Sides)
        {
            var centre = hole + side;
            int cost = 0;
            if (MathF.Abs(centre.X) + halfTab.X > halfBoard.X || MathF.Abs(centre.Y) + halfTab.Y > halfBoard.Y) cost += OffBoardCost;
            for (int i = 0; i < holes.Count; i++)
                if (holes[i] != hole && Covers(centre, halfTab, holes[i])) cost += screwed is not null && i < screwed.Count && screwed[i] ? ScrewCost : FreeHoleCost;
            if (cost == 0) return side;
            if (cost < least)
            {
                least = cost;
                best = side;
            }
        }
        return best;
    }

    private static bool Covers(Vector2 centre, Vector2 halfTab, Vector2 other)
    {
        var nearest = Vector2.Clamp(other, centre - halfTab, centre + halfTab);
        return Vector2.DistanceSquared(nearest, other) < NeighbourRadius * NeighbourRadius;
    }
}
