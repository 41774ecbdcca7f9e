using System.Numerics;

namespace Zarvek;

/// <summary>
/// Where a locked hole's tab hangs: under the hole unless that covers a neighbouring screw or hole
/// (or leaves the board), then above it, then to its left or right; where every side is crowded, the
/// side that covers the fewest. Worked out once when a level is built, in the board's units.
/// </summary>
public static class LockTabPlacement
{
    /// <summary>The sides tried, in order, as offsets from the hole's centre.</summary>
    public static readonly Vector2[] Sides = [new(0f, -0.7f), new(0f, 0.7f), new(-0.95f, 0f), new(0.95f, 0f)];

    /// <summary>Radius kept clear round a neighbouring hole: a screw's head in it, with a little room.</summary>
    public const float NeighbourRadius = 0.38f;

    /// <summary>
    /// The offset for the tab of the hole at <paramref name="hole"/> (tab half-size <paramref name="halfTab"/>),
    /// with the other holes at <paramref name="holes"/> (the hole itself among them is skipped) on a board of
    /// half-size <paramref name="halfBoard"/> centred at the origin.
    /// </summary>
    public static Vector2 Choose(Vector2 hole, Vector2 halfTab, IReadOnlyList<Vector2> holes, Vector2 halfBoard)
    {
        var best = Sides[0];
        int fewest = int.MaxValue;
        foreach (var side in Sides)
        {
            var centre = hole + side;
            int covered = 0;
            if (MathF.Abs(centre.X) + halfTab.X > halfBoard.X || MathF.Abs(centre.Y) + halfTab.Y > halfBoard.Y) covered++;
            foreach (var other in holes)
                if (other != hole && Covers(centre, halfTab, other)) covered++;
            if (covered == 0) return side;
            if (covered < fewest)
            {
                fewest = covered;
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
