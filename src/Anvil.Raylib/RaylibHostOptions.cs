namespace Anvil.Raylib;

/// <summary>How the desktop host opens its window and runs.</summary>
public sealed class RaylibHostOptions
{
    public const float FixedFrameSeconds = 1f / 60f;

    public string Title { get; init; } = "Zarvek";

    /// <summary>Window size in pixels; portrait by default.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Start in (borderless) full screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The font being got ready (start it early with <see cref="FontLoading.Begin"/>); the system font when null.</summary>
    public FontLoading? Font { get; init; }

    /// <summary>Open no audio device.</summary>
    public bool Mute { get; init; }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int MaxFrames { get; init; }

    /// <summary>PNG written from the last frame drawn, at window size.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Advance every frame by exactly 1/60 s, whatever the clock says (recording and replay).</summary>
    public bool FixedStep { get; init; }

    /// <summary>Input to use in place of the mouse and keyboard (a replay).</summary>
    public IFrameInput? Input { get; init; }

    /// <summary>Called after each frame's input is set, before the frame runs (a recorder).</summary>
    public Action<Engine, int>? InputApplied { get; init; }

    /// <summary>Called after each frame with its timings.</summary>
    public Action<Engine, FrameReport>? FrameEnded { get; init; }

    /// <summary>
    /// Called once, with <see cref="System.Diagnostics.Stopwatch.GetTimestamp"/>, just after the first frame
    /// with all its content (text included, which waits for the font) has been presented: start-up timing.
    /// </summary>
    public Action<long>? FirstCompleteFrame { get; init; }

    /// <summary>Called once when the loop ends, before the window closes: flush what must be kept.</summary>
    public Action<Engine>? Shutdown { get; init; }
}

/// <summary>What one frame cost.</summary>
/// <param name="Frame">1 for the first frame.</param>
/// <param name="Timings">Update, physics and drawing seconds.</param>
/// <param name="DrawAllocatedBytes">Managed bytes allocated while collecting and painting the frame.</param>
public readonly record struct FrameReport(int Frame, FrameTimings Timings, long DrawAllocatedBytes);
