using Anvil;
using Zarvek;

namespace LevelForge.Generation;

/// <summary>One template loaded as the first catalogue level of a fresh game in the headless host, for as long as the session lives.</summary>
public sealed class LevelSession : IDisposable
{
    private readonly string assets;

    private LevelSession(string assets, HeadlessHost host)
    {
        this.assets = assets;
        Host = host;
    }

    public HeadlessHost Host { get; }

    public ScrewBoard? Board => Host.Engine.FindObjectOfType<LevelInfo>()?.board;

    public ScrewPlayerInput? Input => Host.Engine.FindObjectOfType<ScrewPlayerInput>();

    public static LevelSession Open(LevelTemplate template)
    {
        var assets = Path.Combine(Path.GetTempPath(), "levelforge-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(assets, "ScrewNewLevelPrefab");
        Directory.CreateDirectory(folder);
        TemplateWriter.Write(template, Path.Combine(folder, "Level 1.json"));
        GameStatics.ResetForTests();
        var host = new HeadlessHost(assetsFolder: assets);
        GameScenes.RegisterAll(host.Engine);
        host.LoadScene(nameof(Scenes.GamePlay));
        host.Step();
        return new LevelSession(assets, host);
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetForTests();
        try { Directory.Delete(assets, recursive: true); }
        catch (IOException) { }
    }
}
