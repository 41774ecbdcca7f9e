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
/// least once more; that never overestimates unless something else can free a plate (a bomb or a saw),
/// so the first win found is a shortest one. Where it cannot be trusted the bound is 0 (plain deepening).
/// A move changes the bound only through its own screw (the others keep their plates, so those stay up),
/// so the bound of a move is known from the pin rule alone: moves past the threshold are never played out.
/// </summary>
internal sealed class DepthSearch
{
    private readonly SolverWorld world;
    private readonly MoveOutcomes outcomes;
    private readonly int budget;
    private readonly CancellationToken cancel;
    private readonly bool bounded;
    private readonly Dictionary<PositionKey, int> seen = new();
    private readonly List<(LevelMove Move, Position After)> line = new();
    private readonly List<List<Candidate>> candidates = new();
    private int nodes;
    private int nextThreshold;
    private bool stopped;

    private readonly record struct Candidate(int Bound, int Screw, MovePin Pin);

    public DepthSearch(SolverWorld world, MoveOutcomes outcomes, int budget, CancellationToken cancel)
    {
        this.world = world;
        this.outcomes = outcomes;
        this.budget = budget;
        this.cancel = cancel;
        bounded = Applies(world);
    }

    /// <summary>True when the bound holds for this level: only moved screws free plates.</summary>
    public static bool Applies(SolverWorld world) => !world.HasBombs && !world.HasSaws;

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
        bool found = Dive(start, start.Key(world.Holes.Count), 0, Bound(start), threshold);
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

    private bool Dive(Position at, PositionKey key, int depth, int bound, int threshold)
    {
        if (at.Won()) return true;
        int f = depth + bound;
        if (f > threshold)
        {
            nextThreshold = Math.Min(nextThreshold, f);
            return false;
        }
        if (seen.TryGetValue(key, out int before) && before <= depth) return false;
        seen[key] = depth;
        if (++nodes >= budget || cancel.IsCancellationRequested || outcomes.Unsettled is not null)
        {
            stopped = true;
            return false;
        }

        while (candidates.Count <= depth) candidates.Add(new List<Candidate>());
        var moves = candidates[depth];
        moves.Clear();
        for (int s = 0; s < world.Screws.Count; s++)
        {
            int held = bounded && Holds(at, s) ? 1 : 0;
            for (int h = 0; h < world.Holes.Count; h++)
            {
                if (outcomes.PinFor(at, s, h) is not { } pin) continue;
                int childBound = bounded ? bound - held + (pin.PlateHoles.Length > 0 ? 1 : 0) : 0;
                if (depth + 1 + childBound > threshold)
                {
                    // The child would be cut at once: no need to play it out.
                    nextThreshold = Math.Min(nextThreshold, depth + 1 + childBound);
                    continue;
                }
                moves.Add(new Candidate(childBound, s, pin));
            }
        }
        // Moves that free a screw for good first: along a shortest line every move does. Stable, so the
        // order (and the line found) depends on nothing but the position.
        if (bounded) StableSortByBound(moves);
        for (int i = 0; i < moves.Count; i++)
        {
            var (childBound, screw, pin) = moves[i];
            var next = outcomes.Play(at, key, screw, pin);
            if (next is null)
            {
                stopped = true;
                return false;
            }
            line.Add((new LevelMove(screw, pin.Target), next));
            if (Dive(next, next.Key(world.Holes.Count), depth + 1, childBound, threshold)) return true;
            line.RemoveAt(line.Count - 1);
            if (stopped) return false;
        }
        return false;
    }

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
