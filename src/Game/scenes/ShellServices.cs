using Anvil;

/// <summary>
/// The objects that the first scene of a run creates and that then survive every load: the ad
/// manager, the analytics component and the frame-rate overlay. Every scene asks for them, so a run started in any scene has them.
/// </summary>
public static class ShellServices
{
    public static void EnsureCreated(Engine engine)
    {
        AdsBootstrap.EnsureCreated(engine);
        EnsureAnalytics(engine);
        FramerateOverlay.EnsureCreated(engine);
    }

    /// <summary>Prepares the analytics service once per run, on an object that outlives the scene.</summary>
    private static void EnsureAnalytics(Engine engine)
    {
        if (engine.FindObjectOfType<FirebaseAnalytics>() is not null) return;
        var analytics = new SceneObject(engine, nameof(FirebaseAnalytics));
        analytics.DontDestroyOnLoad();
        analytics.AddComponent<FirebaseAnalytics>();
    }
}
