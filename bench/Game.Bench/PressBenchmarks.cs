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
/// Each timed press frame also takes the release of the tap before (a tap shorter than a frame, the
/// heavier case); the pick under it finds no screw. Each side first plays its own frame for a while
/// (<see cref="Warm"/>), so both are timed as a player's steady frames.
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

    [GlobalSetup(Target = nameof(PressFrame))]
    public void SetupPress()
    {
        Setup();
        Warm(PressFrame);
    }

    [GlobalSetup(Target = nameof(FrameWithoutPress))]
    public void SetupWithoutPress()
    {
        Setup();
        Warm(FrameWithoutPress);
    }

    private void Setup()
    {
        scene = new PlateScene(Plates, Motion.Rest);
        scene.Frames(300);
        var holes = scene.Level.board!.boardScrewHoles;
        var p = holes[^1].Transform.Position;
        freeHole = Camera.Main!.WorldToScreen(new Vector2(p.X, p.Y));
        Console.WriteLine($"// {Plates} plates: {holes.Count} board holes");
    }

    /// <summary>
    /// Plays the measured frame over and over for <see cref="WarmTime"/> (and at least three iterations' worth):
    /// a player's press comes after minutes of play, when the runtime has long finished optimising the
    /// frame's code. The press path is longer than the frame without it, and the runtime takes longer to
    /// settle on it than four warm-up iterations on a busy machine give it.
    /// </summary>
    private void Warm(Action frame)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int n = 0; n < 3 * PressesPerIteration || clock.Elapsed < WarmTime; n++)
        {
            if (n % PressesPerIteration == 0) FreshLog();
            frame();
        }
        CloseLog();
    }

    private static readonly TimeSpan WarmTime = TimeSpan.FromSeconds(2);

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
