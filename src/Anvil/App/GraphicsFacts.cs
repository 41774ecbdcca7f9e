namespace Anvil;

/// <summary>
/// What the graphics backend can tell about the device it draws with, for diagnostic overlays.
/// Nothing is guessed: a value the backend does not report stays <see cref="Unknown"/> (or 0 for numbers).
/// Headless, every value is unknown.
/// </summary>
public sealed class GraphicsFacts
{
    /// <summary>The text of a value nobody reported.</summary>
    public const string Unknown = "unknown";

    /// <summary>The graphics device (renderer) name, as the driver reports it.</summary>
    public string DeviceName { get; set; } = Unknown;

    /// <summary>The graphics API and driver version string.</summary>
    public string DriverVersion { get; set; } = Unknown;

    /// <summary>The maker of the graphics device or driver.</summary>
    public string Vendor { get; set; } = Unknown;

    /// <summary>Video memory in MB; 0 when not reported.</summary>
    public int MemoryMB { get; set; }

    /// <summary>Refresh rate of the monitor the window is on, in Hz; 0 when not reported.</summary>
    public int RefreshRate { get; set; }
}
