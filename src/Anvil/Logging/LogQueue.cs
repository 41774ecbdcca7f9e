namespace Anvil;

/// <summary>
/// Lines waiting to be written, in the order they were logged: any thread adds, and one writer at a
/// time takes them all. Two fixed arrays trade places, so adding allocates nothing and costs a few
/// stores under a spin flag that is held only for those stores or the swap. A line that repeats the
/// one before it (the same text object, level and tick) only counts up that entry, so a burst of
/// identical lines takes one slot.
/// </summary>
internal sealed class LogQueue
{
    internal struct Entry
    {
        public string Text;
        public long Tick;
        public LogLevel Level;
        /// <summary>How many more times the same line was logged right after it.</summary>
        public int Repeats;
    }

    private Entry[] filling;
    private Entry[] taken;
    private int count;
    private int takenCount;
    private int busy;
    private long lines;

    public LogQueue(int capacity)
    {
        filling = new Entry[capacity];
        taken = new Entry[capacity];
    }

    /// <summary>Queues a line <paramref name="times"/> times in a row (at least once); false when the queue is full (nothing is queued then).</summary>
    public bool TryAdd(LogLevel level, string text, long tick, int times = 1)
    {
        Enter();
        int n = count;
        if (n > 0)
        {
            ref var last = ref filling[n - 1];
            if (ReferenceEquals(last.Text, text) && last.Tick == tick && last.Level == level && last.Repeats <= int.MaxValue - times)
            {
                last.Repeats += times;
                lines += times;
                Exit();
                return true;
            }
        }
        bool room = n < filling.Length;
        if (room)
        {
            ref var e = ref filling[n];
            e.Text = text;
            e.Tick = tick;
            e.Level = level;
            e.Repeats = times - 1;
            count = n + 1;
            lines += times;
        }
        Exit();
        return room;
    }

    /// <summary>Lines waiting, each repeat counted: what writing them out would put in the file.</summary>
    public long Lines => Volatile.Read(ref lines);

    /// <summary>
    /// Every queued line, oldest first, leaving the queue empty. The span stays valid until
    /// <see cref="Release"/>; only one caller at a time may hold it.
    /// </summary>
    public ReadOnlySpan<Entry> TakeAll()
    {
        Enter();
        (filling, taken) = (taken, filling);
        takenCount = count;
        count = 0;
        lines = 0;
        Exit();
        return taken.AsSpan(0, takenCount);
    }

    /// <summary>Lets go of the lines of <see cref="TakeAll"/> (and of their texts).</summary>
    public void Release()
    {
        Array.Clear(taken, 0, takenCount);
        takenCount = 0;
    }

    private void Enter()
    {
        if (Interlocked.CompareExchange(ref busy, 1, 0) == 0) return;
        var spin = new SpinWait();
        while (Interlocked.CompareExchange(ref busy, 1, 0) != 0) spin.SpinOnce();
    }

    private void Exit() => Volatile.Write(ref busy, 0);
}
