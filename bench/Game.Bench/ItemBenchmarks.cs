using Anvil;
using BenchmarkDotNet.Attributes;
using Zarvek;

namespace Game.Bench;

/// <summary>
/// What the items, saws and keys add to a frame. On the largest shipped template: a frame with the
/// item bar idle, with an item armed (its picture following the pointer, a point query each frame),
/// and without the item bar at all, so the difference is the bar's cost. On a small level with a saw
/// and a key: frames while the blade cuts and the key waits (which should allocate nothing), next to
/// the same level without its saw.
/// </summary>
[MemoryDiagnoser]
public class ItemBenchmarks
{
    /// <summary>Frames measured per invocation while the blade cuts (its cut lasts 90 frames).</summary>
    private const int CutFrames = 60;

    private const string SawLevel = """
    {
      "name": "Bench saw",
      "holes": [ { "pos": [2.5, 1.5] }, { "pos": [2.5, -3] }, { "pos": [-1.5, -1] }, { "pos": [-2, 3.5] },
                 { "pos": [-2.5, 2.5], "isLocked": true }, { "pos": [-0.8, 2] }, { "pos": [0.8, 2] } ],
      "plates": [
        { "layer": 1, "pos": [0, -1], "size": [4, 1], "color": "#E5534B", "holes": [[-1.5, 0]] },
        { "layer": 2, "pos": [2.5, -0.75], "size": [0.9, 5.5], "color": "#4A90E2", "holes": [[0, 2.25], [0, -2.25]] },
        { "layer": 3, "pos": [0, 2], "size": [2.4, 0.8], "color": "#5CB85C", "holes": [[-0.8, 0], [0.8, 0]] }
      ],
      "screws": [ { "hole": 0, "through": [[1, 0]] }, { "hole": 1, "through": [[1, 1]] }, { "hole": 2, "through": [[0, 0]] },
                  { "hole": 4, "through": [] }, { "hole": 5, "through": [[2, 0]] }, { "hole": 6, "through": [[2, 1]] } ],
      "saws": [ SAWS ],
      "keys": [ { "hole": 4, "pos": [0, 0.6] } ],
      "solution": ["screw 0 -> hole 3"]
    }
    """;

    private HeadlessHost largest = null!;
    private HeadlessHost sawHost = null!;
    private string sawAssets = "";
    private SceneObject itemManager = null!, itemBar = null!;
    private ItemButton bombButton = null!;
    private SawController? saw;

    [GlobalSetup(Target = nameof(LargestLevelFrame))]
    public void SetupLargest()
    {
        GameStatics.ResetForTests();
        largest = new HeadlessHost();
        largest.Engine.Log.RemoveSink(largest.LogSink);
        GameScenes.RegisterAll(largest.Engine);
        string path = LevelBenchmarks.LargestTemplate(AssetsLocator.Find());
        LevelBenchmarks.ChooseLevel(largest, path);
        largest.LoadScene(nameof(Scenes.GamePlay));
        largest.Step(300);
        largest.Engine.Find("TutorialPanel")?.SetActive(false);
        if (largest.Engine.FindObjectOfType<LevelInfo>()?.assetPath != path) throw new InvalidOperationException($"{path} is not in play.");
        itemManager = largest.Engine.Find("ItemManager")!;
        itemBar = largest.Engine.Find("ItemBar")!;
        bombButton = largest.Engine.Find("BombItemButton")!.GetComponent<ItemButton>()!;
        ItemManager.AddItem(Item.ItemType.Bomb, 1000);
        Console.WriteLine($"// {path}");
    }

    [GlobalSetup(Target = nameof(LargestLevelFrameItemArmed))]
    public void SetupArmed()
    {
        SetupLargest();
        // The pointer rests over the middle of the board, where the armed picture follows it.
        largest.SetPointer(false, new System.Numerics.Vector2(largest.Engine.Display.Width / 2f, largest.Engine.Display.Height / 2f));
        bombButton.OnTap();
        largest.Step(2);
        if (!bombButton.item!.active) throw new InvalidOperationException("The bomb is not armed.");
    }

    [Benchmark]
    public void LargestLevelFrame() => largest.Step();

    /// <summary>The bomb armed, its picture following the resting pointer.</summary>
    [Benchmark]
    public void LargestLevelFrameItemArmed() => largest.Step();

    [GlobalSetup(Target = nameof(LargestLevelFrameWithoutItemBar))]
    public void SetupWithoutItemBar()
    {
        SetupLargest();
        itemManager.SetActive(false);
        itemBar.SetActive(false);
        largest.Step();
    }

    [Benchmark]
    public void LargestLevelFrameWithoutItemBar() => largest.Step();

    [GlobalSetup(Targets = [nameof(FrameSawCuttingKeyWaiting), nameof(FrameSawlessKeyWaiting)])]
    public void SetupSawHost()
    {
        GameStatics.ResetForTests();
        sawAssets = Path.Combine(Path.GetTempPath(), "zarvek-bench-saw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(sawAssets, "ScrewNewLevelPrefab"));
        sawHost = new HeadlessHost(assetsFolder: sawAssets);
        sawHost.Engine.Log.RemoveSink(sawHost.LogSink);
        GameScenes.RegisterAll(sawHost.Engine);
    }

    [IterationSetup(Target = nameof(FrameSawCuttingKeyWaiting))]
    public void StartCut() => LoadSawLevel("{ \"plate\": 0, \"pos\": [2.5, -1], \"from\": [2, -1], \"to\": [-2, -1], \"layer\": 3 }");

    [IterationSetup(Target = nameof(FrameSawlessKeyWaiting))]
    public void StartSawless() => LoadSawLevel("");

    /// <summary>Loads the saw level afresh and runs it until the blade has begun its cut (or as long without a saw).</summary>
    private void LoadSawLevel(string saws)
    {
        File.WriteAllText(Path.Combine(sawAssets, "ScrewNewLevelPrefab", "Level 1.json"), SawLevel.Replace("SAWS", saws));
        sawHost.Engine.Templates.ClearCache();
        sawHost.LoadScene(nameof(Scenes.GamePlay));
        sawHost.Step(2);
        var info = sawHost.Engine.FindObjectOfType<LevelInfo>()!;
        saw = info.saws.Count > 0 ? info.saws[0] : null;
        if (saw is not null && !sawHost.StepUntil(() => saw.IsCutting, 120)) throw new InvalidOperationException("The saw did not start cutting.");
        if (saw is null) sawHost.Step(62);
        // A first cut frame outside the measurement: the tween and clip are under way.
        sawHost.Step();
    }

    [Benchmark(OperationsPerInvoke = CutFrames)]
    public void FrameSawCuttingKeyWaiting()
    {
        sawHost.Step(CutFrames);
        if (!saw!.IsCutting) throw new InvalidOperationException("The cut ended inside the measurement.");
    }

    [Benchmark(OperationsPerInvoke = CutFrames)]
    public void FrameSawlessKeyWaiting() => sawHost.Step(CutFrames);

    [GlobalCleanup]
    public void Cleanup()
    {
        largest?.Dispose();
        sawHost?.Dispose();
        if (sawAssets.Length > 0)
        {
            try { Directory.Delete(sawAssets, recursive: true); }
            catch (IOException) { }
        }
        GameStatics.ResetForTests();
    }
}
