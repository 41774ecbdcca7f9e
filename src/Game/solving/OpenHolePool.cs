// Screws alike in open holes. A screw is a kinematic body with a trigger circle for taps and hinge joints to
// the plates it passes through: one in a hole that no plate covers holds nothing and touches nothing, and it can
// be lifted and put into any other such free hole. Positions that differ only in which open holes hold those
// screws are then the same for winning, for the fewest moves and for the physics, so long as no plate ever
// comes over such a hole again (it would then matter which holes are taken). The search keeps one class for
// them and counts the raw positions each stands for.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Zarvek.Solving;

internal sealed class OpenHolePool
{
    /// <summary>Slack around a hole's cover circle within which a plate counts as over it.</summary>
    private const float CoverSlack = 0.15f;

    private readonly SolverWorld world;
    private readonly Dictionary<(int Plate, int X, int Y, int Degrees), ulong> covers = new();

    /// <param name="pool">
    /// Holes whose free screws are pooled once they are open: holes that once uncovered stay uncovered along
    /// every move of the search (<see cref="Broken"/> says where that failed).
    /// </param>
    public OpenHolePool(SolverWorld world, ulong pool)
    {
        this.world = world;
        Pool = pool;
    }

    public ulong Pool { get; }

    /// <summary>A pool of the same holes with a cache of its own (for another thread).</summary>
    public OpenHolePool ForThread(SolverWorld other) => new(other, Pool);

    /// <summary>
    /// The holes a pool may hold in <paramref name="world"/>: none where saws, keys, bombs or items act (they
    /// reach beyond the pin rule); otherwise each free-to-use hole (no lock, lock-all or ad lock) that no other
    /// hole is near enough to share its pin's search, among the first 64. A search that counts no positions
    /// (<paramref name="shortestOnly"/>, the deepening) pools them where saws, keys and items act too: none of those
    /// acts on a screw that holds nothing, and which such screw an item takes does not matter.
    /// </summary>
    public static ulong Eligible(SolverWorld world, bool items, bool shortestOnly = false)
    {
        if (world.HasBombs || (!shortestOnly && (items || world.Pieces.Length > 0))) return 0;
        ulong mask = 0;
        int holes = Math.Min(world.Holes.Count, 64);
        for (int h = 0; h < holes; h++)
        {
            var hole = world.Holes[h];
            if (hole.isLocked || hole.isLockAll || hole.adsLocked || !hole.SceneObject.ActiveInHierarchy) continue;
            bool alone = true;
            for (int o = 0; o < world.Holes.Count && alone; o++)
                if (o != h && Vector2.Distance(world.HoleCentres[h], world.HoleCentres[o]) <= MathF.Max(world.CoverRadius[h], world.CoverRadius[o]) + 0.5f)
                    alone = false;
            if (alone) mask |= 1UL << h;
        }
        return mask;
    }

    /// <summary>The pool's holes that no standing plate covers in <paramref name="position"/>.</summary>
    public ulong Open(Position position)
    {
        ulong open = Pool;
        if (open == 0) return 0;
        for (int p = 0; p < world.PlateCount; p++)
            if (!position.Fallen(p)) open &= ~Covered(p, position.Pose(p));
        return open;
    }

    /// <summary>
    /// A pool hole open before a move and covered after it: the pool is wrong there (the holes of the result's mask);
    /// 0 when the move keeps every open pool hole open.
    /// </summary>
    public ulong Broken(Position from, Position to) => Open(from) & ~Open(to);

    /// <summary>The pool's holes taken in <paramref name="position"/>.</summary>
    public ulong Taken(Position position)
    {
        ulong taken = 0;
        foreach (var h in position.ScrewHole)
            if (h != Position.None && h < 64) taken |= 1UL << h;
        return taken & Pool;
    }

    /// <summary>
    /// The position's class: as <see cref="Position.Key"/>, but the pool's open holes count only how many are
    /// taken. <paramref name="open"/>: the open pool holes; <paramref name="taken"/>: how many of those hold a screw.
    /// </summary>
    public PositionKey Key(Position position, out ulong open, out int taken)
    {
        if (Pool == 0)
        {
            open = 0;
            taken = 0;
            return position.Key(world.Holes.Count);
        }
        ulong openMask = open = Open(position);
        taken = BitOperations.PopCount(Taken(position) & openMask);
        int boardHoles = world.Holes.Count;
        int holeBytes = (boardHoles + 7) / 8;
        int plates = position.Poses.Length / 3;
        var through = position.Through;
        var bytes = new byte[holeBytes + 1 + through.Length + plates * 6 + position.Pieces.Length];
        position.Pieces.CopyTo(bytes, bytes.Length - position.Pieces.Length);
        foreach (var h in position.ScrewHole)
            if (h != Position.None && (h >= 64 || (openMask & (1UL << h)) == 0)) bytes[h >> 3] |= (byte)(1 << (h & 7));
        bytes[holeBytes] = (byte)taken;
        for (int i = 0; i < through.Length; i++)
            bytes[holeBytes + 1 + i] = through[i] == Position.None ? Position.None : position.ScrewHole[through[i]];
        var poses = MemoryMarshal.Cast<byte, short>(bytes.AsSpan(holeBytes + 1 + through.Length, plates * 6));
        Position.WritePoses(position, poses);
        return new PositionKey(bytes);
    }

    /// <summary>The pool holes plate <paramref name="plate"/> covers at <paramref name="pose"/> (remembered per pose at key precision).</summary>
    private ulong Covered(int plate, PlatePose pose)
    {
        var at = (plate, (int)MathF.Round(pose.X * 100f), (int)MathF.Round(pose.Y * 100f), (int)MathF.Round(PlatePose.Normalize(pose.Degrees) * 10f));
        if (covers.TryGetValue(at, out ulong known)) return known;
        var body = world.Bodies[plate];
        var origin = new Vector2(pose.X, pose.Y);
        ulong mask = 0;
        for (ulong rest = Pool; rest != 0; rest &= rest - 1)
        {
            int h = BitOperations.TrailingZeroCount(rest);
            var centre = world.HoleCentres[h];
            // A rounded pose moves the plate by less than this.
            float reach = world.CoverRadius[h] + CoverSlack + 0.01f;
            if (Vector2.Distance(origin, centre) > body.Reach + reach) continue;
            for (int i = 0; i < body.Pieces.Count; i++)
                if (Distance(body.PiecesAt(pose, i), centre) <= reach)
                {
                    mask |= 1UL << h;
                    break;
                }
        }
        covers[at] = mask;
        return mask;
    }

    /// <summary>Distance from <paramref name="point"/> to convex polygon <paramref name="polygon"/> (0 inside), either winding.</summary>
    private static float Distance(Vector2[] polygon, Vector2 point)
    {
        bool left = true, right = true;
        float best = float.MaxValue;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var edge = b - a;
            float cross = edge.X * (point.Y - a.Y) - edge.Y * (point.X - a.X);
            left &= cross >= 0f;
            right &= cross <= 0f;
            float t = edge.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(point - a, edge) / edge.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(point, a + edge * t));
        }
        return left || right ? 0f : best;
    }

    /// <summary>Ways to put <paramref name="k"/> screws into <paramref name="n"/> holes.</summary>
    public static long Choose(int n, int k)
    {
        if (k < 0 || k > n) return 0;
        k = Math.Min(k, n - k);
        long c = 1;
        for (int i = 1; i <= k; i++) c = c * (n - k + i) / i;
        return c;
    }
}
