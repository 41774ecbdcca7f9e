namespace Zarvek.Solving;

/// <summary>
/// Threads that expand positions for a search, each with a solver world (an engine) of its own: for every
/// position, every legal move with the pin rule's answer and the quick model's outcome. That work depends on
/// the position alone; what the physics decides is left to the search, which takes the moves one at a time in
/// its own order, so the result does not depend on how many threads there are.
/// </summary>
internal sealed class ExpansionWorkers : IDisposable
{
    /// <summary>
    /// One legal move of a position: where it goes, as far as the model can tell (with that position's key when
    /// the model placed every plate). Item moves carry no prepared move: the game plays each out, in the search's order.
    /// </summary>
    public readonly record struct Child(LevelMove Move, PreparedMove? Prepared, PositionKey? ModelledKey, ClassKey? ModelledClass = null);

    /// <summary>A position's class (<see cref="OpenHolePool.Key"/>): its key, its open pool holes and how many of them are taken.</summary>
    public readonly record struct ClassKey(PositionKey Key, ulong Open, int Taken);

    private readonly List<Thread> threads = new();
    private readonly List<SemaphoreSlim> starts = new();
    private readonly CountdownEvent finished = new(1);
    private readonly LevelTemplate template;
    private readonly float settleSeconds;
    /// <summary>The holes whose screws the positions expanded next are pooled by (<see cref="OpenHolePool"/>).</summary>
    public ulong Pool { get; set; }

    private IReadOnlyList<Position> layer = [];
    private List<Child>[] into = [];
    private int next;
    private volatile bool stopping;
    private string? failure;

    private ExpansionWorkers(LevelTemplate template, float settleSeconds)
    {
        this.template = template;
        this.settleSeconds = settleSeconds;
    }

    /// <summary><paramref name="count"/> threads for <paramref name="template"/>, each opening its world; null when one could not.</summary>
    public static ExpansionWorkers? Start(LevelTemplate template, int count, float settleSeconds)
    {
        var workers = new ExpansionWorkers(template, settleSeconds);
        using var opened = new CountdownEvent(count);
        for (int i = 0; i < count; i++)
        {
            // One go signal per thread: each takes part in every expansion exactly once.
            var go = new SemaphoreSlim(0);
            workers.starts.Add(go);
            var thread = new Thread(() => workers.Serve(opened, go)) { IsBackground = true, Name = "Solver worker " + i };
            workers.threads.Add(thread);
            thread.Start();
        }
        opened.Wait();
        if (workers.failure is null) return workers;
        workers.Dispose();
        return null;
    }

    /// <summary>Every legal move of each position of <paramref name="positions"/>, into <paramref name="children"/> (same index), in screw and hole order.</summary>
    public void Expand(IReadOnlyList<Position> positions, List<Child>[] children)
    {
        layer = positions;
        into = children;
        next = 0;
        finished.Reset(threads.Count);
        foreach (var go in starts) go.Release();
        finished.Wait();
        if (failure is { } f) throw new InvalidOperationException("A solver worker failed: " + f);
    }

    /// <summary>
    /// Every legal move of <paramref name="at"/>, into <paramref name="children"/>; with a <paramref name="pool"/>
    /// (this thread's), the class of each position the model placed whole.
    /// </summary>
    public static void ExpandOne(SolverWorld world, MoveOutcomes outcomes, Position at, List<Child> children, OpenHolePool? pool = null)
    {
        children.Clear();
        for (int s = 0; s < world.Screws.Count; s++)
            for (int h = 0; h < world.Holes.Count; h++)
            {
                if (outcomes.PinFor(at, s, h) is not { } pin) continue;
                var prepared = outcomes.Prepare(at, s, pin);
                bool placed = prepared.Remember && prepared.Groups.Count == 0;
                PositionKey? key = placed ? prepared.Next.Key(world.Holes.Count) : null;
                ClassKey? cls = null;
                if (placed && pool is { Pool: not 0 })
                {
                    var k = pool.Key(prepared.Next, out ulong open, out int taken);
                    cls = new ClassKey(k, open, taken);
                }
                children.Add(new Child(new LevelMove(s, h), prepared, key, cls));
            }
        if (!at.HasItems()) return;
        foreach (var move in outcomes.ItemMoves(at)) children.Add(new Child(move, null, null));
    }

    private void Serve(CountdownEvent opened, SemaphoreSlim go)
    {
        SolverWorld? world = null;
        try
        {
            world = SolverWorld.Open(template, out var error);
            if (world is null) failure ??= error;
        }
        catch (Exception ex)
        {
            failure ??= ex.Message;
        }
        opened.Signal();
        if (world is null) return;
        using var _ = world;
        var outcomes = new MoveOutcomes(world, settleSeconds);
        OpenHolePool? pool = null;
        while (true)
        {
            go.Wait();
            if (stopping) return;
            try
            {
                if (pool?.Pool != Pool) pool = new OpenHolePool(world, Pool);
                // Small shares taken in turn: positions differ a lot in how many moves they have.
                for (int i = Interlocked.Increment(ref next) - 1; i < layer.Count; i = Interlocked.Increment(ref next) - 1)
                {
                    into[i] ??= new List<Child>();
                    ExpandOne(world, outcomes, layer[i], into[i], pool);
                }
                world.ForgetLog();
            }
            catch (Exception ex)
            {
                failure ??= ex.ToString();
            }
            finished.Signal();
        }
    }

    public void Dispose()
    {
        stopping = true;
        foreach (var go in starts) go.Release();
        foreach (var t in threads) t.Join();
        foreach (var go in starts) go.Dispose();
        finished.Dispose();
    }
}
