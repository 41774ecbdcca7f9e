using System.Collections.Concurrent;
using Anvil;

namespace Zarvek.Solving;

/// <summary>
/// Answers, for a level in play, what the next move of a shortest win is, or that none is left. One advisor
/// per loaded level: a private headless engine of its own with the level's template, on a thread of its
/// own, so the game thread only takes a snapshot of the board and polls the answer. Its engine never
/// touches the player's files (a temporary data folder, its log in memory); the advisor writes its own
/// failures, one line each, to the log it was opened with, on the game thread.
/// </summary>
public sealed class PositionAdvisor : IDisposable
{
    /// <summary>Wall-clock time one question may take before the answer is Unknown.</summary>
    public static readonly TimeSpan DefaultBudget = TimeSpan.FromSeconds(2);

    /// <summary>Positions a question may look at before the answer is Unknown.</summary>
    private const int MaxNodes = 2_000_000;

    /// <summary>Positions the breadth-first look at the whole reachable space may visit (it proves dead ends).</summary>
    private const int ScanPositions = 3_000;

    /// <summary>Simulated seconds a move or a moving board may take to come to rest.</summary>
    private const float SettleSeconds = 120f;

    private readonly LevelTemplate template;
    private readonly Logger log;
    private readonly TimeSpan budget;
    private readonly Thread thread;
    private readonly object gate = new();
    private readonly ConcurrentQueue<string> failures = new();
    private readonly CancellationTokenSource closing = new();
    private readonly Dictionary<PositionKey, (AdviceKind Kind, LevelMove Move, int MovesLeft, Position? After)> known = new();
    private readonly Dictionary<PositionKey, Position> expected = new();
    private readonly ManualResetEventSlim ready = new();
    private AdviceRequest? waiting;
    private AdviceRequest? running;
    private bool disposed;

    private PositionAdvisor(LevelTemplate template, Logger log, TimeSpan budget)
    {
        this.template = template;
        this.log = log;
        this.budget = budget;
        thread = new Thread(Serve) { IsBackground = true, Name = "Position advisor" };
        thread.Start();
    }

    /// <summary>
    /// An advisor for <paramref name="template"/>, or null and one clear error line in <paramref name="log"/>
    /// when it cannot be searched. Its engine is built on its own thread: a template that loads but cannot be
    /// searched there is said in the answers (Unknown) and once in the log.
    /// </summary>
    public static PositionAdvisor? Open(LevelTemplate template, Logger log, TimeSpan? budget = null)
    {
        string? why = template.plates.Count == 0 ? "it has no plates"
            : template.screws.Count >= Position.None || template.holes.Count >= Position.None ? $"it has {Position.None} screws or holes or more"
            : null;
        if (why is not null)
        {
            log.Error($"The position advisor cannot search level '{template.name}': {why}.");
            return null;
        }
        return new PositionAdvisor(template, log, budget ?? DefaultBudget);
    }

    /// <summary>An advisor for the level in play (its template read again by its asset path), or null and one error line.</summary>
    public static PositionAdvisor? ForLevel(LevelInfo level, TimeSpan? budget = null)
    {
        var engine = level.Engine;
        LevelTemplate? template = null;
        try
        {
            if (engine.Templates.Load(level.assetPath) is { } root) template = LevelTemplateLoader.Parse(root);
        }
        catch (System.Text.Json.JsonException ex)
        {
            engine.Log.Error($"The position advisor cannot read level '{level.assetPath}': {ex.Message}");
            return null;
        }
        if (template is null)
        {
            engine.Log.Error($"The position advisor cannot read level '{level.assetPath}'.");
            return null;
        }
        return Open(template, engine.Log, budget);
    }

    /// <summary>
    /// Takes a snapshot of <paramref name="board"/> now (cheap, no physics) and searches it on the advisor's
    /// thread. Never blocks. A newer question cancels an older one still running (it ends as Unknown).
    /// </summary>
    public AdviceRequest Ask(ScrewBoard board)
    {
        WritePendingFailures();
        var snapshot = BoardSnapshot.Read(board, template, out var error);
        var request = new AdviceRequest(snapshot);
        if (snapshot is null)
        {
            request.Answer(AdviceKind.Unknown, error);
            return request;
        }
        lock (gate)
        {
            if (disposed)
            {
                request.Answer(AdviceKind.Unknown, "the advisor is closed");
                return request;
            }
            waiting?.Answer(AdviceKind.Unknown, "a newer question replaced it");
            running?.Cancel.Cancel();
            waiting = request;
            Monitor.Pulse(gate);
        }
        return request;
    }

    /// <summary>
    /// Tells the thread to stop and returns at once; safe to call twice. A move's physics cannot be
    /// interrupted, so the thread finishes the one it is playing, then ends and frees its engine on its own.
    /// </summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            waiting?.Answer(AdviceKind.Unknown, "the advisor is closed");
            waiting = null;
            running?.Cancel.Cancel();
            Monitor.Pulse(gate);
        }
        closing.Cancel();
        WritePendingFailures();
    }

    /// <summary>True until the thread has ended and freed its engine.</summary>
    internal bool Running => thread.IsAlive;

    /// <summary>Waits until the engine is staged and the warm-up done (benchmarks and tests time questions apart from that).</summary>
    internal bool WaitReady(TimeSpan timeout) => ready.Wait(timeout);

    private void WritePendingFailures()
    {
        while (failures.TryDequeue(out var line)) log.Error(line);
    }

    private void Fail(string line) => failures.Enqueue(line);

    private AdviceRequest? Next()
    {
        lock (gate)
        {
            running = null;
            while (waiting is null && !disposed) Monitor.Wait(gate);
            if (disposed) return null;
            running = waiting;
            waiting = null;
            return running;
        }
    }

    // The advisor's thread: its own engine, made and disposed here, and one question at a time.
    private void Serve()
    {
        SolverWorld? world = null;
        string? cannot = null;
        try
        {
            world = SolverWorld.Open(template, out var error);
            if (world is null) cannot = error;
            if (world is null) Fail($"The position advisor cannot search level '{template.name}': {error}.");
        }
        catch (Exception ex)
        {
            cannot = "the level could not be staged";
            Fail($"The position advisor cannot search level '{template.name}': {ex.Message}");
        }
        var outcomes = world is null ? null : new MoveOutcomes(world, SettleSeconds);
        try
        {
            if (world is not null && outcomes is not null && cannot is null)
            {
                try { WarmUp(world, ref outcomes); }
                catch (Exception ex)
                {
                    Fail($"The position advisor failed on level '{template.name}': {ex}");
                    outcomes = new MoveOutcomes(world, SettleSeconds);
                    known.Clear();
                }
            }
            ready.Set();
            while (Next() is { } request)
            {
                if (world is null || outcomes is null || cannot is not null)
                {
                    request.Answer(AdviceKind.Unknown, cannot ?? "the level could not be staged");
                    continue;
                }
                try
                {
                    Answer(request, world, ref outcomes);
                }
                catch (Exception ex)
                {
                    // Never take the game down: the answer says so, and the search starts afresh.
                    request.Answer(AdviceKind.Unknown, "the search failed: " + ex.Message);
                    Fail($"The position advisor failed on level '{template.name}': {ex}");
                    outcomes = new MoveOutcomes(world, SettleSeconds);
                    known.Clear();
                }
                world.ForgetLog();
            }
        }
        finally
        {
            ready.Set();
            world?.Dispose();
        }
    }

    /// <summary>
    /// Before the first question: a shortest line from the start, whose positions then answer at once and
    /// whose moves' physics the search of any nearby position reuses (a cold search plays most moves out).
    /// </summary>
    private void WarmUp(SolverWorld world, ref MoveOutcomes outcomes)
    {
        if (!world.Settle(SettleSeconds)) return;
        var start = new AdviceRequest(null);
        // A question asked meanwhile cancels it, as it would an older question, and is served at once.
        lock (gate)
        {
            if (waiting is not null || disposed) return;
            running = start;
        }
        Search(start, world.Read(), world, ref outcomes, WarmUpBudget);
        lock (gate) running = null;
        world.ForgetLog();
    }

    /// <summary>Time the warm-up may take; a question asked meanwhile waits for it.</summary>
    private static readonly TimeSpan WarmUpBudget = TimeSpan.FromSeconds(10);

    private void Answer(AdviceRequest request, SolverWorld world, ref MoveOutcomes outcomes)
    {
        var snapshot = request.Snapshot!;
        if (world.ApplyLocks(snapshot.Locks))
        {
            outcomes = new MoveOutcomes(world, SettleSeconds);
            known.Clear();
            expected.Clear();
        }
        var at = snapshot.Position;
        if (!at.Won() && snapshot.Moving)
        {
            // Played on with the speeds they have in play, the plates come to rest where they will in play.
            world.Restore(at);
            world.SetMotion(snapshot.Motion);
            if (!world.Settle(SettleSeconds))
            {
                request.Answer(AdviceKind.Unknown, $"the plates are still moving after {SettleSeconds:0} s");
                return;
            }
            at = world.Read();
        }
        if (at.Won())
        {
            request.Answer(AdviceKind.Won, "");
            return;
        }
        if (!snapshot.Stock.Any)
        {
            Search(request, Expected(at), world, ref outcomes, budget);
            return;
        }
        // No item is spent while screws alone can win; once they cannot, a shortest win with the items the
        // player holds, each use one move.
        var screwsOnly = new AdviceRequest(null, request.Cancel);
        Search(screwsOnly, Expected(at), world, ref outcomes, budget);
        if (screwsOnly.Kind != AdviceKind.DeadEnd)
        {
            request.Answer(screwsOnly.Kind, screwsOnly.Detail, screwsOnly.Move, screwsOnly.MovesLeft);
            return;
        }
        var armed = at.Clone();
        snapshot.Stock.Capped(armed).GiveTo(armed);
        Search(request, Expected(armed), world, ref outcomes, budget);
    }

    /// <summary>
    /// The position of a line found before that <paramref name="at"/> is, where it is that one (the same screws
    /// through the same holes, every plate within the model's tolerance of its pose there): play drifts from
    /// the search's poses by a hair, and the remembered answers and outcomes are keyed by the exact poses.
    /// </summary>
    private Position Expected(Position at)
    {
        if (!expected.TryGetValue(Layout(at), out var known)) return at;
        return MoveOutcomes.Agree(at, known) ? known : at;
    }

    /// <summary>Where the screws are, which plates have fallen, the saws, keys and items, without the plates' poses.</summary>
    private static PositionKey Layout(Position position)
    {
        int plates = position.Poses.Length / 3;
        var bytes = new byte[position.ScrewHole.Length + position.Through.Length + plates + position.Pieces.Length];
        position.ScrewHole.CopyTo(bytes, 0);
        position.Through.CopyTo(bytes, position.ScrewHole.Length);
        for (int p = 0; p < plates; p++) bytes[position.ScrewHole.Length + position.Through.Length + p] = position.Fallen(p) ? (byte)1 : (byte)0;
        position.Pieces.CopyTo(bytes, bytes.Length - position.Pieces.Length);
        return new PositionKey(bytes);
    }

    private void Search(AdviceRequest request, Position at, SolverWorld world, ref MoveOutcomes outcomes, TimeSpan budget)
    {
        var key = at.Key(world.Holes.Count);
        if (known.TryGetValue(key, out var answer))
        {
            // A line remembered was found by the model: its move is played out from the board as it is now.
            if (answer.After is null || Confirmed(world, at, answer.Move, answer.After))
            {
                request.Answer(answer.Kind, "known", answer.Move, answer.MovesLeft);
                return;
            }
            known.Clear();
            outcomes.ForcePhysics(key, answer.Move.Screw, answer.Move.Hole);
        }

        using var stop = CancellationTokenSource.CreateLinkedTokenSource(request.Cancel.Token, closing.Token);
        stop.CancelAfter(budget);
        int nodes = 0;
        for (int attempt = 0; ; attempt++)
        {
            var end = FindLine(at, world, outcomes, stop.Token, out var line, out int looked);
            nodes += looked;
            if (end == DeepeningEnd.NoWin)
            {
                known[key] = (AdviceKind.DeadEnd, default, -1, null);
                request.Answer(AdviceKind.DeadEnd, $"no win in any of the positions reachable ({nodes} looked at)");
                return;
            }
            if (end == DeepeningEnd.Stopped) break;
            // The move shown is played out by the game's physics from the position asked: where the quick
            // model said otherwise, the physics decides that move and the search goes again.
            var first = line[0];
            if (Confirmed(world, at, first.Move, first.After) || attempt == MaxReplays)
            {
                Remember(key, line, world);
                request.Answer(AdviceKind.NextMove, $"{nodes} positions, {outcomes.Simulated} moves simulated, {outcomes.Modelled} modelled", first.Move, line.Count);
                return;
            }
            outcomes.ForcePhysics(key, first.Move.Screw, first.Move.Hole);
        }
        if (outcomes.Unsettled is { } unsettled)
        {
            request.Answer(AdviceKind.Unknown, "a move did not settle: " + unsettled);
            outcomes = new MoveOutcomes(world, SettleSeconds);
        }
        else if (request.Cancel.IsCancellationRequested) request.Answer(AdviceKind.Unknown, "a newer question replaced it");
        else if (closing.IsCancellationRequested) request.Answer(AdviceKind.Unknown, "the advisor is closed");
        else request.Answer(AdviceKind.Unknown, $"the search's budget is spent ({nodes} positions)");
    }

    /// <summary>Times the search goes again when the physics plays the move found otherwise than the model said.</summary>
    private const int MaxReplays = 3;

    /// <summary>
    /// A shortest line from <paramref name="at"/> (Found), a proof that none wins (NoWin), or Stopped: first one
    /// pass at the bound; if no win is that short, a small reachable space is taken whole (that also proves a
    /// dead end), a large one searched deeper and deeper.
    /// </summary>
    private static DeepeningEnd FindLine(Position at, SolverWorld world, MoveOutcomes outcomes, CancellationToken stop,
        out List<(LevelMove Move, Position After)> line, out int nodes)
    {
        var deep = new DepthSearch(world, outcomes, MaxNodes, stop);
        var end = deep.RunAt(at, deep.Bound(at), out int threshold);
        line = deep.Line;
        if (end == DeepeningEnd.Stopped && !deep.WasStopped)
        {
            var scan = new LevelSolver.Search(world, outcomes, at, new SolveOptions { MaxPositions = ScanPositions, Cancel = stop, ConfirmSolution = false });
            var found = scan.Run();
            if (found.Status is SolveStatus.Solved or SolveStatus.Unsolvable)
            {
                line = scan.Line;
                nodes = deep.Nodes + found.ReachablePositions;
                return found.Status == SolveStatus.Solved ? DeepeningEnd.Found : DeepeningEnd.NoWin;
            }
            while (end == DeepeningEnd.Stopped && !deep.WasStopped && outcomes.Unsettled is null && !stop.IsCancellationRequested)
                end = deep.RunAt(at, threshold, out threshold);
            line = deep.Line;
        }
        nodes = deep.Nodes;
        return end;
    }

    /// <summary>Keeps the answer of every position along a shortest line: each rest of it is a shortest line too.</summary>
    private void Remember(PositionKey key, List<(LevelMove Move, Position After)> line, SolverWorld world)
    {
        // The first move was played out already.
        known[key] = (AdviceKind.NextMove, line[0].Move, line.Count, null);
        for (int i = 1; i < line.Count; i++)
            known[line[i - 1].After.Key(world.Holes.Count)] = (AdviceKind.NextMove, line[i].Move, line.Count - i, line[i].After);
        foreach (var (_, after) in line) expected[Layout(after)] = after;
    }

    /// <summary>True when the game's physics, playing <paramref name="move"/> from <paramref name="at"/>, comes to rest where the search said (<paramref name="after"/>).</summary>
    private static bool Confirmed(SolverWorld world, Position at, LevelMove move, Position after) =>
        (move.IsItem ? world.SimulateItem(at, move, SettleSeconds) : world.Simulate(at, move.Screw, move.Hole, SettleSeconds)) is { } played
        && MoveOutcomes.Agree(played, after);
}
