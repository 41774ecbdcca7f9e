using Anvil;
using BenchmarkDotNet.Attributes;

namespace Game.Bench;

/// <summary>Collecting and sorting a frame's draw commands (world and UI) for the puzzle scene with N plates.</summary>
[MemoryDiagnoser]
public class DrawCollectionBenchmarks
{
    private PlateScene scene = null!;
    private readonly DrawList list = new();

    [Params(10, 40, 160, 640)]
    public int Plates { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new PlateScene(Plates, Motion.Rest);
        scene.Frames(60);
        scene.Engine.CollectDrawing(list);
        Console.WriteLine($"// {Plates} plates: {list.Commands.Count} draw commands");
    }

    [Benchmark]
    public int CollectDrawing()
    {
        scene.Engine.CollectDrawing(list);
        return list.Commands.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}
