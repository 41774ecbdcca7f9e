namespace Zarvek.Solving;

/// <summary>
/// Threads that play moves out through the physics ahead of a search, each on a solver world of its own: the
/// search offers the moves it may try next, a worker plays one out, and the search takes the outcome when it
/// gets there, or plays the move itself when no worker has started it yet. A move played from a position is
/// played alike on any world of the template (a move makes the physics forget its history), so the search
/// finds what it would have found alone, in the same order; only sooner.
/// Opened and closed without waiting: each worker opens its world on its own thread and frees it there.
/// </summary>
internal sealed class PlayoutWorkers : IDisposable
{
    /// <summary>A move to play out: from where, and once played, where it came to rest (null: it did not).</summary>
    private sealed class Playout(Position from, int screw, int hole, CancellationToken stop)
    {
        public readonly Position From = from;
        public readonly int Screw = screw, Hole = hole;
        public readonly CancellationToken Stop = stop;
        public bool Started, Done, Failed;
        public Position? Played;
    }

    private readonly LevelTemplate template;
    private readonly float settleSeconds;
    private readonly object gate = new();
    private readonly Dictionary<(PositionKey, int, int), Playout> offered = new();
    // The latest offered first: a depth-first search needs the moves of its deepest position soonest.
    private readonly List<Playout> queue = new();
    private CancellationToken stop = new(true);
    private byte[] locks = [];
    private bool closed;
    private int alive;

    private PlayoutWorkers(LevelTemplate template, float settleSeconds)
    {
        this.template = template;
        this.settleSeconds = settleSeconds;
    }

    /// <summary>Workers for a machine with <paramref name="cores"/> cores: up to four, leaving two cores to the game and the search.</summary>
    public static int CountFor(int cores) => Math.Clamp(cores - 2, 0, 4);

    /// <summary><paramref name="count"/> workers for <paramref name="template"/>, started and returned at once; null for none.</summary>
    public static PlayoutWorkers? Start(LevelTemplate template, int count, float settleSeconds)
    {
        if (count <= 0) return null;
        var workers = new PlayoutWorkers(template, settleSeconds) { alive = count };
        for (int i = 0; i < count; i++)
            new Thread(workers.Serve) { IsBackground = true, Name = "Advisor playout " + i }.Start();
        return workers;
    }

    /// <summary>
    /// Starts a search's moves: offered moves are played with <paramref name="stop"/> (the search's end ends
    /// them too) and the board holes' <paramref name="holeLocks"/>. Drops what was offered before.
    /// </summary>
    public void Begin(CancellationToken stop, byte[] holeLocks)
    {
        lock (gate)
        {
            Drop();
            this.stop = stop;
            locks = holeLocks;
        }
    }

    /// <summary>Ends the search's moves: none queued is started any more.</summary>
    public void End()
    {
        lock (gate)
        {
            Drop();
            stop = new CancellationToken(true);
        }
    }

    private void Drop()
    {
        offered.Clear();
        queue.Clear();
    }

    /// <summary>Offers the move from <paramref name="from"/> to be played out by a worker.</summary>
    public void Offer(Position from, PositionKey fromKey, int screw, int hole)
    {
        lock (gate)
        {
            if (closed || stop.IsCancellationRequested || !offered.TryAdd((fromKey, screw, hole), new Playout(from, screw, hole, stop))) return;
            queue.Add(offered[(fromKey, screw, hole)]);
            Monitor.Pulse(gate);
        }
    }

    /// <summary>
    /// The outcome of the move when a worker played it (waiting while one plays it); false when none has
    /// started it, and then none will: the caller plays it itself.
    /// </summary>
    public bool TryTake(PositionKey fromKey, int screw, int hole, out Position? played)
    {
        played = null;
        lock (gate)
        {
            if (!offered.Remove((fromKey, screw, hole), out var playout)) return false;
            if (!playout.Started)
            {
                queue.Remove(playout);
                return false;
            }
            while (!playout.Done) Monitor.Wait(gate);
            played = playout.Played;
            return !playout.Failed;
        }
    }

    /// <summary>Tells the workers to end; each frees its world on its own once its move is played.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            closed = true;
            Drop();
            Monitor.PulseAll(gate);
        }
    }

    private Playout? NextPlayout()
    {
        lock (gate)
        {
            while (!closed && queue.Count == 0) Monitor.Wait(gate);
            if (closed) return null;
            var playout = queue[^1];
            queue.RemoveAt(queue.Count - 1);
            playout.Started = true;
            return playout;
        }
    }

    /// <summary>True until every worker has ended and freed its world.</summary>
    public bool Running => Volatile.Read(ref alive) > 0;

    private void Serve()
    {
        try
        {
            Play();
        }
        finally
        {
            Interlocked.Decrement(ref alive);
        }
    }

    private void Play()
    {
        SolverWorld? world;
        try
        {
            world = SolverWorld.Open(template, out _);
        }
        catch (Exception)
        {
            // The advisor's own world says why the level cannot be staged; without this worker its search plays the moves itself.
            return;
        }
        if (world is null) return;
        using var owned = world;
        byte[] applied = [];
        while (NextPlayout() is { } playout)
        {
            Position? played = null;
            bool failed = false;
            try
            {
                byte[] wanted;
                lock (gate) wanted = locks;
                if (!ReferenceEquals(applied, wanted)) world.ApplyLocks(applied = wanted);
                world.Stop = playout.Stop;
                played = world.Simulate(playout.From, playout.Screw, playout.Hole, settleSeconds);
                world.ForgetLog();
            }
            catch (Exception)
            {
                // The search plays the move itself.
                failed = true;
            }
            finally
            {
                world.Stop = default;
            }
            lock (gate)
            {
                playout.Played = played;
                playout.Failed = failed;
                playout.Done = true;
                Monitor.PulseAll(gate);
            }
        }
    }
}
