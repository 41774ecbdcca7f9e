using System.Numerics;
using Anvil;
using BenchmarkDotNet.Attributes;

namespace Game.Bench;

/// <summary>
/// A tap costs the same on any board: a frame in which the pointer goes down on a free board hole
/// (every hole handles the press and logs its line), against the same frame without a press, with
/// 24, 324 and 1,284 board holes. Plates at rest. Every press writes its lines through the game's real
/// file sink to a real log file, and the sink's own write-outs and flushes are timed with the press.
/// Between iterations, outside the timing, the file is closed, deleted and opened afresh: deleting a
/// log grown to hundreds of megabytes is this harness keeping its disk in check over millions of
/// presses, work no game frame ever does. Iterations are long (<see cref="PressesPerIteration"/>
/// frames), so the setup between them leaves no mark on the figures of a small board.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(PressesPerIteration)]
public class PressBenchmarks
{
    private PlateScene scene = null!;
    private Vector2 freeHole;
    private const int PressesPerIteration = 16384;
    private FileLogSink? log;

    [Params(10, 160, 640)]
    public int Plates { get; set; }

    public int Holes => PlateScene.HolesFor(Plates);

    [GlobalSetup]
    public void Setup()
    {
        scene = new PlateScene(Plates, Motion.Rest);
        scene.Frames(300);
        var holes = scene.Level.board!.boardScrewHoles;
        var p = holes[^1].Transform.Position;
        freeHole = Camera.Main!.WorldToScreen(new Vector2(p.X, p.Y));
        Console.WriteLine($"// {Plates} plates: {holes.Count} board holes");
        FreshLog();
        // Warm the press path once.
        PressFrame();
        CloseLog();
    }

    [IterationSetup]
    public void FreshLog()
    {
        var path = Path.Combine(scene.Host.DataFolder, "log.txt");
        CloseLog();
        File.Delete(path);
        File.Delete(FileLogSink.PreviousPath(path));
        log = new FileLogSink(path);
        scene.Engine.Log.AddSink(log);
    }

    [IterationCleanup]
    public void CloseLog()
    {
        if (log is null) return;
        scene.Engine.Log.RemoveSink(log);
        log.Dispose();
        log = null;
    }

    [Benchmark]
    public void PressFrame()
    {
        var input = scene.Engine.Input;
        // Released and pressed again before this frame: a fresh press each time, as a quick tap gives.
        input.SetPointer(false, freeHole);
        input.SetPointer(true, freeHole);
        scene.Frame();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutPress()
    {
        scene.Engine.Input.SetPointer(false, freeHole);
        scene.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CloseLog();
        scene.Dispose();
    }
}
