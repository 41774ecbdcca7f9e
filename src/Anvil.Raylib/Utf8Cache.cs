using System.Text;

namespace Anvil.Raylib;

/// <summary>
/// Null-terminated UTF-8 bytes of the strings being drawn, keyed by the string object itself: a
/// label's bytes are made once when its text changes, not on every frame. Strings not drawn for a
/// while are dropped; a new string takes the buffer of one dropped or not drawn in the last two
/// frames, so a ticking clock allocates nothing after its first change.
/// </summary>
internal sealed class Utf8Cache
{
    private const int KeepFrames = 120;

    private sealed class Entry
    {
        public byte[] Bytes = Array.Empty<byte>();
        public int Length;
        public int LastFrame;
    }

    private readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> stale = new();
    private readonly Stack<Entry> free = new();
    private int frame;

    /// <summary>Strings converted since start (for tests and the time demo).</summary>
    public int Conversions { get; private set; }

    public int Count => entries.Count;

    /// <summary>The bytes of <paramref name="text"/> (with a terminating zero at <c>length</c>).</summary>
    public byte[] Get(string text, out int length)
    {
        if (!entries.TryGetValue(text, out var e))
        {
            e = Reusable() ?? new Entry();
            int n = Encoding.UTF8.GetByteCount(text);
            if (e.Bytes.Length < n + 1) e.Bytes = new byte[Math.Max(n + 1, 32)];
            e.Bytes[n] = 0;
            e.Length = Encoding.UTF8.GetBytes(text, 0, text.Length, e.Bytes, 0);
            entries.Add(text, e);
            Conversions++;
        }
        e.LastFrame = frame;
        length = e.Length;
        return e.Bytes;
    }

    private Entry? Reusable()
    {
        if (free.Count > 0) return free.Pop();
        object? idle = null;
        foreach (var (key, e) in entries)
        {
            if (frame - e.LastFrame < 2) continue;
            idle = key;
            break;
        }
        if (idle is null) return null;
        entries.Remove(idle, out var reused);
        return reused;
    }

    /// <summary>Ends a frame; now and then forgets strings that were not drawn lately.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % KeepFrames != 0) return;
        foreach (var (key, e) in entries)
            if (frame - e.LastFrame > KeepFrames) stale.Add(key);
        foreach (var key in stale)
        {
            entries.Remove(key, out var e);
            free.Push(e!);
        }
        stale.Clear();
    }
}
