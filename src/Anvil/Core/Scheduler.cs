namespace Anvil;

/// <summary>
/// Scheduled calls of components, keyed by the name of the method behind the action. Scaled calls
/// follow scaled time; real-time calls follow real time. Calls of a destroyed component are dropped.
/// </summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public Component? Owner;
        public Action Action;
        public string Name;
        public double Due;
        public float Rate;
        public bool RealTime;
        public bool Cancelled;
    }

    private readonly EngineTime time;
    private readonly Logger log;
    private readonly List<Entry> entries = new();
    private bool running;
    // Set when a call is cancelled or done: only then has the list anything to drop.
    private bool anyCancelled;
    // No call is due before these (scaled and real seconds): until then a frame has nothing to look at.
    private double scaledDue = double.PositiveInfinity, realDue = double.PositiveInfinity;

    internal Scheduler(EngineTime time, Logger log)
    {
        this.time = time;
        this.log = log;
    }

    /// <summary>Number of pending calls (for tests and leak checks).</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var e in entries) if (!e.Cancelled) n++;
            return n;
        }
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds; owner-free.</summary>
    public void After(float delay, Action action, bool realTime = false) => Add(null, action, delay, -1f, realTime);

    internal void Add(Component? owner, Action action, float delay, float rate, bool realTime)
    {
        double now = realTime ? time.RealSeconds : time.ScaledSeconds;
        double due = now + Math.Max(0f, delay);
        if (owner is not null) owner.HasScheduled = true;
        entries.Add(new Entry
        {
            Owner = owner,
            Action = action,
            Name = action.Method.Name,
            Due = due,
            Rate = rate,
            RealTime = realTime,
        });
        EarliestDue(realTime, due);
    }

    internal void Cancel(Component owner, string? name)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner == owner && (name is null || span[i].Name == name))
            {
                span[i].Cancelled = true;
                anyCancelled = true;
            }
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    internal void CancelOwner(Component owner)
    {
        if (owner.HasScheduled) Cancel(owner, null);
    }

    /// <summary>Runs every call that is due (only real-time ones when asked). Calls added meanwhile wait for the next frame.</summary>
    internal void Run(bool realTimeOnly = false)
    {
        if (running) return;
        // Destroyed owners and owners waiting for destruction matter only to a call that is due, so nothing due
        // and nothing to drop is nothing to do.
        if (!anyCancelled && time.ScaledSeconds + 1e-6 < scaledDue && time.RealSeconds + 1e-6 < realDue) return;
        running = true;
        scaledDue = realDue = double.PositiveInfinity;
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || (realTimeOnly && !e.RealTime)) continue;
            if (e.Owner is not null && e.Owner.IsDestroyed) { MarkCancelled(i); continue; }
            // An owner waiting for destruction makes no more calls; destruction cancels them.
            if (e.Owner is not null && e.Owner.IsDestroyPending) continue;
            double now = e.RealTime ? time.RealSeconds : time.ScaledSeconds;
            // A repeating call that fell behind catches up one call per frame rather than in a burst.
            if (now + 1e-6 < e.Due) continue;
            if (e.Rate > 0)
            {
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
                span[i].Due = e.Due + e.Rate;
            }
            else MarkCancelled(i);
            try { e.Action(); }
            catch (Exception ex) { log.Error($"Scheduled call {e.Name} failed: {ex}"); }
        }
        if (anyCancelled)
        {
            anyCancelled = false;
            entries.RemoveAll(static e => e.Cancelled);
        }
        // Every call still waiting, including those passed over above and those added meanwhile.
        foreach (var e in entries) EarliestDue(e.RealTime, e.Due);
        running = false;
    }

    private void EarliestDue(bool realTime, double due)
    {
        if (realTime) realDue = Math.Min(realDue, due);
        else scaledDue = Math.Min(scaledDue, due);
    }

    private void MarkCancelled(int i)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        span[i].Cancelled = true;
        anyCancelled = true;
    }
}
