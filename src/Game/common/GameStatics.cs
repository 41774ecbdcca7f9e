using Anvil;

/// <summary>
/// The game's process-wide state is kept per engine (<see cref="PerEngine{T}"/>), so a fresh engine starts
/// clean and engines on other threads play games of their own. This clears it for a test that wants the
/// engine it runs to start over.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action<Engine?>> forgets = new();

    /// <summary>Registers a per-engine cell to be cleared by <see cref="ResetForTests"/>.</summary>
    internal static void Track(Action<Engine?> forget)
    {
        lock (forgets) forgets.Add(forget);
    }

    /// <summary>
    /// Clears the save record, singleton caches, catalogue caches and the ad-manager slot of the engine
    /// running or made on this thread (never another thread's), and of this thread when no engine runs.
    /// </summary>
    public static void ResetForTests()
    {
        var engine = Engine.CurrentOnThisThread;
        Action<Engine?>[] all;
        lock (forgets) all = forgets.ToArray();
        foreach (var forget in all) forget(engine);
    }
}
