/*
 * Keeps one sample per frame in four parallel lists and turns them into statistics only when Print
 * runs, so the cost during play stays at a few appends. Add takes each frame's report; Print can
 * follow at any point, because it sorts copies and leaves the lists in frame order. Warm-up frames
 * still count in the timing figures and in the memory peak, and only the drawing allocation total
 * skips them.
 */
using Anvil;
using Anvil.Raylib;

namespace Zarvek.Desktop;

/// <summary>Collects every frame's timings and prints medians, 99th percentiles and peak memory at exit.</summary>
public sealed class TimeDemo
{
    /// <summary>Frames before this are warm-up (textures, fonts, first strings) and left out of the allocation figure.</summary>
    public const int WarmUpFrames = 120;

    private readonly List<float> update = new(4096);
    private readonly List<float> physics = new(4096);
    private readonly List<float> draw = new(4096);
    private readonly List<float> updateAndDraw = new(4096);
    private long steadyDrawBytes;
    private int steadyFrames;
    private long peakManaged;

    public void Add(FrameReport report)
    {
        var t = report.Timings;
        update.Add(t.Update);
        physics.Add(t.Physics);
        draw.Add(t.Draw);
        updateAndDraw.Add(t.Update + t.Physics + t.Draw);
        // The comparison is strict, so frame 120 is still skipped and 121 is the first one
        // counted.
        if (report.Frame > WarmUpFrames)
        {
            steadyDrawBytes += report.DrawAllocatedBytes;
            steadyFrames++;
        }
        // Passing false avoids forcing a collection, which would distort the timings; the figure
        // therefore includes garbage not yet collected.
        long managed = GC.GetTotalMemory(false);
        if (managed > peakManaged) peakManaged = managed;
    }

    public void Print(TextWriter output)
    {
        output.WriteLine($"timedemo: {update.Count} frames");
        Line(output, "update", update);
        Line(output, "physics", physics);
        Line(output, "drawing", draw);
        Line(output, "frame (update+physics+drawing)", updateAndDraw);
        output.WriteLine($"  drawing allocated {steadyDrawBytes} bytes over {steadyFrames} steady frames (after {WarmUpFrames} warm-up frames)");
        output.WriteLine($"  peak managed memory {peakManaged / (1024.0 * 1024.0):F1} MB");
    }

    private static void Line(TextWriter output, string name, List<float> seconds)
    {
        // An empty list has no last element, and Percentile would call Clamp with a maximum of -1,
        // which throws.
        if (seconds.Count == 0) return;
        var sorted = seconds.ToArray();
        Array.Sort(sorted);
        output.WriteLine($"  {name,-32} median {Percentile(sorted, 0.5) * 1000:F3} ms   p99 {Percentile(sorted, 0.99) * 1000:F3} ms   max {sorted[^1] * 1000:F3} ms");
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    public static float Percentile(float[] sorted, double p)
    {
        // For 5 samples the median rank is ceil(2.5) - 1 = 2, the middle one; for 4 it is ceil(2)
        // - 1 = 1, the lower of the middle pair, with no averaging. A p of 0 gives -1, which the
        // clamp lifts to 0.
        int rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
