using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Anvil.Raylib;

/// <summary>
/// Reads what the OpenGL driver and the monitor say about themselves once the window has its
/// context: renderer, version and vendor strings, and the refresh rate. What cannot be read stays unknown.
/// </summary>
internal static unsafe class GraphicsDeviceFacts
{
    private const uint Vendor = 0x1F00, Renderer = 0x1F01, Version = 0x1F02;

    /// <summary>Fills <paramref name="facts"/> from the current context and monitor. Main thread, window open.</summary>
    public static void Report(GraphicsFacts facts, Logger log)
    {
        try
        {
            var getString = GetString();
            if (getString is not null)
            {
                facts.DeviceName = Read(getString, Renderer) ?? GraphicsFacts.Unknown;
                facts.DriverVersion = Read(getString, Version) ?? GraphicsFacts.Unknown;
                facts.Vendor = Read(getString, Vendor) ?? GraphicsFacts.Unknown;
            }
            int hz = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
            facts.RefreshRate = hz > 0 ? hz : 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Info($"The graphics device could not be asked about itself ({ex.Message}); it reads as unknown.");
        }
    }

    private static delegate* unmanaged<uint, byte*> GetString()
    {
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in candidates)
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glGetString", out var export))
                return (delegate* unmanaged<uint, byte*>)export;
        return null;
    }

    private static string? Read(delegate* unmanaged<uint, byte*> getString, uint name)
    {
        var text = Marshal.PtrToStringUTF8((IntPtr)getString(name));
        return string.IsNullOrWhiteSpace(text) ? null : text.Trim();
    }
}
