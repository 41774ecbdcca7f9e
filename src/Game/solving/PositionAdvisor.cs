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
    public AdviceRequest Ask(ScrewBoard board) => Ask(board, foresight: false);

    /// <summary>
    /// Asks about <paramref name="board"/> the moment a move has been made, before its plates have moved:
    /// the advisor plays the move out as play will and searches where it comes to rest, so that the question
    /// asked once the board is still finds its answer ready. That question lets it run on, unless the board
    /// came to rest elsewhere.
    /// </summary>
    public AdviceRequest Foresee(ScrewBoard board) => Ask(board, foresight: true);

    private AdviceRequest Ask(ScrewBoard board, bool foresight)
    {
        WritePendingFailures();
        var snapshot = BoardSnapshot.Read(board, template, out var error);
        var request = new AdviceRequest(snapshot, foresight);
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
            if (running is not null && !RunsOnFor(running, request)) running.Cancel.Cancel();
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

    /// <summary>
    /// Whether <paramref name="running"/> is worth finishing before <paramref name="next"/>: the warm-up before a
    /// foresight or a question about the start it works on, and a foresight before the question about the
    /// place it comes to rest (or may yet).
    /// </summary>
    private static bool RunsOnFor(AdviceRequest running, AdviceRequest next)
    {
        bool warmUp = running.Snapshot is null;
        if (warmUp && next.Foresight) return true;
        if (!(warmUp || running.Foresight) || next.Foresight || next.Snapshot is null) return false;
        return running.Settled is not { } settled ? !warmUp : SamePlace(settled, next.Snapshot.Position);
    }

    private static bool SamePlace(Position a, Position b) => Layout(a).Equals(Layout(b)) && MoveOutcomes.Agree(a, b);

    /// <summary>True until the thread has ended and freed its engine.</summary>
    internal bool Running => thread.IsAlive;

    /// <summary>Waits until the engine is staged and the warm-up done, the recorded line played out included (benchmarks and tests time questions apart from that).</summary>
    internal bool WaitReady(TimeSpan timeout) => ready.Wait(timeout);

    private void WritePendingFailures()
    {
        while (failures.TryDequeue(out var line)) log.Error(line);
    }

    private void Fail(string line) => failures.Enqueue(line);

    /// <summary>
    /// The next question, waiting for one; with <paramref name="idleWork"/> to do, <see cref="IdleTurn"/> at once
    /// when none is asked. Null once disposed.
    /// </summary>
    private AdviceRequest? Next(bool idleWork)
    {
        lock (gate)
        {
            running = null;
            while (waiting is null && !disposed && !idleWork) Monitor.Wait(gate);
            if (disposed) return null;
            if (waiting is null) return IdleTurn;
            running = waiting;
            waiting = null;
            return running;
        }
    }

    /// <summary>Stands for a turn of work done while no question waits.</summary>
    private static readonly AdviceRequest IdleTurn = new(null);

    // The advisor's thread: its own engine, made and disposed here, and one question at a time.
    private void Serve()
    {
        SolverWorld? world = null;
        string? cannot = null;
        try
        {
            world = SolverWorld.Open(template, out var error);
            if (world is not null)
            {
                world.EndSwingsByEnergy = true;
                world.StillPlatesAsleep = true;
            }
            if (world is null) cannot = error;
            if (world is null) Fail($"The position advisor cannot search level '{template.name}': {error}.");
        }
        catch (Exception ex)
        {
            cannot = "the level could not be staged";
            Fail($"The position advisor cannot search level '{template.name}': {ex.Message}");
        }
        var outcomes = world is null ? null : NewOutcomes(world);
        try
        {
            if (world is not null && outcomes is not null && cannot is null)
            {
                try { WarmUp(world, ref outcomes); }
                catch (Exception ex)
                {
                    Fail($"The position advisor failed on level '{template.name}': {ex}");
                    outcomes = NewOutcomes(world);
                    known.Clear();
                }
            }
            // Ready once the recorded line is played out too (tests and benchmarks time questions apart from that).
            if (replay is null) ready.Set();
            while (Next(replay is not null) is { } request)
            {
                if (ReferenceEquals(request, IdleTurn))
                {
                    try { ReplayTurn(world!, outcomes!); }
                    catch (Exception ex)
                    {
                        replay = null;
                        Fail($"The position advisor failed on level '{template.name}': {ex}");
                    }
                    if (replay is null) ready.Set();
                    continue;
                }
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
                    outcomes = NewOutcomes(world);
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
        var authored = world.Read();
        if (!world.Settle(SettleSeconds)) return;
        // Where the model agrees with the physics, its poses: as the solver took the start that the recorded line was checked from.
        var settled = outcomes.Start(authored, world.Read());
        var startBoard = world.Capture();
        var start = new AdviceRequest(null) { Settled = settled };
        // A question about another place cancels it, as it would an older question, and is served at once.
        lock (gate)
        {
            if (waiting is { } asked && !RunsOnFor(start, asked) || disposed) return;
            running = start;
        }
        Search(start, settled, null, world, ref outcomes, WarmUpBudget);
        lock (gate) running = null;
        world.ForgetLog();
        // Then, while no question waits, the recorded line is played out from the start as play plays it.
        if (template.solution.Count > 0) replay = new RecordedReplay(settled, startBoard, start.Kind == AdviceKind.NextMove ? start.MovesLeft : -1);
    }

    /// <summary>The recorded line being played out while the advisor has nothing asked, one move a turn.</summary>
    private sealed class RecordedReplay(Position start, BoardSnapshot startBoard, int shortest)
    {
        public readonly Position Start = start;

        /// <summary>The world as the last move left it, put back before the next (questions use the world between turns).</summary>
        public BoardSnapshot Board = startBoard;

        /// <summary>The length of a shortest win from the start, when the warm-up found it; else -1.</summary>
        public readonly int Shortest = shortest;

        public readonly List<(LevelMove Move, Position After)> Line = new();
    }

    private RecordedReplay? replay;

    /// <summary>
    /// Plays the next move of the level's recorded solution from where the last left the world, by the game's
    /// physics, as a player plays it once the plates are at rest. Once it wins, the positions along it are
    /// remembered where they are proved shortest: all when the line is as long as a shortest win from the
    /// start, else those whose rest is as short as the bound allows. It ends without a trace where the line
    /// cannot be played so (an item move, a move the pin rule refuses, plates that do not settle).
    /// </summary>
    private void ReplayTurn(SolverWorld world, MoveOutcomes outcomes)
    {
        var r = replay!;
        int next = r.Line.Count;
        if (next >= template.solution.Count || !LevelMove.TryParse(template.solution[next], out var move) || move.IsItem
            || move.Screw >= world.Screws.Count || move.Hole >= world.Holes.Count)
        {
            replay = null;
            return;
        }
        world.RestoreLive(r.Board);
        var after = world.Continue(move.Screw, move.Hole, SettleSeconds);
        world.ForgetLog();
        if (after is null)
        {
            replay = null;
            return;
        }
        r.Line.Add((move, after));
        r.Board = world.Capture();
        if (!after.Won()) return;
        replay = null;
        var bound = DepthSearch.Applies(world) ? new DepthSearch(world, outcomes, 1, closing.Token) : null;
        bool shortest = r.Shortest == r.Line.Count;
        if (shortest || bound is not null) RememberRecorded(r.Start, r.Line, shortest ? null : bound);
    }

    /// <summary>
    /// Keeps the answer of every position along the recorded line, a shortest win from <paramref name="start"/>;
    /// with <paramref name="bound"/>, only of those whose rest is as short as the bound allows.
    /// </summary>
    private void RememberRecorded(Position start, List<(LevelMove Move, Position After)> line, DepthSearch? bound)
    {
        var from = start;
        for (int i = 0; i < line.Count; i++)
        {
            if (bound is null || bound.Bound(from) == line.Count - i)
            {
                known[from.Key(template.holes.Count)] = (AdviceKind.NextMove, line[i].Move, line.Count - i, line[i].After);
                expected[Layout(from)] = from;
            }
            from = line[i].After;
        }
    }

    /// <summary>Time the warm-up may take; a question asked meanwhile waits for it.</summary>
    private static readonly TimeSpan WarmUpBudget = TimeSpan.FromSeconds(10);

    /// <summary>The advisor checks every hint against the board in play, so it may trust the model further than a proof does.</summary>
    private static MoveOutcomes NewOutcomes(SolverWorld world) => new(world, SettleSeconds) { RestingStays = true };

    private void Answer(AdviceRequest request, SolverWorld world, ref MoveOutcomes outcomes)
    {
        var snapshot = request.Snapshot!;
        if (world.ApplyLocks(snapshot.Locks))
        {
            outcomes = NewOutcomes(world);
            known.Clear();
            expected.Clear();
        }
        var at = snapshot.Position;
        var live = snapshot;
        if (!at.Won() && (snapshot.Moving || request.Foresight))
        {
            // Played on as in play (poses, speeds, sleep and joints as they are), the plates come to rest where they will in play.
            world.RestoreLive(snapshot);
            // A board that will not come to rest may not hold the answer up past the budget, nor a newer question.
            using var settling = CancellationTokenSource.CreateLinkedTokenSource(request.Cancel.Token, closing.Token);
            settling.CancelAfter(budget);
            if (!world.Settle(SettleSeconds, settling.Token))
            {
                request.Answer(AdviceKind.Unknown, request.Cancel.IsCancellationRequested ? "a newer question replaced it"
                    : closing.IsCancellationRequested ? "the advisor is closed" : "the plates are still moving");
                return;
            }
            at = world.Read();
            request.SettledAsPlayWill = request.Foresight && world.EndedAsPlayWill;
            request.Settled = at;
            live = null;
        }
        if (at.Won())
        {
            request.Answer(AdviceKind.Won, "");
            return;
        }
        if (!snapshot.Stock.Any)
        {
            Search(request, Expected(at), live, world, ref outcomes, budget);
            return;
        }
        // No item is spent while screws alone can win; once they cannot, a shortest win with the items the
        // player holds, each use one move.
        var screwsOnly = new AdviceRequest(null, request.Cancel);
        Search(screwsOnly, Expected(at), live, world, ref outcomes, budget);
        if (screwsOnly.Kind != AdviceKind.DeadEnd)
        {
            request.Answer(screwsOnly.Kind, screwsOnly.Detail, screwsOnly.Move, screwsOnly.MovesLeft);
            return;
        }
        var armed = at.Clone();
        snapshot.Stock.Capped(armed).GiveTo(armed);
        // The board in play holds the items unspent: its moves are played out from the search's copy.
        Search(request, Expected(armed), null, world, ref outcomes, budget);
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

    /// <summary>
    /// Searches <paramref name="at"/>; <paramref name="live"/>, when given, is the board in play that it stands
    /// for, from which the move shown is played out (a board at rest drifts from the search's poses by a hair).
    /// </summary>
    private void Search(AdviceRequest request, Position at, BoardSnapshot? live, SolverWorld world, ref MoveOutcomes outcomes, TimeSpan budget)
    {
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(request.Cancel.Token, closing.Token);
        stop.CancelAfter(budget);
        // Out of time, the move being played out ends there too.
        world.Stop = stop.Token;
        try
        {
            Search(request, at, live, world, ref outcomes, stop.Token, budget / ScanShare);
        }
        finally
        {
            world.Stop = default;
        }
    }

    private void Search(AdviceRequest request, Position at, BoardSnapshot? live, SolverWorld world, ref MoveOutcomes outcomes, CancellationToken stop, TimeSpan scanTime)
    {
        var key = at.Key(world.Holes.Count);
        if (known.TryGetValue(key, out var answer))
        {
            // A line remembered was found by the model: its move is played out from the board as it is now.
            if (answer.After is null || Confirmed(world, at, live, answer.Move, answer.After, out var played))
            {
                request.Answer(answer.Kind, answer.Kind == AdviceKind.Unknown ? "the search's budget was spent on it before" : "known", answer.Move, answer.MovesLeft);
                return;
            }
            known.Clear();
            Decide(outcomes, key, answer.Move, played);
        }

        int nodes = 0;
        for (int attempt = 0; ; attempt++)
        {
            var end = FindLine(at, world, outcomes, stop, scanTime, out var line, out int looked);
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
            if (Confirmed(world, at, live, first.Move, first.After, out var played))
            {
                Remember(key, at, line, world);
                request.Answer(AdviceKind.NextMove, $"{nodes} positions, {outcomes.Simulated} moves simulated, {outcomes.Modelled} modelled", first.Move, line.Count);
                return;
            }
            if (attempt == MaxReplays)
            {
                // The physics does not play the move alike twice: how many moves follow it cannot be told.
                request.Answer(AdviceKind.Unknown, $"the outcome of {first.Move} cannot be told in advance");
                return;
            }
            Decide(outcomes, key, first.Move, played);
        }
        // A move cut short by the end of the search counts as unsettled, and would stop every later search.
        string? unsettled = stop.IsCancellationRequested ? null : outcomes.Unsettled;
        if (outcomes.Unsettled is not null) outcomes = NewOutcomes(world);
        if (unsettled is not null) request.Answer(AdviceKind.Unknown, "a move did not settle: " + unsettled);
        else if (request.Cancel.IsCancellationRequested) request.Answer(AdviceKind.Unknown, "a newer question replaced it");
        else if (closing.IsCancellationRequested) request.Answer(AdviceKind.Unknown, "the advisor is closed");
        else
        {
            // Asked again (the same place once still, or after an undo), it would only spend the budget again.
            known[key] = (AdviceKind.Unknown, default, -1, null);
            expected[Layout(at)] = at;
            request.Answer(AdviceKind.Unknown, $"the search's budget is spent ({nodes} positions)");
        }
    }

    /// <summary>The look at the whole reachable space may take this share of a question's budget (1 in so many).</summary>
    private const int ScanShare = 4;

    /// <summary>Times the search goes again when the physics plays the move found otherwise than the model said.</summary>
    private const int MaxReplays = 3;

    /// <summary>
    /// A shortest line from <paramref name="at"/> (Found), a proof that none wins (NoWin), or Stopped: first
    /// passes at the bound and a move or two past it; if no win is that short, a small reachable space is taken
    /// whole (that also proves a dead end), a large one searched deeper and deeper.
    /// </summary>
    private static DeepeningEnd FindLine(Position at, SolverWorld world, MoveOutcomes outcomes, CancellationToken stop, TimeSpan scanTime,
        out List<(LevelMove Move, Position After)> line, out int nodes)
    {
        var deep = new DepthSearch(world, outcomes, MaxNodes, stop);
        var end = deep.RunAt(at, deep.Bound(at), out int threshold);
        // Off a shortest line a win is most often a move or two past the bound: those passes are cheap.
        for (int pass = 0; pass < QuickPasses && Deeper(end, deep, outcomes, stop); pass++)
            end = deep.RunAt(at, threshold, out threshold);
        line = deep.Line;
        if (Deeper(end, deep, outcomes, stop))
        {
            // On a large level the reachable space is never small: the look at it whole may not eat the budget.
            using var scanStop = CancellationTokenSource.CreateLinkedTokenSource(stop);
            scanStop.CancelAfter(scanTime);
            var scan = new LevelSolver.Search(world, outcomes, at, new SolveOptions { MaxPositions = ScanPositions, Cancel = scanStop.Token, ConfirmSolution = false });
            var found = scan.Run();
            if (found.Status is SolveStatus.Solved or SolveStatus.Unsolvable)
            {
                line = scan.Line;
                nodes = deep.Nodes + (int)found.ReachablePositions;
                return found.Status == SolveStatus.Solved ? DeepeningEnd.Found : DeepeningEnd.NoWin;
            }
            while (Deeper(end, deep, outcomes, stop))
                end = deep.RunAt(at, threshold, out threshold);
            line = deep.Line;
        }
        nodes = deep.Nodes;
        return end;
    }

    /// <summary>Deepening passes before the look at the whole reachable space.</summary>
    private const int QuickPasses = 2;

    /// <summary>True when a pass found no win that short and another, deeper one may be run.</summary>
    private static bool Deeper(DeepeningEnd end, DepthSearch deep, MoveOutcomes outcomes, CancellationToken stop) =>
        end == DeepeningEnd.Stopped && !deep.WasStopped && outcomes.Unsettled is null && !stop.IsCancellationRequested;

    /// <summary>Keeps the answer of every position along a shortest line: each rest of it is a shortest line too.</summary>
    private void Remember(PositionKey key, Position at, List<(LevelMove Move, Position After)> line, SolverWorld world)
    {
        expected[Layout(at)] = at;
        // Asked again, from a board in play that drifted by a hair, the first move is played out again from there.
        known[key] = (AdviceKind.NextMove, line[0].Move, line.Count, line[0].After);
        for (int i = 1; i < line.Count; i++)
            known[line[i - 1].After.Key(world.Holes.Count)] = (AdviceKind.NextMove, line[i].Move, line.Count - i, line[i].After);
        foreach (var (_, after) in line) expected[Layout(after)] = after;
    }

    /// <summary>
    /// True when the game's physics, playing <paramref name="move"/> from the board in play (<paramref name="live"/>,
    /// exactly as it is there) or else from <paramref name="at"/>, comes to rest where the search said
    /// (<paramref name="after"/>); <paramref name="played"/> is where it came to rest (null: it did not).
    /// </summary>
    private static bool Confirmed(SolverWorld world, Position at, BoardSnapshot? live, LevelMove move, Position after, out Position? played)
    {
        if (move.IsItem) played = world.SimulateItem(at, move, SettleSeconds);
        else if (live is null) played = world.Simulate(at, move.Screw, move.Hole, SettleSeconds);
        else
        {
            world.RestoreLive(live);
            played = world.Continue(move.Screw, move.Hole, SettleSeconds);
        }
        return played is not null && MoveOutcomes.Agree(played, after);
    }

    /// <summary>The search goes again with the move from <paramref name="key"/> ending where the physics played it.</summary>
    private static void Decide(MoveOutcomes outcomes, PositionKey key, LevelMove move, Position? played)
    {
        if (played is null || move.IsItem) outcomes.ForcePhysics(key, move.Screw, move.Hole);
        else outcomes.Decide(key, move.Screw, move.Hole, played);
    }
}
