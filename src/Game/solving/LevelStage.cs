using System.Text.Json;
using Anvil;
using Zarvek;

namespace Zarvek.Solving;

/// <summary>
/// The real puzzle scene of a fresh game in a headless host, playing one template as its first catalogue
/// level from a temporary assets folder (removed again on dispose; the game's state goes with its engine).
/// </summary>
internal sealed class LevelStage : IDisposable
{
    private readonly string assets;

    private LevelStage(string assets, HeadlessHost host)
    {
        this.assets = assets;
        Host = host;
    }

    public HeadlessHost Host { get; }

    /// <summary>Loads <paramref name="template"/> into the scene and runs its first frame.</summary>
    public static LevelStage Open(LevelTemplate template) =>
        Open("ScrewNewLevelPrefab", JsonSerializer.Serialize(template, LevelTemplateJson.Default.LevelTemplate), Scenes.GamePlay);

    /// <summary>Loads <paramref name="templateText"/> as level 1 of the series in <paramref name="series"/>, chosen in the shell, into <paramref name="scene"/>.</summary>
    public static LevelStage Open(string series, string templateText, Scenes scene, bool chooseLevel = false)
    {
        var assets = Path.Combine(Path.GetTempPath(), "levelforge-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(assets, series);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Level 1.json"), templateText);
        // A fresh engine starts with a game state of its own, and on this thread only: solver workers and
        // an advisor beside the game never reach into the game's engine, nor it into theirs.
        var host = new HeadlessHost(assetsFolder: assets, thisThreadOnly: true);
        var stage = new LevelStage(assets, host);
        GameScenes.RegisterAll(host.Engine);
        if (chooseLevel) global::GameManager.Instance.CurrentLevel = 1;
        host.LoadScene(scene.ToString());
        host.Step();
        return stage;
    }

    /// <summary>The first error about the template itself, else the first error of any kind.</summary>
    public static string FirstError(HeadlessHost host)
    {
        foreach (var line in host.Log)
            if (line.Level == LogLevel.Error && (line.Text.StartsWith("Template '", StringComparison.Ordinal) || line.Text.StartsWith("Level '", StringComparison.Ordinal)))
                return line.Text;
        foreach (var line in host.Log)
            if (line.Level == LogLevel.Error) return line.Text;
        return "no error was logged";
    }

    /// <summary>The first line the level builder logged about a piece that does not fit.</summary>
    public static string? FirstLevelError(HeadlessHost host)
    {
        foreach (var line in host.Log)
            if (line.Level == LogLevel.Error && line.Text.StartsWith("Level '", StringComparison.Ordinal)) return line.Text;
        return null;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(assets, recursive: true); }
        catch (IOException) { }
    }
}
