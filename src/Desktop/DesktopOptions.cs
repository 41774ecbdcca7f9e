namespace Zarvek.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public string? DataDir { get; set; }
    public bool Headless { get; set; }
    /// <summary>Quit after this many frames; 0 for no limit.</summary>
    public int Frames { get; set; }
    public string? Screenshot { get; set; }
    public string? Scene { get; set; }
    /// <summary>The game manager's test level, or null when not asked for.</summary>
    public int? TestLevel { get; set; }
    public string? Record { get; set; }
    public string? Replay { get; set; }
    public bool TimeDemo { get; set; }
    /// <summary>Print the clock reading once the first complete frame is shown (start-up timing).</summary>
    public bool PrintFirstFrame { get; set; }
    public bool Mute { get; set; }
    public bool Fullscreen { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public string? Font { get; set; }
    public bool Help { get; set; }
    public bool Version { get; set; }
    /// <summary>Diagnostic: write every scene object's pose as JSON at exit.</summary>
    public string? DumpState { get; set; }
}
