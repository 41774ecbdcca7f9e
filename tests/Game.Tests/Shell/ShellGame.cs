using Anvil;

namespace Game.Tests.Shell;

/// <summary>
/// A clean game started at one of the shell's screens, with analytics collecting from the first
/// frame and the analytics file and event log lines readable in order.
/// </summary>
public sealed class ShellGame : IDisposable
{
    public ShellGame(bool stubLevels = true, string? dataFolder = null)
    {
        Game = stubLevels ? GameTestHost.WithStubLevels(dataFolder: dataFolder) : new GameTestHost(dataFolder: dataFolder);
        AnalyticsService.For(Engine).SetCollectionEnabled(true);
    }

    public GameTestHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public Engine Engine => Game.Engine;

    public string ActiveScene => Engine.Scenes.Active.Name;

    /// <summary>Builds <paramref name="scene"/> now and runs its first frame.</summary>
    public ShellGame Start(Scenes scene)
    {
        Host.LoadScene(scene.ToString());
        Host.Step();
        return this;
    }

    /// <summary>Runs frames until <paramref name="scene"/> is active; fails after three seconds.</summary>
    public void StepUntilScene(Scenes scene)
    {
        Assert.True(Host.StepUntil(() => ActiveScene == scene.ToString(), 180), $"still in {ActiveScene}, not {scene}");
    }

    /// <summary>Closes the stand-in ad overlay if an ad is showing, as a player would.</summary>
    public void CloseAdIfShowing()
    {
        Host.Step(2);
        var overlay = AdStandIns.AdPlatform.For(Engine).Overlay;
        if (!overlay.IsShowing) return;
        Host.StepSeconds(6f);
        Ads.AdsTestGame.CloseOverlay(Host);
    }

    public SceneObject Find(string name) => Game.Find(name);

    public T Find<T>(string name) where T : class => Find(name).GetComponent<T>()!;

    public void Tap(string name) => Game.TapUi(Find(name));

    /// <summary>The events of the analytics file as "event/parameter/value".</summary>
    public List<string> AnalyticsEvents()
    {
        var events = new List<string>();
        foreach (var r in AnalyticsFileReader.Read(Path.Combine(Host.DataFolder, AnalyticsService.FileName)))
            events.Add($"{r.Event}/{r.Parameter}/{r.Value}");
        return events;
    }

    /// <summary>The local event lines ("scene=====identifier======value") logged so far.</summary>
    public List<string> LocalEvents()
    {
        var lines = new List<string>();
        foreach (var line in Game.Lines(LogLevel.Info)) if (line.Contains("=====", StringComparison.Ordinal)) lines.Add(line);
        return lines;
    }

    public void Dispose() => Game.Dispose();
}
