using System.Runtime.CompilerServices;
using Anvil;

namespace AdStandIns;

/// <summary>
/// What the two stand-in ad networks share within one engine: their settings, the random source of
/// fill, the full-screen overlay, the count of live ads, and delivery of every answer and event on the
/// main thread after a delay of real time (the frame loop's real-time scheduled calls).
/// </summary>
public sealed class AdPlatform
{
    private static readonly ConditionalWeakTable<Engine, AdPlatform> PerEngine = new();

    // A fixed seed: two headless runs with the same input fill the same requests.
    private readonly Random random = new(20240611);
    private AdOverlay? overlay;
    private PrimaryAds.AppStateSource? appStates;

    private AdPlatform(Engine engine)
    {
        Engine = engine;
        Settings = AdsSettings.Load(engine.DataFolder, engine.Log);
        engine.App.IsNetworkReachable = Settings.NetworkReachable;
    }

    /// <summary>The platform of <see cref="Anvil.Engine.Current"/>, created (reading ads.json) on first use.</summary>
    public static AdPlatform Current => For(Engine.Current ?? throw new InvalidOperationException("No engine is running."));

    /// <summary>The platform of one engine, created (reading ads.json) on first use.</summary>
    public static AdPlatform For(Engine engine) => PerEngine.GetValue(engine, static e => new AdPlatform(e));

    public Engine Engine { get; }

    /// <summary>The settings read from ads.json; tests and the developer panel change them directly.</summary>
    public AdsSettings Settings { get; }

    /// <summary>The overlay that full-screen ads of both networks are shown on.</summary>
    public AdOverlay Overlay => overlay ??= new AdOverlay(Engine);

    /// <summary>Loaded ads and banner views not yet destroyed (for leak checks and the developer panel).</summary>
    public int LiveAdCount { get; private set; }

    /// <summary>Counts every change of ad state, so the developer panel redraws only on a change.</summary>
    public int StateVersion { get; private set; }

    /// <summary>The app-state notifications of this engine (the window's focus).</summary>
    public PrimaryAds.AppStateSource AppStates => appStates ??= new PrimaryAds.AppStateSource(Engine);

    /// <summary>The partner network's state in this engine.</summary>
    public PartnerAds.PartnerState Partner { get; } = new();

    internal bool IsReachable => Engine.App.IsNetworkReachable;

    internal float Latency => (float)Settings.LatencySeconds;

    /// <summary>Decides a load at request time: reachability, the injected failure, then the fill rate.</summary>
    internal LoadOutcome DecideLoad(AdFormat format)
    {
        if (!IsReachable) return LoadOutcome.NoNetwork;
        switch (Settings.Failure)
        {
            case AdFailureKind.LoadError: return LoadOutcome.Error;
            case AdFailureKind.EmptyResponse when format is not (AdFormat.Banner or AdFormat.PartnerInterstitial or AdFormat.PartnerRewarded):
                return LoadOutcome.Empty;
        }
        double fill = Settings.FillRate(format);
        return fill >= 1 || random.NextDouble() < fill ? LoadOutcome.Filled : LoadOutcome.NoFill;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread after <paramref name="delay"/> real seconds.</summary>
    internal void Deliver(float delay, Action action) => Engine.Scheduler.After(delay, action, realTime: true);

    internal void Changed() => StateVersion++;

    internal void AdCreated()
    {
        LiveAdCount++;
        StateVersion++;
    }

    internal void AdDestroyed()
    {
        LiveAdCount--;
        StateVersion++;
    }

    /// <summary>Writes the current settings (with the engine's reachability) back to ads.json.</summary>
    public void SaveSettings()
    {
        Settings.NetworkReachable = IsReachable;
        Settings.Save(Engine.DataFolder, Engine.Log);
        StateVersion++;
    }
}

/// <summary>How a load request will be answered.</summary>
internal enum LoadOutcome { Filled, NoFill, NoNetwork, Error, Empty }
