using AdStandIns;

namespace PrimaryAds;

/// <summary>
/// Tells listeners when the app goes to the background or comes back: on the desktop, the window
/// losing and regaining focus.
/// </summary>
public static class AppStateEventNotifier
{
    /// <summary>Raised on the main thread with the new state (per engine).</summary>
    public static event Action<AppState>? AppStateChanged
    {
        add => AdPlatform.Current.AppStates.Changed += value;
        remove => AdPlatform.Current.AppStates.Changed -= value;
    }
}

/// <summary>The app-state notifications of one engine, fed by its focus changes.</summary>
public sealed class AppStateSource
{
    private Action<AppState>? changed;

    internal AppStateSource(Anvil.Engine engine) =>
        engine.App.FocusChangedEvent += focused => changed?.Invoke(focused ? AppState.Foreground : AppState.Background);

    internal event Action<AppState>? Changed
    {
        add => changed += value;
        remove => changed -= value;
    }

    /// <summary>Listeners subscribed now (for leak checks).</summary>
    public int ListenerCount => changed?.GetInvocationList().Length ?? 0;
}
