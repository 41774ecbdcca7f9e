using System.Diagnostics;
using Zarvek;

namespace Zarvek.Solving;

/// <summary>
/// Solves a template through the game's own rules: a breadth-first search over settled positions (each
/// position once, by its key), moves in the recorded solutions' notation. It gives the fewest moves to a
/// win, the first moves that can still win, how many positions can be reached and what share of them
/// can no longer be won, and one minimal solution, which it then replays through the game's physics.
/// </summary>
public static class LevelSolver
{
    /// <summary>Times the search is run again when the replay of its solution disagrees with it.</summary>
    private const int MaxReplays = 4;

    public static SolveResult Solve(LevelTemplate template, SolveOptions? options = null)
    {
        options ??= new SolveOptions();
        var clock = Stopwatch.StartNew();
        using var world = SolverWorld.Open(template, out var error);
        if (world is null) return new SolveResult { Status = SolveStatus.Invalid, Detail = error, Elapsed = clock.Elapsed };

        var outcomes = new MoveOutcomes(world, options.SettleSeconds);
        var authored = world.Read();
        if (!world.Settle(options.SettleSeconds))
            return new SolveResult { Status = SolveStatus.Unsettled, Detail = $"the start: plates still moving after {options.SettleSeconds:0.#} s", Elapsed = clock.Elapsed };
        var start = outcomes.Start(authored, world.Read());
        (options.Items ?? ItemStock.UsedBy(template)).GiveTo(start);

        var recorded = FollowRecorded(template, world, outcomes, start, out int recordedMoves);
        using var workers = options.Workers > 1 ? ExpansionWorkers.Start(template, options.Workers, options.SettleSeconds) : null;
        SolveResult? wide = null;
        ulong pool = options.OpenHoleClasses ? OpenHolePool.Eligible(world, start.HasItems()) : 0;
        for (int attempt = 0; ; attempt++)
        {
            // Over its bound once, the breadth-first search would be over it again: after a replay only the
            // deepening is run anew.
            List<(LevelMove Move, Position After)> line;
            SolveResult result;
            if (wide is null)
            {
                var search = new Search(world, outcomes, start, options, workers, pool);
                result = search.Run();
                // A pool hole that a plate came over again: without it, from the start.
                // (Over the bound it would be over it again, with fewer holes pooled: the deepening takes over.)
                while (search.Broken != 0 && result.Status == SolveStatus.Unsolvable)
                {
                    pool &= ~search.Broken;
                    outcomes.ForgetPlayed();
                    search = new Search(world, outcomes, start, options, workers, pool);
                    result = search.Run();
                }
                result = result with { RecordedMoves = recordedMoves, RecordedFault = recorded };
                line = search.Line;
                if (result.Status == SolveStatus.BoundExceeded) wide = result;
            }
            else
            {
                result = wide;
                line = [];
            }
            if (result.Status == SolveStatus.BoundExceeded && !options.Cancel.IsCancellationRequested && DepthSearch.Applies(world))
                result = Deepen(world, outcomes, start, options, result, out line);
            bool found = result.Status == SolveStatus.Solved || (result.Status == SolveStatus.BoundExceeded && result.MinMovesExact);
            if (!found || !options.ConfirmSolution || outcomes.Unsettled is not null)
                return result with { Elapsed = clock.Elapsed };

            int wrong = Replay(world, start, line, options.SettleSeconds, out var replayed);
            // Where play came out otherwise than the search said, a line as short may go on from where it came out.
            for (int splice = 0; wrong >= 0 && replayed is not null && splice < MaxReplays; splice++)
            {
                if (Splice(world, outcomes, line, wrong, replayed, options) is not { } spliced) break;
                line = spliced;
                wrong = Replay(world, start, line, options.SettleSeconds, out replayed);
            }
            if (wrong < 0) return result with { Confirmed = true, Solution = line.ConvertAll(static m => m.Move), Elapsed = clock.Elapsed };
            if (replayed is null)
                return result with
                {
                    Status = SolveStatus.Unsettled,
                    Detail = $"replaying move {wrong + 1} ({result.Solution[wrong]}) of the solution: plates still moving after {options.SettleSeconds:0.#} s",
                    Elapsed = clock.Elapsed,
                };
            if (attempt == MaxReplays)
                return result with
                {
                    Detail = $"the game's physics still disagrees with the search after move {wrong + 1} ({result.Solution[wrong]})",
                    Elapsed = clock.Elapsed,
                };
            // The model was wrong about this move: let the physics decide it, and search again.
            var (from, move) = (wrong == 0 ? start : line[wrong - 1].After, line[wrong].Move);
            outcomes.ForcePhysics(from.Key(world.Holes.Count), move.Screw, move.Hole);
        }
    }

    /// <summary>
    /// The line kept up to move <paramref name="wrong"/>, that move ending where play took it (<paramref name="replayed"/>),
    /// then a shortest line on from there, when it is just as long as the rest it replaces; otherwise null.
    /// </summary>
    private static List<(LevelMove Move, Position After)>? Splice(SolverWorld world, MoveOutcomes outcomes, List<(LevelMove Move, Position After)> line,
        int wrong, Position replayed, SolveOptions options)
    {
        int left = line.Count - wrong - 1;
        var spliced = line.GetRange(0, wrong);
        spliced.Add((line[wrong].Move, replayed));
        if (replayed.Won()) return left == 0 ? spliced : null;
        if (!DepthSearch.Applies(world)) return null;
        var deep = new DepthSearch(world, outcomes, options.MaxPositions, options.Cancel);
        if (deep.RunAt(replayed, left, out _) != DeepeningEnd.Found || deep.Line.Count != left) return null;
        spliced.AddRange(deep.Line);
        return spliced;
    }

    /// <summary>
    /// After a breadth-first search over its bound: the minimum by iterative deepening, with as many
    /// positions again as its budget. The share of dead ends stays unknown (NaN).
    /// </summary>
    private static SolveResult Deepen(SolverWorld world, MoveOutcomes outcomes, Position start, SolveOptions options, SolveResult wide,
        out List<(LevelMove Move, Position After)> line)
    {
        var deep = new DepthSearch(world, outcomes, options.MaxPositions, options.Cancel);
        if (options.OpenHoleClasses) deep.Pool = OpenHolePool.Eligible(world, start.HasItems(), shortestOnly: true);
        var end = deep.Run(start, out int moves);
        bool proved = end == DeepeningEnd.Found;
        line = deep.Line;
        if (outcomes.Unsettled is { } unsettled) return wide with { Status = SolveStatus.Unsettled, Detail = unsettled };
        var solution = new List<LevelMove>();
        foreach (var (move, _) in line) solution.Add(move);
        string bound = proved ? $"minimum {moves} moves, proved by deepening" : end == DeepeningEnd.NoWin ? "no win found" : $"minimum at least {moves} moves";
        return wide with
        {
            MinMoves = Math.Max(moves, wide.MinMoves),
            MinMovesExact = proved,
            Solution = solution,
            DeadEndShare = double.NaN,
            Detail = $"more than {options.MaxPositions} positions; {bound} ({deep.Nodes} positions deep); dead-end share unknown",
        };
    }

    /// <summary>Plays the template's recorded solution through the search's own moves: empty when it wins, else why not.</summary>
    private static string FollowRecorded(LevelTemplate template, SolverWorld world, MoveOutcomes outcomes, Position start, out int moves)
    {
        moves = template.solution.Count;
        return Follow(template.solution, world, outcomes, start, null);
    }

    /// <summary>
    /// Plays <paramref name="line"/> from <paramref name="start"/> through the search's own moves (each position then
    /// into <paramref name="positions"/>): empty when it wins, else why not.
    /// </summary>
    internal static string Follow(IReadOnlyList<string> line, SolverWorld world, MoveOutcomes outcomes, Position start, List<Position>? positions)
    {
        var at = start;
        for (int m = 0; m < line.Count; m++)
        {
            if (at.Won()) return $"the level is won after move {m}, before the recorded solution ends";
            if (!LevelMove.TryParse(line[m], out var move)) return $"move {m + 1} '{line[m]}' is not a move";
            var next = move.IsItem ? outcomes.ItemAfter(at, at.Key(world.Holes.Count), move)
                : move.Screw >= 0 && move.Screw < world.Screws.Count && move.Hole >= 0 && move.Hole < world.Holes.Count
                ? outcomes.After(at, at.Key(world.Holes.Count), move.Screw, move.Hole)
                : null;
            if (next is null) return $"move {m + 1} ({move}) cannot be made there";
            positions?.Add(next);
            at = next;
        }
        return at.Won() ? "" : line.Count == 0 ? "the template records no solution" : "the recorded solution does not win";
    }

    /// <summary>
    /// A fresh world of <paramref name="template"/> with its start as a solve begins (settled, the items given):
    /// null when it cannot be built or does not settle.
    /// </summary>
    internal static SolverWorld? OpenAtStart(LevelTemplate template, SolveOptions options, out MoveOutcomes outcomes, out Position start)
    {
        outcomes = null!;
        start = null!;
        var world = SolverWorld.Open(template, out _);
        if (world is null) return null;
        outcomes = new MoveOutcomes(world, options.SettleSeconds);
        var authored = world.Read();
        if (!world.Settle(options.SettleSeconds))
        {
            world.Dispose();
            return null;
        }
        start = outcomes.Start(authored, world.Read());
        (options.Items ?? ItemStock.UsedBy(template)).GiveTo(start);
        return world;
    }

    /// <summary>
    /// Plays <paramref name="line"/> through the physics from <paramref name="start"/> without putting
    /// anything back between moves, as a player would; the index of the first move whose settled result
    /// differs from the search's, or -1 when all agree (<paramref name="replayed"/> null when it did not settle).
    /// </summary>
    private static int Replay(SolverWorld world, Position start, List<(LevelMove Move, Position After)> line, float settle, out Position? replayed)
    {
        world.Restore(start);
        replayed = start;
        for (int m = 0; m < line.Count; m++)
        {
            var move = line[m].Move;
            replayed = move.IsItem ? world.ContinueItem(move, settle) : world.Continue(move.Screw, move.Hole, settle);
            if (replayed is null || !MoveOutcomes.Agree(replayed, line[m].After)) return m;
        }
        return -1;
    }

    /// <summary>One breadth-first search with its position table and edges.</summary>
    internal sealed class Search
    {
        private readonly SolverWorld world;
        private readonly MoveOutcomes outcomes;
        private readonly SolveOptions options;
        private readonly Dictionary<PositionKey, int> ids = new();
        private readonly List<Position> positions = new();
        private readonly List<PositionKey> keys = new();
        private readonly List<int> parent = new();
        private readonly List<LevelMove> parentMove = new();
        private readonly List<int> depth = new();
        private readonly List<int> edgeStart = new();
        private readonly List<int> edges = new();
        private readonly List<bool> won = new();
        // Per class: the open pool holes and how many hold a screw.
        private readonly List<ulong> open = new();
        private readonly List<int> taken = new();
        // Per won class: the families of pooled holes its screws can be in when the win comes (see HoleSetUnion).
        private readonly Dictionary<int, HashSet<(ulong Fixed, ulong Free)>> wonFrom = new();
        private readonly OpenHolePool pool;

        private readonly ExpansionWorkers? workers;

        /// <param name="pool">Holes whose screws are pooled once open (<see cref="OpenHolePool"/>); 0: every position on its own.</param>
        public Search(SolverWorld world, MoveOutcomes outcomes, Position start, SolveOptions options, ExpansionWorkers? workers = null, ulong pool = 0)
        {
            this.workers = workers;
            this.world = world;
            this.outcomes = outcomes;
            this.options = options;
            this.pool = new OpenHolePool(world, pool);
            Add(start, -1, default, 0);
        }

        /// <summary>
        /// After <see cref="Run"/>: pool holes that a move covered while they were open, so the classes do not hold
        /// there; the search stopped, and must be run again without them. 0 when the classes held.
        /// </summary>
        public ulong Broken { get; private set; }

        // Positions seen so far, each class as the positions it stands for (won ones as one until the end).
        private long seen;

        /// <summary>The minimal solution found, each move with the position it leads to.</summary>
        public List<(LevelMove Move, Position After)> Line { get; } = new();

        /// <summary>Positions expanded together (by the workers, when there are any) before their moves are decided in order.</summary>
        private const int Window = 256;

        public SolveResult Run()
        {
            int firstWin = won[0] ? 0 : -1;
            int lastReport = 0;
            bool bounded = false;
            var window = new List<Position>(Window);
            var children = new List<ExpansionWorkers.Child>[Window];
            for (int i = 0; i < Window; i++) children[i] = new List<ExpansionWorkers.Child>();
            for (int id = 0; id < positions.Count && !bounded;)
            {
                int end = Math.Min(positions.Count, id + Window);
                window.Clear();
                for (int i = id; i < end; i++) window.Add(positions[i]);
                if (workers is not null)
                {
                    workers.Pool = pool.Pool;
                    workers.Expand(window, children);
                }
                else
                    for (int i = 0; i < window.Count; i++) ExpansionWorkers.ExpandOne(world, outcomes, window[i], children[i], pool);
                for (int i = id; i < end; i++)
                {
                    edgeStart.Add(edges.Count);
                    if (won[i]) continue;
                    if (options.Cancel.IsCancellationRequested || seen > options.MaxPositions)
                    {
                        bounded = true;
                        break;
                    }
                    Merge(i, children[i - id], ref firstWin);
                    if (outcomes.Unsettled is { } unsettled)
                        return new SolveResult { Status = SolveStatus.Unsettled, Detail = $"after {Describe(i)}: {unsettled}" };
                    if (options.Progress is { } progress && positions.Count - lastReport >= 500)
                    {
                        lastReport = positions.Count;
                        progress(new SolveProgress(positions.Count, depth[i], positions.Count - i, outcomes.Simulated, outcomes.Modelled));
                    }
                }
                id = end;
            }
            if (bounded) return Bounded(firstWin);
            if (Broken != 0) return new SolveResult { Status = SolveStatus.Unsolvable, Detail = "the open holes' classes do not hold" };
            edgeStart.Add(edges.Count);
            return Complete(firstWin);
        }

        /// <summary>Decides the moves of position <paramref name="id"/> one by one, in order, and adds the positions they lead to.</summary>
        private void Merge(int id, List<ExpansionWorkers.Child> moves, ref int firstWin)
        {
            var from = positions[id];
            var fromKey = keys[id];
            foreach (var (move, prepared, modelledKey, modelledClass) in moves)
            {
                var next = prepared is null ? outcomes.ItemAfter(from, fromKey, move) : outcomes.Resolve(from, fromKey, move.Screw, move.Hole, prepared);
                if (next is null) continue;
                bool modelled = ReferenceEquals(next, prepared?.Next);
                var key = modelledKey is { } k && modelled ? k : next.Key(world.Holes.Count);
                var cls = pool.Pool == 0 ? new ExpansionWorkers.ClassKey(key, 0, 0)
                    : modelledClass is { } c && modelled ? c : ClassOf(next);
                // The classes are then wrong, but the search goes on to find every such hole for the next run.
                Broken |= open[id] & ~cls.Open;
                if (!ids.TryGetValue(cls.Key, out int to))
                {
                    to = Add(next, id, move, depth[id] + 1, key, cls);
                    if (won[to] && firstWin < 0) firstWin = to;
                }
                if (won[to] && pool.Pool != 0)
                {
                    // The screws pooled before the win may have been in any open pool holes of the class it came from.
                    ulong takenThen = pool.Taken(next);
                    if (!wonFrom.TryGetValue(to, out var families)) wonFrom[to] = families = new();
                    families.Add((takenThen & ~open[id], open[id]));
                }
                edges.Add(to);
            }
        }

        private ExpansionWorkers.ClassKey ClassOf(Position position)
        {
            var key = pool.Key(position, out ulong openHoles, out int takenHoles);
            return new ExpansionWorkers.ClassKey(key, openHoles, takenHoles);
        }

        private int Add(Position position, int from, LevelMove move, int d, PositionKey? known = null, ExpansionWorkers.ClassKey? cls = null)
        {
            var key = known ?? position.Key(world.Holes.Count);
            var c = cls ?? (pool.Pool == 0 ? new ExpansionWorkers.ClassKey(key, 0, 0) : ClassOf(position));
            int id = positions.Count;
            // The bound counts positions, not classes, so a search costs no more than it did one position at a time.
            seen += position.Won() ? 1 : OpenHolePool.Choose(System.Numerics.BitOperations.PopCount(c.Open), c.Taken);
            ids[c.Key] = id;
            positions.Add(position);
            keys.Add(key);
            open.Add(c.Open);
            taken.Add(c.Taken);
            parent.Add(from);
            parentMove.Add(move);
            depth.Add(d);
            won.Add(position.Won());
            return id;
        }

        /// <summary>How many raw positions class <paramref name="id"/> stands for: every way its pooled screws can sit in its open pool holes (all reachable from each other), or for a won class, the ways the win can leave them.</summary>
        /// Null when that would take too long to count.
        private long? Weight(int id)
        {
            if (pool.Pool == 0) return 1;
            if (!won[id]) return OpenHolePool.Choose(System.Numerics.BitOperations.PopCount(open[id]), taken[id]);
            return wonFrom.TryGetValue(id, out var families) ? HoleSetUnion.Count(families, pool.Pool, taken[id]) : 1;
        }

        private SolveResult Bounded(int firstWin)
        {
            var result = new SolveResult
            {
                Status = SolveStatus.BoundExceeded,
                ReachablePositions = seen,
                SearchedClasses = positions.Count,
                // Where the classes did not hold, a line found is a line, but perhaps not a shortest one, and no bound is known.
                MinMoves = Broken != 0 ? 0 : firstWin >= 0 ? depth[firstWin] : depth[edgeStart.Count - 1] + 1,
                MinMovesExact = firstWin >= 0 && Broken == 0,
                SimulatedMoves = outcomes.Simulated,
                ModelledMoves = outcomes.Modelled,
            };
            if (firstWin >= 0) TraceLine(firstWin, result.Solution);
            string why = options.Cancel.IsCancellationRequested ? "stopped" : $"more than {options.MaxPositions} positions";
            string bound = Broken != 0 ? "not known" : firstWin >= 0 ? $"{depth[firstWin]} moves, found" : $"at least {result.MinMoves} moves";
            return result with { Detail = $"{why} after {seen} positions; minimum {bound}; dead-end share unknown" };
        }

        private SolveResult Complete(int firstWin)
        {
            int n = positions.Count;
            // Distance to the nearest win, walking the edges backwards from every won position.
            var incoming = new int[n + 1];
            foreach (var to in edges) incoming[to + 1]++;
            for (int i = 0; i < n; i++) incoming[i + 1] += incoming[i];
            var sources = new int[edges.Count];
            var fill = (int[])incoming.Clone();
            for (int from = 0; from < n; from++)
                for (int e = edgeStart[from]; e < edgeStart[from + 1]; e++) sources[fill[edges[e]]++] = from;
            var toWin = new int[n];
            Array.Fill(toWin, -1);
            var queue = new Queue<int>();
            for (int i = 0; i < n; i++)
                if (won[i])
                {
                    toWin[i] = 0;
                    queue.Enqueue(i);
                }
            while (queue.Count > 0)
            {
                int at = queue.Dequeue();
                for (int e = incoming[at]; e < incoming[at + 1]; e++)
                {
                    int from = sources[e];
                    if (toWin[from] >= 0) continue;
                    toWin[from] = toWin[at] + 1;
                    queue.Enqueue(from);
                }
            }
            long dead = 0, total = 0;
            for (int i = 0; i < n; i++)
            {
                if (Weight(i) is not { } w)
                {
                    // Too many ways to have won to count them: every position on its own, then.
                    Broken = pool.Pool;
                    return new SolveResult { Status = SolveStatus.Unsolvable, Detail = "the won positions are too many ways apart to count" };
                }
                total += w;
                if (toWin[i] < 0) dead += w;
            }
            // First moves: the start's edges, each a distinct move.
            int winning = 0, minimal = 0, firstMoves = edgeStart[1] - edgeStart[0];
            for (int e = edgeStart[0]; e < edgeStart[1]; e++)
            {
                int to = toWin[edges[e]];
                if (to < 0) continue;
                winning++;
                if (to + 1 == toWin[0]) minimal++;
            }
            var result = new SolveResult
            {
                Status = firstWin >= 0 ? SolveStatus.Solved : SolveStatus.Unsolvable,
                MinMoves = firstWin >= 0 ? depth[firstWin] : -1,
                MinMovesExact = firstWin >= 0,
                WinningFirstMoves = winning,
                MinimalFirstMoves = minimal,
                FirstMoves = firstMoves,
                ReachablePositions = total,
                SearchedClasses = n,
                DeadEndShare = (double)dead / total,
                SimulatedMoves = outcomes.Simulated,
                ModelledMoves = outcomes.Modelled,
                Detail = firstWin >= 0 ? "" : "no reachable position wins",
            };
            if (firstWin >= 0) TraceLine(firstWin, result.Solution);
            return result;
        }

        private void TraceLine(int end, List<LevelMove> solution)
        {
            var back = new List<int>();
            for (int id = end; parent[id] >= 0; id = parent[id]) back.Add(id);
            back.Reverse();
            foreach (var id in back)
            {
                solution.Add(parentMove[id]);
                Line.Add((parentMove[id], positions[id]));
            }
        }

        private string Describe(int id)
        {
            var moves = new List<string>();
            for (int at = id; parent[at] >= 0; at = parent[at]) moves.Add(parentMove[at].ToString());
            moves.Reverse();
            return moves.Count == 0 ? "the start" : string.Join(", ", moves);
        }
    }
}
