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

    private static readonly PerEngine<AnalyticsService?> current = new();

    // The dependency check's callback may run on a worker thread; everything it can reach is behind this lock
    // or in the concurrent queue.
    private readonly object gate = new();
    private readonly Engine engine;
    private readonly AnalyticsFileWriter file;
    private readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> queuedErrors = new();
    private bool collectionEnabled = true;
    private bool optedOut;

    private AnalyticsService(Engine engine)
    {
        this.engine = engine;
        file = new AnalyticsFileWriter(Path.Combine(engine.DataFolder, FileName), engine.Log);
        optedOut = engine.Prefs.GetInt(OptOutPreference) != 0;
    }

    /// <summary>Preference key of the player's refusal: non-zero while the player has said no to analytics.</summary>
    public const string OptOutPreference = "AnalyticsOptOut";

    /// <summary>The service of the running engine, or null when no engine runs.</summary>
    public static AnalyticsService? Current => Engine.Current is { } engine ? For(engine) : null;

    /// <summary>The service of this engine, created on first use. Main thread only.</summary>
    public static AnalyticsService For(Engine engine)
    {
        var service = current.Value;
        if (service is null || service.engine != engine) current.Value = service = new AnalyticsService(engine);
        return service;
    }

    public string FilePath => file.FilePath;

    /// <summary>What the next dependency check reports; a setting the game's tests and options may change.</summary>
    public AnalyticsDependencyStatus DependencyCheckResult { get; set; } = AnalyticsDependencyStatus.Available;

    /// <summary>How long the dependency check takes, in real time.</summary>
    public TimeSpan DependencyCheckLatency { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Whether events are recorded: the collection switch is on and the player has not opted out. The
    /// switch is on from the start, as on the phone; events while collection is off are dropped.
    /// </summary>
    public bool CollectionEnabled
    {
        get { lock (gate) return collectionEnabled && !optedOut; }
    }

    /// <summary>
    /// The player's refusal, remembered in the preferences and read when the service starts. It wins over
    /// the collection switch, so turning collection on (as the dependency check does) records nothing.
    /// </summary>
    public bool OptedOut
    {
        get { lock (gate) return optedOut; }
    }

    /// <summary>Records the player's answer and stores it at once, so the next start honours it too. Main thread only.</summary>
    public void SetOptedOut(bool refused)
    {
        lock (gate) optedOut = refused;
        engine.Prefs.SetInt(OptOutPreference, refused ? 1 : 0);
        engine.Log.Info(refused ? "Analytics collection switched off by the player." : "Analytics collection allowed by the player.");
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

    /// <summary>Sets a user property; the service keeps the latest value of each for the session. Nothing is kept while the player has opted out.</summary>
    public void SetUserProperty(string name, string value)
    {
        lock (gate)
        {
            if (!optedOut) userProperties[name] = value;
        }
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
            if (!collectionEnabled || optedOut) return;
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
