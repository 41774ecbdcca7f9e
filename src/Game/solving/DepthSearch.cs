using Zarvek;

namespace Zarvek.Solving;

/// <summary>
/// Finds a minimal solution where the positions are too many to visit all: iterative deepening (IDA*)
/// with a transposition table. Its bound counts the screws that still hold a plate, each of which has
/// to move at least once more; that never overestimates unless something else can free a plate (a bomb
/// or a saw), so the first win found is a shortest one.
/// </summary>
internal sealed class DepthSearch
{
    private readonly SolverWorld world;
    private readonly MoveOutcomes outcomes;
    private readonly int budget;
    private readonly CancellationToken cancel;
    private readonly Dictionary<PositionKey, int> seen = new();
    private readonly List<(LevelMove Move, Position After)> line = new();
    private int nodes;
    private int nextThreshold;

    public DepthSearch(SolverWorld world, MoveOutcomes outcomes, int budget, CancellationToken cancel)
    {
        this.world = world;
        this.outcomes = outcomes;
        this.budget = budget;
        this.cancel = cancel;
    }

    /// <summary>True when the bound holds for this level: only moved screws free plates.</summary>
    public static bool Applies(SolverWorld world) => !world.HasBombs && !world.HasSaws;

    /// <summary>Positions looked at so far.</summary>
    public int Nodes => nodes;

    /// <summary>The winning line found, each move with its position, or empty.</summary>
    public List<(LevelMove Move, Position After)> Line => line;

    /// <summary>Searches deeper and deeper; the minimum (true) or the best lower bound when the budget ran out (false).</summary>
    public bool Run(Position start, out int moves)
    {
        int threshold = Bound(start);
        while (true)
        {
            seen.Clear();
            nextThreshold = int.MaxValue;
            line.Clear();
            if (Dive(start, 0, threshold))
            {
                moves = line.Count;
                return true;
            }
            if (nextThreshold == int.MaxValue || nodes >= budget || cancel.IsCancellationRequested)
            {
                moves = nextThreshold == int.MaxValue ? -1 : threshold;
                return false;
            }
            threshold = nextThreshold;
        }
    }

    /// <summary>The screws that still pass through a plate on the board.</summary>
    public int Bound(Position position)
    {
        int count = 0;
        for (int s = 0; s < position.ScrewHole.Length; s++)
        {
            if (position.ScrewHole[s] == Position.None) continue;
            for (int i = 0; i < position.Through.Length; i++)
                if (position.Through[i] == s && !position.Fallen(world.PlateOfHole(i)))
                {
                    count++;
                    break;
                }
        }
        return count;
    }

    private bool Dive(Position at, int depth, int threshold)
    {
        if (at.Won()) return true;
        int f = depth + Bound(at);
        if (f > threshold)
        {
            nextThreshold = Math.Min(nextThreshold, f);
            return false;
        }
        var key = at.Key(world.Holes.Count);
        if (seen.TryGetValue(key, out int before) && before <= depth) return false;
        seen[key] = depth;
        if (++nodes >= budget || cancel.IsCancellationRequested || outcomes.Unsettled is not null) return false;

        var children = new List<(int Bound, LevelMove Move, Position Next)>();
        for (int s = 0; s < world.Screws.Count; s++)
            for (int h = 0; h < world.Holes.Count; h++)
                if (outcomes.After(at, key, s, h) is { } next) children.Add((Bound(next), new LevelMove(s, h), next));
        // Moves that free a screw for good first: along a shortest line every move does.
        children.Sort(static (a, b) => a.Bound.CompareTo(b.Bound));
        foreach (var (_, move, next) in children)
        {
            line.Add((move, next));
            if (Dive(next, depth + 1, threshold)) return true;
            line.RemoveAt(line.Count - 1);
        }
        return false;
    }
}
