using Anvil;

/// <summary>
/// A piece of the game's process-wide state, kept once per engine: each engine (the thread's
/// <see cref="Engine.Current"/>) sees its own value, so several games on several threads never see each
/// other's. With no engine current the value is kept per thread. Every cell starts at its initial value.
/// </summary>
public sealed class PerEngine<T>
{
    private sealed class Cell(T value)
    {
        public T Value = value;
    }

    // Where each engine keeps this cell (read on every tap and frame, so no table lookup).
    private readonly int slot = EngineLocals.NewSlot();
    private readonly ThreadLocal<Cell> detached;
    private readonly Func<T> initial;

    /// <summary>A cell whose value starts as <paramref name="initial"/>'s result (default when none is given).</summary>
    public PerEngine(Func<T>? initial = null)
    {
        this.initial = initial ?? (static () => default!);
        detached = new ThreadLocal<Cell>(() => new Cell(this.initial()));
        GameStatics.Track(Forget);
    }

    /// <summary>The value of the current engine (or of this thread, when none runs).</summary>
    public T Value
    {
        get => CellOf(Engine.Current).Value;
        set => CellOf(Engine.Current).Value = value;
    }

    private Cell CellOf(Engine? engine)
    {
        if (engine is null) return detached.Value!;
        return engine.Locals[slot] as Cell ?? (Cell)engine.Locals.AddIfNone(slot, new Cell(initial()));
    }

    /// <summary>Puts the value of <paramref name="engine"/> (when given) and of this thread back to the start.</summary>
    private void Forget(Engine? engine)
    {
        engine?.Locals.Clear(slot);
        detached.Value = new Cell(initial());
    }
}
