using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zarvek;

namespace Game.Bench;

/// <summary>
/// Loading a level of N plates into the running puzzle scene (parse, build, and the first frame, which
/// makes its bodies and joints), and tearing it down (closed, then destroyed at the end of the frame).
/// Each iteration does one of them once, on a scene prepared outside the measurement.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class LevelLifetimeBenchmarks
{
    private PlateScene scene = null!;

    [Params(10, 40, 160, 640)]
    public int Plates { get; set; }

    private LevelManager Levels => Zarvek.GameManager.Instance.levelController!;

    [GlobalSetup]
    public void Setup() => scene = new PlateScene(Plates, Motion.Rest);

    [IterationSetup(Target = nameof(LoadLevel))]
    public void CloseBeforeLoad()
    {
        Levels.CloseLevel();
        scene.Engine.EndFrame();
        scene.Engine.Templates.ClearCache();
    }

    [Benchmark]
    public void LoadLevel()
    {
        Levels.LoadLevel(2);
        scene.Frame();
    }

    [IterationSetup(Target = nameof(TearDownLevel))]
    public void LoadBeforeTeardown()
    {
        if (Levels.CurrentLevel is not null) return;
        Levels.LoadLevel(2);
        scene.Frame();
    }

    [Benchmark]
    public void TearDownLevel()
    {
        Levels.CloseLevel();
        scene.Engine.EndFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}
