using System.Numerics;
using Anvil;
using BenchmarkDotNet.Attributes;

namespace Game.Bench;

/// <summary>
/// A tap costs the same on any board: a frame in which the pointer goes down on a free board hole
/// (every hole handles the press and logs its line), against the same frame without a press, with
/// 24, 324 and 1,284 board holes. Plates at rest. The lines go to the game's real log file (buffered),
/// started afresh every <see cref="PressesPerLog"/> presses so the file stays small over a long run
/// (the reopening, spread over those presses, is part of the figure).
/// </summary>
[MemoryDiagnoser]
public class PressBenchmarks
{
    private PlateScene scene = null!;
    private Vector2 freeHole;
    private const int PressesPerLog = 2000;
    private FileLogSink? log;
    private int presses;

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
    }

    private void FreshLog()
    {
        var path = Path.Combine(scene.Host.DataFolder, "log.txt");
        CloseLog();
        File.Delete(path);
        File.Delete(FileLogSink.PreviousPath(path));
        log = new FileLogSink(path);
        scene.Engine.Log.AddSink(log);
    }

    private void CloseLog()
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
        if (++presses % PressesPerLog == 0) FreshLog();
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
