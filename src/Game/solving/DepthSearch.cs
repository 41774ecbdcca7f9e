namespace Zarvek.Solving;

/// <summary>How a deepening search ended.</summary>
internal enum DeepeningEnd
{
    /// <summary>A shortest win was found (<see cref="DepthSearch.Line"/>).</summary>
    Found,

    /// <summary>Every reachable position was looked at and none wins.</summary>
    NoWin,

    /// <summary>The budget ran out, the search was cancelled, or a move did not settle: only a lower bound is known.</summary>
    Stopped,
}

/// <summary>
/// Finds a shortest win where the positions are too many to visit all: iterative deepening (IDA*) with a
/// transposition table. Its bound counts the screws that still hold a plate, each of which has to move at
/// least once more (a saw or a key frees no screw; a screwdriver takes one per move); that never
/// overestimates unless something frees many screws at once: a bomb item blasts all of one plate's, so each
/// bomb left takes back what the plate with the most screws would save. Bombs carried by plates go off
/// unasked, so there the bound is 0 (plain deepening). The first win found is a shortest one.
/// A pin changes the screw count only through its own screw (the others keep their plates, so those stay
/// up), so the bound of a pin is known from the pin rule alone: pins past the threshold are never played out.
/// </summary>
internal sealed class DepthSearch
{
    private readonly SolverWorld world;
    private readonly MoveOutcomes outcomes;
    private readonly int budget;
    private readonly CancellationToken cancel;
    private readonly bool bounded;
    private readonly Dictionary<PositionKey, int> seen = new();
    // Per position, the fewest moves a win from it can take as far as the passes so far have shown: a position
    // whose moves all ran past one pass's threshold is cut at once by the next, rather than searched through again.
    private readonly Dictionary<PositionKey, int> learned = new();
    private readonly List<(LevelMove Move, Position After)> line = new();
    private readonly List<List<Candidate>> candidates = new();
    private int nodes;
    private int nextThreshold;
    private bool stopped;

    /// <summary>A move to try: a pin (<see cref="Screw"/>, <see cref="Pin"/>) or an item move already played (<see cref="Item"/>, <see cref="After"/>).</summary>
    private readonly record struct Candidate(int Bound, int Screw, MovePin Pin, LevelMove Item = default, Position? After = null);

    public DepthSearch(SolverWorld world, MoveOutcomes outcomes, int budget, CancellationToken cancel)
    {
        this.world = world;
        this.outcomes = outcomes;
        this.budget = budget;
        this.cancel = cancel;
        bounded = Applies(world);
        pool = new OpenHolePool(world, 0);
        stuckHole = new bool[world.Holes.Count];
        for (int h = 0; h < stuckHole.Length; h++) stuckHole[h] = !world.EverLiftable(h);
    }

    // Board holes whose screw no tap can ever lift: only an item takes it.
    private readonly bool[] stuckHole;

    /// <summary>True when the bound holds for this level: nothing frees screws unasked.</summary>
    public static bool Applies(SolverWorld world) => !world.HasBombs;

    /// <summary>
    /// Holes whose free screws are pooled once open (<see cref="OpenHolePool"/>): positions that differ only in which
    /// of them hold such screws are searched as one, and of the moves into them only one is tried. 0: none.
    /// </summary>
    public ulong Pool
    {
        get => pool.Pool;
        set
        {
            pool = new OpenHolePool(world, value);
            learned.Clear();
        }
    }

    private OpenHolePool pool;

    /// <summary>
    /// Pool holes that a move covered while they were open: the positions pooled there were not alike, so what the
    /// search found is not to be trusted; it must be run again without them (<see cref="Run"/> does). 0 when the pool held.
    /// </summary>
    public ulong Broken { get; private set; }

    /// <summary>Moves never to try, each by the key of the position it is made from (<see cref="SteadyLine"/>).</summary>
    public HashSet<(PositionKey From, LevelMove Move)>? Avoid { get; set; }

    /// <summary>Positions looked at so far.</summary>
    public int Nodes => nodes;

    /// <summary>The winning line found, each move with its position, or empty.</summary>
    public List<(LevelMove Move, Position After)> Line => line;

    /// <summary>
    /// Searches deeper and deeper from <paramref name="start"/>. <paramref name="moves"/>: the length of the
    /// shortest win (Found), -1 (NoWin), or the best lower bound (Stopped).
    /// </summary>
    public DeepeningEnd Run(Position start, out int moves)
    {
        int threshold = Bound(start);
        while (true)
        {
            var end = RunAt(start, threshold, out int next);
            if (Broken != 0 && !stopped)
            {
                // Pooled holes that were not alike: from the start without them (what was learned was learned of the pool).
                Pool &= ~Broken;
                Broken = 0;
                threshold = Bound(start);
                continue;
            }
            if (end != DeepeningEnd.Stopped || stopped)
            {
                moves = end == DeepeningEnd.Found ? line.Count : end == DeepeningEnd.NoWin ? -1 : threshold;
                return end;
            }
            threshold = next;
        }
    }

    /// <summary>
    /// One pass with every line cut at <paramref name="threshold"/> moves (bound included). Stopped with the
    /// next threshold worth a pass when no win is that short; NoWin when nothing was cut at all.
    /// </summary>
    public DeepeningEnd RunAt(Position start, int threshold, out int next)
    {
        seen.Clear();
        line.Clear();
        nextThreshold = int.MaxValue;
        bool found = Dive(start, start.Key(world.Holes.Count), 0, Bound(start), threshold, out _);
        // A line through pooled holes that were not alike may not be a shortest one.
        if (found && Broken != 0) found = false;
        next = nextThreshold;
        if (found) return DeepeningEnd.Found;
        if (stopped || outcomes.Unsettled is not null)
        {
            stopped = true;
            return DeepeningEnd.Stopped;
        }
        return nextThreshold == int.MaxValue ? DeepeningEnd.NoWin : DeepeningEnd.Stopped;
    }

    /// <summary>True once the budget, the cancellation or an unsettled move stopped the search.</summary>
    public bool WasStopped => stopped;

    /// <summary>The screws that still pass through a plate on the board (0 where that bound does not hold).</summary>
    public int Bound(Position position)
    {
        if (!bounded) return 0;
        return Math.Max(0, ScrewsHeld(position) - BlastSaving(position));
    }

    /// <summary>
    /// The most moves the bombs left could save: one blast takes all the screws through its plate for one
    /// move, so each bomb saves at most the screws of one plate but one, taken from the plates with the most.
    /// Where more screws sit behind locks that no key opens than screwdrivers are left, one blast must go to a
    /// plate of theirs, whatever it saves. <paramref name="skipPlate"/>: a plate just blasted (its screws gone).
    /// </summary>
    private int BlastSaving(Position position, int skipPlate = -1, int bombsUsed = 0)
    {
        int bombs = position.ItemsLeft(Item.ItemType.Bomb) - bombsUsed;
        if (bombs <= 0) return 0;
        var saving = new List<(int Saves, bool Stuck)>();
        for (int p = 0; p < world.PlateCount; p++)
        {
            if (p == skipPlate || position.Fallen(p)) continue;
            int screws = ScrewsThrough(position, p);
            if (screws > 0) saving.Add((screws - 1, HoldsStuck(position, p)));
        }
        saving.Sort(static (a, b) => b.Saves.CompareTo(a.Saves));
        int total = 0;
        int forced = StuckScrews(position, skipPlate) > position.ItemsLeft(Item.ItemType.Screwdrivers) ? saving.FindIndex(static s => s.Stuck) : -1;
        if (forced >= 0)
        {
            total += saving[forced].Saves;
            saving.RemoveAt(forced);
            bombs--;
        }
        for (int i = 0; i < saving.Count && bombs > 0; i++, bombs--) total += saving[i].Saves;
        return total;
    }

    /// <summary>Screws on the board that hold a standing plate (other than <paramref name="skipPlate"/>) from a hole no tap can lift them from.</summary>
    private int StuckScrews(Position position, int skipPlate)
    {
        int count = 0;
        for (int s = 0; s < position.ScrewHole.Length; s++)
        {
            int h = position.ScrewHole[s];
            if (h == Position.None || !stuckHole[h]) continue;
            bool holds = false, blasted = false;
            for (int i = 0; i < position.Through.Length; i++)
            {
                if (position.Through[i] != s) continue;
                int p = world.PlateOfHole(i);
                if (p == skipPlate) blasted = true;
                else if (!position.Fallen(p)) holds = true;
            }
            if (holds && !blasted) count++;
        }
        return count;
    }

    /// <summary>True when a screw through standing plate <paramref name="p"/> sits in a hole no tap can lift it from.</summary>
    private bool HoldsStuck(Position position, int p)
    {
        for (int i = world.FirstHole(p); i < world.FirstHole(p) + world.HolesOf(p); i++)
            if (position.Through[i] is var s && s != Position.None && stuckHole[position.ScrewHole[s]]) return true;
        return false;
    }

    /// <summary>The distinct screws through standing plate <paramref name="p"/>'s holes.</summary>
    private int ScrewsThrough(Position position, int p)
    {
        int screws = 0;
        int first = world.FirstHole(p), end = first + world.HolesOf(p);
        for (int i = first; i < end; i++)
        {
            int s = position.Through[i];
            if (s == Position.None) continue;
            bool seen = false;
            for (int j = first; j < i; j++) seen |= position.Through[j] == s;
            if (!seen) screws++;
        }
        return screws;
    }

    /// <summary>
    /// A bound the item move's position cannot be under, known before it is played: a blast takes its plate's
    /// screws and a bomb; a screwdriver takes its screw. Other plates can only lose screws with it.
    /// </summary>
    private int ItemBoundFloor(Position at, int screwsHeld, LevelMove item)
    {
        if (!bounded) return 0;
        if (item.ItemType == Item.ItemType.Bomb)
            return Math.Max(0, screwsHeld - ScrewsThrough(at, item.Target) - BlastSaving(at, item.Target, 1));
        return Math.Max(0, screwsHeld - (Holds(at, item.Target) ? 1 : 0) - BlastSaving(at));
    }

    private int ScrewsHeld(Position position)
    {
        int count = 0;
        for (int s = 0; s < position.ScrewHole.Length; s++)
            if (Holds(position, s)) count++;
        return count;
    }

    private bool Holds(Position position, int screw)
    {
        if (position.ScrewHole[screw] == Position.None) return false;
        for (int i = 0; i < position.Through.Length; i++)
            if (position.Through[i] == screw && !position.Fallen(world.PlateOfHole(i))) return true;
        return false;
    }

    /// <summary>
    /// Searches on from <paramref name="at"/> within <paramref name="threshold"/> moves in all. When no win is found there,
    /// <paramref name="exceed"/> is the fewest moves in all any line through <paramref name="at"/> can take (more than the threshold).
    /// </summary>
    private bool Dive(Position at, PositionKey key, int depth, int bound, int threshold, out int exceed)
    {
        exceed = NoWin;
        if (at.Won()) return true;
        // Positions alike but for which open pool holes hold free screws are one (the key of the moves' outcomes stays the position's own).
        ulong open = 0;
        var same = pool.Pool == 0 ? key : pool.Key(at, out open, out _);
        // The children's bounds are reckoned from the screws' own; what was learned only cuts here.
        int f = depth + (learned.TryGetValue(same, out int known) && known > bound ? known : bound);
        if (f > threshold)
        {
            exceed = f;
            nextThreshold = Math.Min(nextThreshold, f);
            return false;
        }
        if (seen.TryGetValue(same, out int before) && before <= depth)
        {
            // Searched already this pass with as many moves left or more (or still being searched, higher up the line).
            exceed = threshold + 1;
            return false;
        }
        seen[same] = depth;
        if (++nodes >= budget || cancel.IsCancellationRequested || outcomes.Unsettled is not null)
        {
            stopped = true;
            return false;
        }

        while (candidates.Count <= depth) candidates.Add(new List<Candidate>());
        var moves = candidates[depth];
        moves.Clear();
        // With bombs left the bound is no plain screw count: a pin's is estimated from below (its screw may add
        // to a plate a bomb would blast), and each move's own is taken once it is played.
        bool items = at.HasItems();
        int screwsHeld = items && bounded ? ScrewsHeld(at) : bound;
        int saving = items && bounded ? BlastSaving(at) : 0;
        for (int s = 0; s < world.Screws.Count; s++)
        {
            int held = bounded && Holds(at, s) ? 1 : 0;
            // Into open pool holes, one is as good as another: the first free one stands for them all.
            bool pooledTried = false;
            for (int h = 0; h < world.Holes.Count; h++)
            {
                bool pooled = h < 64 && (open & (1UL << h)) != 0;
                if (pooled && pooledTried) continue;
                if (outcomes.PinFor(at, s, h) is not { } pin) continue;
                if (Avoid is { Count: > 0 } avoid && avoid.Contains((key, new LevelMove(s, pin.Target)))) continue;
                pooledTried |= pooled;
                int childBound = !bounded ? 0
                    : items ? Math.Max(0, screwsHeld - held + (pin.PlateHoles.Length > 0 ? 1 : 0) - saving - (saving > 0 ? pin.PlateHoles.Length : 0))
                    : bound - held + (pin.PlateHoles.Length > 0 ? 1 : 0);
                if (depth + 1 + childBound > threshold)
                {
                    // The child would be cut at once: no need to play it out.
                    nextThreshold = Math.Min(nextThreshold, depth + 1 + childBound);
                    exceed = Math.Min(exceed, depth + 1 + childBound);
                    continue;
                }
                moves.Add(new Candidate(childBound, s, pin));
            }
        }
        if (items)
            foreach (var item in outcomes.ItemMoves(at))
            {
                if (Avoid is { Count: > 0 } avoid && avoid.Contains((key, item))) continue;
                int floor = ItemBoundFloor(at, screwsHeld, item);
                if (depth + 1 + floor > threshold)
                {
                    nextThreshold = Math.Min(nextThreshold, depth + 1 + floor);
                    exceed = Math.Min(exceed, depth + 1 + floor);
                    continue;
                }
                var after = outcomes.ItemAfter(at, key, item);
                if (after is null)
                {
                    if (outcomes.Unsettled is null) continue;
                    stopped = true;
                    return false;
                }
                int childBound = Bound(after);
                if (depth + 1 + childBound > threshold)
                {
                    nextThreshold = Math.Min(nextThreshold, depth + 1 + childBound);
                    exceed = Math.Min(exceed, depth + 1 + childBound);
                    continue;
                }
                moves.Add(new Candidate(childBound, -1, default, item, after));
            }
        // Moves that free a screw for good first: along a shortest line every move does. Stable, so the
        // order (and the line found) depends on nothing but the position.
        if (bounded) StableSortByBound(moves);
        for (int i = 0; i < moves.Count; i++)
        {
            var (childBound, screw, pin, item, after) = moves[i];
            var next = after ?? outcomes.Play(at, key, screw, pin);
            if (next is null)
            {
                stopped = true;
                return false;
            }
            if (items && after is null && bounded)
            {
                // The pin's own bound, now that it is played.
                childBound = Bound(next);
                if (depth + 1 + childBound > threshold)
                {
                    nextThreshold = Math.Min(nextThreshold, depth + 1 + childBound);
                    exceed = Math.Min(exceed, depth + 1 + childBound);
                    continue;
                }
            }
            if (pool.Pool != 0) Broken |= open & ~pool.Open(next);
            line.Add((after is null ? new LevelMove(screw, pin.Target) : item, next));
            if (Dive(next, next.Key(world.Holes.Count), depth + 1, childBound, threshold, out int childExceed)) return true;
            line.RemoveAt(line.Count - 1);
            if (stopped) return false;
            exceed = Math.Min(exceed, childExceed);
        }
        // Every line on from here ran past the threshold: no win from here takes fewer moves than the least of them.
        int least = exceed - depth;
        if (!learned.TryGetValue(same, out known) || least > known) learned[same] = least;
        return false;
    }

    /// <summary>Moves to a win from a position none can be reached from (kept small enough to add depths to).</summary>
    private const int NoWin = 1 << 20;

    private static void StableSortByBound(List<Candidate> moves)
    {
        // Insertion sort: few moves, mostly in order already, and stable.
        for (int i = 1; i < moves.Count; i++)
        {
            var m = moves[i];
            int j = i - 1;
            while (j >= 0 && moves[j].Bound > m.Bound)
            {
                moves[j + 1] = moves[j];
                j--;
            }
            moves[j + 1] = m;
        }
    }
}
