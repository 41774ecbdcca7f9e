namespace Anvil;

/// <summary>
/// A list of parameterless listeners, called in the order they were added. Listeners may add or remove
/// listeners, destroy objects or load scenes while it runs: the call works on a snapshot, and a
/// listener that throws is logged and the rest still run.
/// </summary>
public sealed class UiEvent
{
    private readonly Component owner;
    private readonly List<Action> listeners = new();
    private Action[] snapshot = Array.Empty<Action>();
    private bool invoking;

    internal UiEvent(Component owner) => this.owner = owner;

    /// <summary>Listeners added and not removed.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds a listener; the same one added twice runs twice.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the most recently added occurrence of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener.</summary>
    public void Invoke()
    {
        int n = listeners.Count;
        if (n == 0) return;
        if (invoking)
        {
            // A listener that invokes this event again gets its own snapshot.
            Run(listeners.ToArray(), n);
            return;
        }
        if (snapshot.Length < n) snapshot = new Action[Math.Max(4, n * 2)];
        listeners.CopyTo(snapshot);
        invoking = true;
        try { Run(snapshot, n); }
        finally
        {
            invoking = false;
            Array.Clear(snapshot, 0, n);
        }
    }

    private void Run(Action[] calls, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var call = calls[i];
            try { call(); }
            catch (Exception ex)
            {
                owner.Engine.Log.Error($"Click listener {call.Method.Name} on '{owner.Name}' failed: {ex}");
            }
        }
    }
}
