using BenchmarkDotNet.Attributes;

namespace Game.Bench;

/// <summary>
/// Cost follows what moves: one frame of the puzzle scene with N plates at rest, swinging or falling
/// (one fixed step each), beside a bare Aether step of the same bodies and joints in the same state.
/// The Ratio column is the engine's frame over the bare step.
/// </summary>
[MemoryDiagnoser]
public class PlateMotionBenchmarks
{
    private PlateScene scene = null!;
    private BareWorld bare = null!;

    [Params(10, 40, 160, 640)]
    public int Plates { get; set; }

    [Params(Motion.Rest, Motion.Swinging, Motion.Falling)]
    public Motion Motion { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new PlateScene(Plates, Motion);
        // Long enough for resting plates to fall asleep.
        scene.Frames(Motion == Motion.Rest ? 300 : 60);
        bare = new BareWorld(scene.Engine);
        Console.WriteLine($"// {Plates} plates {Motion}: engine {scene.Engine.Physics.BodyCount} bodies {scene.Engine.Physics.JointCount} joints; bare {bare.BodyCount} bodies {bare.JointCount} joints");
    }

    [Benchmark]
    public void EngineFrame() => scene.Frame();

    [Benchmark(Baseline = true)]
    public void BareAetherStep() => bare.Step(PlateScene.Step);

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}
