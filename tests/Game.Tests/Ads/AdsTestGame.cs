using AdStandIns;
using Anvil;

namespace Game.Tests.Ads;

/// <summary>
/// A clean game whose first scene holds only the ad manager (as the puzzle scene's hook creates it),
/// with the device memory and the stand-in settings a test asks for, and helpers to read the log
/// from a mark and to close the ad overlay by tapping its control.
/// </summary>
public sealed class AdsTestGame : IDisposable
{
    public const string SceneName = "AdsOnly";

    /// <param name="adsJson">Text of ads.json written before the stand-ins first read it.</param>
    public AdsTestGame(int memoryMB = 4096, Action<AdsSettings>? settings = null, Action<MyAdsManager>? configure = null, string? adsJson = null)
    {
        Game = new GameTestHost();
        if (adsJson is not null) File.WriteAllText(SettingsPath, adsJson);
        Game.InitializeSave();
        Engine.App.SystemMemoryMB = memoryMB;
        settings?.Invoke(Platform.Settings);
        Host.Register(SceneName, _ =>
        {
            var manager = AdsBootstrap.EnsureCreated(Engine)!;
            configure?.Invoke(manager);
        });
        Host.LoadScene(SceneName);
        Manager = Engine.FindObjectOfType<MyAdsManager>()!;
    }

    public GameTestHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public Engine Engine => Game.Engine;

    public AdPlatform Platform => AdPlatform.For(Engine);

    public AdOverlay Overlay => Platform.Overlay;

    public MyAdsManager Manager { get; }

    public string SettingsPath => Path.Combine(Host.DataFolder, AdsSettings.FileName);

    /// <summary>Runs the start-up routine and the loads it schedules (about a second of real time).</summary>
    public AdsTestGame StartUp()
    {
        Host.StepSeconds(1.5f);
        return this;
    }

    /// <summary>Index of the next log line, to read what follows with <see cref="Since"/>.</summary>
    public int Mark() => Host.Log.Count;

    /// <summary>The texts of the log lines from <paramref name="mark"/> on.</summary>
    public List<string> Since(int mark)
    {
        var lines = new List<string>();
        for (int i = mark; i < Host.Log.Count; i++) lines.Add(Host.Log[i].Text);
        return lines;
    }

    /// <summary>How many lines from <paramref name="mark"/> on read exactly <paramref name="text"/>.</summary>
    public int Count(string text, int mark = 0)
    {
        int n = 0;
        for (int i = mark; i < Host.Log.Count; i++) if (Host.Log[i].Text == text) n++;
        return n;
    }

    /// <summary>Taps the overlay's close (or skip) control and runs the frames of the tap.</summary>
    public void CloseOverlay() => CloseOverlay(Host);

    /// <summary>Taps the close (or skip) control of the ad overlay of <paramref name="host"/>'s engine.</summary>
    public static void CloseOverlay(HeadlessHost host)
    {
        var close = AdPlatform.For(host.Engine).Overlay.CloseControl;
        Assert.True(close.ActiveInHierarchy, "the close control is not shown");
        host.Tap(close.GetComponent<UiRect>()!.ScreenRect.Center);
        host.Step(3);
    }

    public void Dispose() => Game.Dispose();
}
