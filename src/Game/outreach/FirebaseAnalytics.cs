using Anvil;

/// <summary>
/// Prepares the analytics service when created, and sends events to it through the static <see cref="Event"/>.
/// </summary>
public sealed class FirebaseAnalytics : Component
{
    /// <summary>Sets the user property <paramref name="Identifier"/> to the value, then logs the event with that one parameter.</summary>
    public static void Event(string SceneName, string Identifier, string value)
    {
        var analytics = AnalyticsService.Current;
        if (analytics is null) return;
        analytics.SetUserProperty(Identifier, value);
        analytics.LogEvent(SceneName, Identifier, value);
    }

    private Task? checkDone;

    protected override void Awake()
    {
        var analytics = AnalyticsService.For(Engine);
        checkDone = analytics.CheckDependenciesAsync().ContinueWith(
            static (check, state) => DependenciesChecked((AnalyticsService)state!, check.IsCompletedSuccessfully ? check.Result : AnalyticsDependencyStatus.UnavailableOther),
            analytics,
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    // The failure line waits for the main thread: the check may end on a worker thread. Once it has
    // ended and its line is out, nothing more can come.
    protected override void Update()
    {
        bool ended = checkDone is null || checkDone.IsCompleted;
        AnalyticsService.For(Engine).LogQueuedErrors();
        if (ended) Idle = true;
    }

    protected override void OnDestroy() => AnalyticsService.For(Engine).LogQueuedErrors();

    // Runs on a worker thread: touches only the service's thread-safe members and no game state.
    private static void DependenciesChecked(AnalyticsService analytics, AnalyticsDependencyStatus status)
    {
        if (status != AnalyticsDependencyStatus.Available)
            analytics.QueueError($"Could not resolve all Firebase dependencies: {status}");
        analytics.SetCollectionEnabled(true);
    }
}
