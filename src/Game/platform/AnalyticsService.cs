using System.Collections.Concurrent;
using Anvil;

/// <summary>
/// Our stand-in for the phone's analytics service: a dependency check that ends on a worker thread, a
/// collection switch, user properties, and events appended as JSON lines to analytics.jsonl in the
/// data folder. One service serves one engine.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private static AnalyticsService? current;

    // The dependency check's callback may run on a worker thread; everything it can reach is behind this lock
    // or in the concurrent queue.
    private readonly object gate = new();
    private readonly Engine engine;
    private readonly AnalyticsFileWriter file;
    private readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> queuedErrors = new();
    private bool collectionEnabled = true;

    static AnalyticsService() => GameStatics.OnReset(static () => current = null);

    private AnalyticsService(Engine engine)
    {
        this.engine = engine;
        file = new AnalyticsFileWriter(Path.Combine(engine.DataFolder, FileName), engine.Log);
    }

    /// <summary>The service of the running engine, or null when no engine runs.</summary>
    public static AnalyticsService? Current => Engine.Current is { } engine ? For(engine) : null;

    /// <summary>The service of this engine, created on first use. Main thread only.</summary>
    public static AnalyticsService For(Engine engine)
    {
        var service = current;
        if (service is null || service.engine != engine) current = service = new AnalyticsService(engine);
        return service;
    }

    public string FilePath => file.FilePath;

    /// <summary>What the next dependency check reports; a setting the game's tests and options may change.</summary>
    public AnalyticsDependencyStatus DependencyCheckResult { get; set; } = AnalyticsDependencyStatus.Available;

    /// <summary>How long the dependency check takes, in real time.</summary>
    public TimeSpan DependencyCheckLatency { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Whether events are recorded. On from the start, as on the phone; events while it is off are dropped.</summary>
    public bool CollectionEnabled
    {
        get { lock (gate) return collectionEnabled; }
    }

    /// <summary>Starts the dependency check; the task ends on a worker thread.</summary>
    public Task<AnalyticsDependencyStatus> CheckDependenciesAsync()
    {
        var result = DependencyCheckResult;
        var latency = DependencyCheckLatency;
        return Task.Run(async () =>
        {
            if (latency > TimeSpan.Zero) await Task.Delay(latency).ConfigureAwait(false);
            return result;
        });
    }

    /// <summary>Switches collection on or off. Safe from any thread.</summary>
    public void SetCollectionEnabled(bool enabled)
    {
        lock (gate) collectionEnabled = enabled;
    }

    /// <summary>Sets a user property; the service keeps the latest value of each for the session.</summary>
    public void SetUserProperty(string name, string value)
    {
        lock (gate) userProperties[name] = value;
    }

    /// <summary>The latest value of a user property, or null if it was never set.</summary>
    public string? UserProperty(string name)
    {
        lock (gate) return userProperties.TryGetValue(name, out string? value) ? value : null;
    }

    /// <summary>Records an event with one string parameter as one line of the analytics file, if collection is on.</summary>
    public void LogEvent(string eventName, string parameterName, string parameterValue)
    {
        var now = engine.App.Now;
        lock (gate)
        {
            if (!collectionEnabled) return;
            file.Append(now, eventName, parameterName, parameterValue);
        }
    }

    /// <summary>
    /// Keeps an error line from a worker thread for <see cref="LogQueuedErrors"/>, since the engine log
    /// belongs to the main thread. Safe from any thread.
    /// </summary>
    public void QueueError(string line) => queuedErrors.Enqueue(line);

    /// <summary>Writes the queued error lines to the engine log. Main thread only; allocates nothing when none wait.</summary>
    public void LogQueuedErrors()
    {
        while (queuedErrors.TryDequeue(out string? line)) engine.Log.Error(line);
    }
}
