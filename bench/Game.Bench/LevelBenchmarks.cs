using Anvil;
using BenchmarkDotNet.Attributes;
using Zarvek;

namespace Game.Bench;

/// <summary>
/// The puzzle's costs on the largest shipped template: loading it (parse, build, bodies and joints made
/// at the first physics step) and one steady frame of the real puzzle scene with it in play
/// (updates, physics, the holes' press checks, the drop check).
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private HeadlessHost loadHost = null!;
    private HeadlessHost playHost = null!;
    private string largest = "";
    private Transform parent = null!;

    /// <summary>Asset path of the largest template by file size, among both series.</summary>
    public static string LargestTemplate(string assets)
    {
        string best = "";
        long size = -1;
        foreach (var series in (string[])["ScrewNewLevelPrefab", "HardLevels"])
            foreach (var file in Directory.GetFiles(Path.Combine(assets, series), "*.json"))
            {
                long length = new FileInfo(file).Length;
                if (length <= size) continue;
                size = length;
                best = series + "/" + Path.GetFileNameWithoutExtension(file);
            }
        return best;
    }

    /// <summary>Makes <paramref name="level"/> ("Series/Level N") the one the puzzle scene of <paramref name="host"/> plays next.</summary>
    public static void ChooseLevel(HeadlessHost host, string level)
    {
        // Mode 2 with the matching number plays a hard level; a catalogue one is played by its index.
        int number = int.Parse(level[(level.LastIndexOf(' ') + 1)..]);
        if (level.StartsWith(LevelTemplateLoader.HardPrefix, StringComparison.Ordinal)) SaveData.Instance = new SaveData { Mode = 2, Level = number };
        else host.Engine.Prefs.SetInt(DataManager.keyIndexLevel_ZV, number - 1);
    }

    [GlobalSetup]
    public void Setup()
    {
        largest = LargestTemplate(AssetsLocator.Find());

        GameStatics.ResetForTests();
        loadHost = new HeadlessHost();
        loadHost.Register("Load", _ =>
        {
            LevelTemplateLoader.Register(loadHost.Engine);
            parent = new SceneObject("LevelManager").Transform;
        });
        loadHost.LoadScene("Load");
        loadHost.Step();

        playHost = new HeadlessHost();
        GameScenes.RegisterAll(playHost.Engine);
        ChooseLevel(playHost, largest);
        playHost.LoadScene(nameof(Scenes.GamePlay));
        playHost.Step(300);
        var info = playHost.Engine.FindObjectOfType<LevelInfo>();
        if (info?.assetPath != largest || Zarvek.GameManager.Instance.gameState != TypeManager.GameState.Playing)
            throw new InvalidOperationException($"{largest} is not in play.");
        Console.WriteLine($"// {largest}: {info.board!.plates.Count} plates, {info.board.screws.Count} screws, {playHost.Engine.Physics.BodyCount} bodies, {playHost.Engine.Physics.JointCount} joints");
    }

    [Benchmark]
    public void LoadLargestTemplate()
    {
        var engine = loadHost.Engine;
        engine.Templates.ClearCache();
        var level = engine.Templates.Instantiate(largest, parent)!;
        loadHost.Step();
        level.Destroy();
        engine.EndFrame();
    }

    [Benchmark]
    public void FrameInPlay() => playHost.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        loadHost.Dispose();
        playHost.Dispose();
    }
}
