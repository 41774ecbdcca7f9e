namespace Anvil;

/// <summary>
/// One engine's values for code that keeps state per game in statics: each such piece takes a slot once
/// (<see cref="NewSlot"/>) and finds its value for an engine at that slot of the engine's
/// <see cref="Engine.Locals"/>. The values go with the engine. A lookup is one array read, so it may sit in
/// per-frame code; lookups and changes are safe from several threads.
/// </summary>
public sealed class EngineLocals
{
    private static int slotsTaken;
    private readonly object gate = new();
    private object?[] values = new object?[32];

    internal EngineLocals() { }

    /// <summary>A slot no other caller of this process has.</summary>
    public static int NewSlot() => Interlocked.Increment(ref slotsTaken) - 1;

    /// <summary>The value in <paramref name="slot"/>, or null while there is none.</summary>
    public object? this[int slot]
    {
        get
        {
            var v = Volatile.Read(ref values);
            return (uint)slot < (uint)v.Length ? v[slot] : null;
        }
    }

    /// <summary>Puts <paramref name="value"/> in <paramref name="slot"/> unless it holds one already; returns the value the slot holds then.</summary>
    public object AddIfNone(int slot, object value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        lock (gate)
        {
            var v = values;
            if (slot >= v.Length)
            {
                Array.Resize(ref v, Math.Max(slot + 1, v.Length * 2));
                Volatile.Write(ref values, v);
            }
            return v[slot] ??= value;
        }
    }

    /// <summary>Empties <paramref name="slot"/>.</summary>
    public void Clear(int slot)
    {
        lock (gate)
            if ((uint)slot < (uint)values.Length) values[slot] = null;
    }
}
