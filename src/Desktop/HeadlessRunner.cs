using System.Diagnostics;
using Anvil;
using Anvil.Raylib;

namespace Zarvek.Desktop;

/// <summary>
/// The frame loop without a window: exactly 1/60 s per frame, input only from a replay, the same
/// steps the engine's headless host takes, so a replay here matches one in a window frame for frame.
/// </summary>
public sealed class HeadlessRunner
{
    private readonly Engine engine;
    private readonly DrawList drawList = new();
    private volatile bool stopRequested;

    public HeadlessRunner(Engine engine) => this.engine = engine;

    public int Frame { get; private set; }

    /// <summary>Runs until <paramref name="maxFrames"/> (0: until the game quits, Ctrl+C or SIGTERM).</summary>
    public void Run(int maxFrames, IFrameInput? input, Action<Engine, int>? inputApplied, Action<Engine, FrameReport>? frameEnded, bool collectDrawing)
    {
        using var signals = new StopSignals(() => stopRequested = true);
        if (frameEnded is not null) engine.MeasureFrames = true;
        while (!stopRequested && !engine.App.QuitRequested && (maxFrames == 0 || Frame < maxFrames))
        {
            Frame++;
            input?.Apply(engine, Frame);
            inputApplied?.Invoke(engine, Frame);
            engine.Update(HeadlessHost.FrameSeconds);
            float drawSeconds = 0;
            long allocated = 0;
            if (collectDrawing)
            {
                allocated = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                engine.CollectDrawing(drawList);
                drawSeconds = (float)Stopwatch.GetElapsedTime(t0).TotalSeconds;
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            }
            engine.EndFrame(drawSeconds);
            frameEnded?.Invoke(engine, new FrameReport(Frame, engine.LastFrame, allocated));
        }
    }
}
