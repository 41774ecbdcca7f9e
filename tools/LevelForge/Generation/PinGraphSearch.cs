using System.Numerics;

namespace LevelForge.Generation;

/// <summary>What a whole search of a <see cref="PinGraph"/> found.</summary>
/// <param name="MinMoves">Fewest moves to drop every plate; -1 when no win is reachable or the search stopped.</param>
/// <param name="Positions">Positions reached (screws as a set, plates fallen).</param>
/// <param name="DeadEndShare">Share of them from which no win is left; NaN when the search stopped.</param>
/// <param name="Complete">False when it stopped at its bound of positions.</param>
/// <param name="Line">One shortest win as (from hole, to hole) moves.</param>
public sealed record PinGraphResult(int MinMoves, int Positions, double DeadEndShare, bool Complete, List<(int From, int To)> Line);

/// <summary>
/// Breadth-first search over every position of a <see cref="PinGraph"/>, then the dead ends. Moves that drop
/// no plate can be played back (the hole left is open again), so positions with the same fallen plates
/// joined by such moves win or lose together; only moves that drop a plate lead on, to strictly more fallen
/// plates, so the groups are judged from the most fallen down.
/// </summary>
public static class PinGraphSearch
{
    public static PinGraphResult Explore(PinGraph graph, int maxPositions)
    {
        int plates = graph.Plates;
        ulong allPlates = plates == 64 ? ulong.MaxValue : (1UL << plates) - 1;
        ulong allHoles = graph.Holes == 64 ? ulong.MaxValue : (1UL << graph.Holes) - 1;
        // Only the plates pinned where a screw left can fall by its move.
        var heldAt = new ulong[graph.Holes];
        for (int p = 0; p < plates; p++)
            for (ulong h = graph.Pins[p]; h != 0; h &= h - 1) heldAt[BitOperations.TrailingZeroCount(h)] |= 1UL << p;
        var table = new PositionTable(Math.Min(maxPositions, 1 << 16));
        var parent = new List<int>();
        var via = new List<(int, int)>();
        var depth = new List<int>();
        // Moves that drop no plate join two positions; the others lead on.
        var join = new List<int>();
        var onward = new List<(int From, int To)>();
        void Added(int from, (int, int) move)
        {
            parent.Add(from);
            via.Add(move);
            depth.Add(from < 0 ? 0 : depth[from] + 1);
            join.Add(join.Count);
        }
        table.Add(graph.Screws, Drop(graph, graph.Screws, 0, allPlates), out _);
        Added(-1, (-1, -1));
        int winAt = -1;
                for (int at = 0; at < table.Count; at++)
        {
            ulong s = table.Screws(at), f = table.Fallen(at);
            if (f == allPlates)
            {
                if (winAt < 0) winAt = at;
                continue;
            }
            ulong blocked = 0;
            for (ulong standing = allPlates & ~f; standing != 0; standing &= standing - 1)
                blocked |= graph.Blocks[BitOperations.TrailingZeroCount(standing)];
            ulong open = allHoles & ~s & ~blocked;
            for (ulong from = s; from != 0; from &= from - 1)
            {
                int a = BitOperations.TrailingZeroCount(from);
                for (ulong to = open; to != 0; to &= to - 1)
                {
                    int b = BitOperations.TrailingZeroCount(to);
                    ulong next = (s & ~(1UL << a)) | (1UL << b);
                    ulong nf = Drop(graph, next, f, heldAt[a]);
                    int child = table.Find(next, nf);
                    if (child < 0)
                    {
                        if (table.Count >= maxPositions)
                            return new PinGraphResult(-1, table.Count, double.NaN, false, new());
                        child = table.Add(next, nf, out _);
                        Added(at, (a, b));
                    }
                    if (nf == f) Union(join, at, child);
                    else onward.Add((at, child));
                }
            }
        }
        var line = new List<(int, int)>();
        for (int p = winAt; p > 0; p = parent[p]) line.Add(via[p]);
        line.Reverse();
        var fallen = new ulong[table.Count];
        for (int i = 0; i < fallen.Length; i++) fallen[i] = table.Fallen(i);
        return new PinGraphResult(winAt < 0 ? -1 : depth[winAt], table.Count, DeadEnds(join, fallen, onward, allPlates), true, line);
    }

    /// <summary>Positions numbered as they are first met, found again by an open-addressed table of their two masks.</summary>
    private sealed class PositionTable
    {
        private ulong[] screws, fallen;
        private int[] slots;
        private int mask;

        public PositionTable(int capacity)
        {
            screws = new ulong[capacity];
            fallen = new ulong[capacity];
            int size = 1;
            while (size < capacity * 2) size <<= 1;
            slots = new int[size];
            Array.Fill(slots, -1);
            mask = size - 1;
        }

        public int Count { get; private set; }

        public ulong Screws(int i) => screws[i];

        public ulong Fallen(int i) => fallen[i];

        public int Find(ulong s, ulong f)
        {
            for (int slot = Slot(s, f); ; slot = (slot + 1) & mask)
            {
                int i = slots[slot];
                if (i < 0 || (screws[i] == s && fallen[i] == f)) return i;
            }
        }

        public int Add(ulong s, ulong f, out bool added)
        {
            int slot = Slot(s, f);
            for (; slots[slot] >= 0; slot = (slot + 1) & mask)
                if (screws[slots[slot]] == s && fallen[slots[slot]] == f)
                {
                    added = false;
                    return slots[slot];
                }
            if (Count == screws.Length)
            {
                Array.Resize(ref screws, Count * 2);
                Array.Resize(ref fallen, Count * 2);
            }
            screws[Count] = s;
            fallen[Count] = f;
            slots[slot] = Count;
            added = true;
            if (++Count * 2 > slots.Length) Grow();
            return Count - 1;
        }

        private int Slot(ulong s, ulong f)
        {
            ulong h = (s * 0x9E3779B97F4A7C15UL) ^ (f * 0xC2B2AE3D27D4EB4FUL);
            return (int)((h ^ (h >> 29)) & (ulong)mask);
        }

        private void Grow()
        {
            slots = new int[slots.Length * 2];
            Array.Fill(slots, -1);
            mask = slots.Length - 1;
            for (int i = 0; i < Count; i++)
            {
                int slot = Slot(screws[i], fallen[i]);
                while (slots[slot] >= 0) slot = (slot + 1) & mask;
                slots[slot] = i;
            }
        }
    }

    /// <summary>The plates fallen once <paramref name="screws"/> sit where they do: those of <paramref name="candidates"/> with no screw left in a hole of theirs.</summary>
    private static ulong Drop(PinGraph graph, ulong screws, ulong fallen, ulong candidates)
    {
        for (ulong standing = candidates & ~fallen; standing != 0; standing &= standing - 1)
        {
            int p = BitOperations.TrailingZeroCount(standing);
            if ((graph.Pins[p] & screws) == 0) fallen |= 1UL << p;
        }
        return fallen;
    }

    private static double DeadEnds(List<int> join, ulong[] fallen, List<(int From, int To)> onward, ulong allPlates)
    {
        int n = join.Count;
        var winnable = new bool[n];
        var leads = new List<int>?[n];
        foreach (var (from, to) in onward) (leads[Find(join, from)] ??= new()).Add(to);
        var groups = new List<int>();
        for (int i = 0; i < n; i++)
            if (Find(join, i) == i) groups.Add(i);
        // A move that drops a plate leads to more fallen plates, so the groups with most fallen are judged first.
        groups.Sort((a, b) => BitOperations.PopCount(fallen[b]).CompareTo(BitOperations.PopCount(fallen[a])));
        foreach (int g in groups)
        {
            if (fallen[g] == allPlates) winnable[g] = true;
            else if (leads[g] is { } next)
                foreach (int to in next)
                    if (winnable[Find(join, to)])
                    {
                        winnable[g] = true;
                        break;
                    }
        }
        int dead = 0;
        for (int i = 0; i < n; i++)
            if (!winnable[Find(join, i)]) dead++;
        return (double)dead / n;
    }

    private static int Find(List<int> join, int i)
    {
        while (join[i] != i)
        {
            join[i] = join[join[i]];
            i = join[i];
        }
        return i;
    }

    private static void Union(List<int> join, int a, int b)
    {
        a = Find(join, a);
        b = Find(join, b);
        if (a != b) join[Math.Max(a, b)] = Math.Min(a, b);
    }
}

/// <summary>
/// Fewest moves of a <see cref="PinGraph"/> where its positions are too many to visit all: iterative deepening,
/// bounded below by the screws that still pin a standing plate (each has to move at least once more). A screw
/// that pins nothing never has to move (plates only fall, so its hole stays of no use to any), and none does here.
/// </summary>
public static class PinGraphDeepening
{
    /// <summary>Fewest moves, or -1 when the node budget ran out first (or no win was found within <paramref name="most"/> moves).</summary>
    public static int MinMoves(PinGraph graph, long budget, int most = 80)
    {
        var search = new Dive(graph, budget);
        int threshold = search.Bound(graph.Screws, search.Drop(graph.Screws, 0, search.AllPlates));
        while (threshold <= most)
        {
            search.Next = int.MaxValue;
            search.Seen.Clear();
            ulong start = graph.Screws;
            if (search.Run(start, search.Drop(start, 0, search.AllPlates), 0, threshold)) return threshold;
            if (search.OutOfBudget || search.Next == int.MaxValue) return -1;
            threshold = search.Next;
        }
        return -1;
    }

    private sealed class Dive
    {
        private readonly PinGraph graph;
        private readonly ulong allHoles;
        private readonly ulong[] heldAt;
        private long budget;

        public Dive(PinGraph graph, long budget)
        {
            this.graph = graph;
            this.budget = budget;
            AllPlates = graph.Plates == 64 ? ulong.MaxValue : (1UL << graph.Plates) - 1;
            allHoles = graph.Holes == 64 ? ulong.MaxValue : (1UL << graph.Holes) - 1;
            heldAt = new ulong[graph.Holes];
            for (int p = 0; p < graph.Plates; p++)
                for (ulong h = graph.Pins[p]; h != 0; h &= h - 1) heldAt[BitOperations.TrailingZeroCount(h)] |= 1UL << p;
        }

        public ulong AllPlates { get; }

        public int Next;

        public bool OutOfBudget => budget <= 0;

        public readonly Dictionary<(ulong, ulong), int> Seen = new();

        public ulong Drop(ulong screws, ulong fallen, ulong candidates)
        {
            for (ulong standing = candidates & ~fallen; standing != 0; standing &= standing - 1)
            {
                int p = BitOperations.TrailingZeroCount(standing);
                if ((graph.Pins[p] & screws) == 0) fallen |= 1UL << p;
            }
            return fallen;
        }

        private ulong Pinning(ulong fallen)
        {
            ulong cells = 0;
            for (ulong standing = AllPlates & ~fallen; standing != 0; standing &= standing - 1) cells |= graph.Pins[BitOperations.TrailingZeroCount(standing)];
            return cells;
        }

        public int Bound(ulong screws, ulong fallen) => BitOperations.PopCount(screws & Pinning(fallen));

        public bool Run(ulong s, ulong f, int g, int threshold)
        {
            if (f == AllPlates) return true;
            if (--budget <= 0) return false;
            ulong pinning = Pinning(f);
            int h = BitOperations.PopCount(s & pinning);
            if (g + h > threshold)
            {
                Next = Math.Min(Next, g + h);
                return false;
            }
            if (Seen.TryGetValue((s, f), out int at) && at <= g) return false;
            Seen[(s, f)] = g;
            ulong blocked = 0;
            for (ulong standing = AllPlates & ~f; standing != 0; standing &= standing - 1)
                blocked |= graph.Blocks[BitOperations.TrailingZeroCount(standing)];
            ulong open = allHoles & ~s & ~blocked;
            // Holes that pin nothing first: parking there costs no later move.
            ulong idle = open & ~pinning, busy = open & pinning;
            for (ulong from = s & pinning; from != 0; from &= from - 1)
            {
                int a = BitOperations.TrailingZeroCount(from);
                for (int pass = 0; pass < 2; pass++)
                    for (ulong to = pass == 0 ? idle : busy; to != 0; to &= to - 1)
                    {
                        int b = BitOperations.TrailingZeroCount(to);
                        ulong next = (s & ~(1UL << a)) | (1UL << b);
                        if (Run(next, Drop(next, f, heldAt[a]), g + 1, threshold)) return true;
                        if (budget <= 0) return false;
                    }
            }
            return false;
        }
    }
}
