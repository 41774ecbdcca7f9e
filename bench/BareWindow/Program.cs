// A bare Raylib-cs program: opens a 540x960 window, draws frames, exits. It is the yardstick for
// the game's start-up time (first drawn frame) and per-frame cost under the same display.
// Usage: bare-window [FRAMES]   (default 1; prints the median frame time when FRAMES > 1)
// Once its first frame is presented it prints "first frame at TICKS" (Stopwatch.GetTimestamp, the monotonic
// clock every process shares), as the game does with --print-first-frame, for bench/StartUpTimer.
using System.Diagnostics;
using Raylib_cs;

int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 1;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Zarvek");
var times = new double[frames];
long firstFrame = 0;
for (int i = 0; i < frames; i++)
{
    long t0 = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(38, 44, 58, 255));
    Raylib.DrawRectangle(40, 100, 460, 760, new Color(196, 142, 88, 255));
    Raylib.EndDrawing();
    long t1 = Stopwatch.GetTimestamp();
    if (i == 0) firstFrame = t1;
    times[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
}
// Printed after the loop, so that starting the console is not part of any frame.
Console.WriteLine($"first frame at {firstFrame}");
Raylib.CloseWindow();
if (frames > 1)
{
    Array.Sort(times);
    Console.WriteLine($"bare window: {frames} frames, median {times[frames / 2]:F3} ms, p99 {times[(int)Math.Ceiling(frames * 0.99) - 1]:F3} ms");
}
