using System.Runtime.InteropServices;

namespace Anvil.Raylib;

/// <summary>
/// Loads the OpenGL driver's libraries on a worker thread while the program does its other start-up work.
/// Loading and relocating the driver (with Mesa, a compiler for its shaders comes with it) is a large part of
/// opening a window; loaded ahead, the window's opening finds it in memory and only sets it up. Best effort:
/// a library that is not there is skipped, and the window loads what it needs itself as it always would.
/// </summary>
public static class GraphicsDriverWarmUp
{
    private static int started;

    // Mesa's drivers share one library (the *_dri.so names are links to it), so its software one stands for
    // whichever the display will use; the GL dispatch library and Mesa's GLX come first, as the window loads them.
    private static readonly string[] Libraries = ["libGL.so.1", "libGLX_mesa.so.0"];
    private const string MesaDriver = "swrast_dri.so";

    /// <summary>Starts loading, once per process, on Linux and FreeBSD (elsewhere the system's GL is already loaded).</summary>
    public static void Begin()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        new Thread(Load) { IsBackground = true, Name = "GL driver warm-up" }.Start();
    }

    private static void Load()
    {
        foreach (var name in Libraries) NativeLibrary.TryLoad(name, out _);
        if (!MesaServesGl()) return;
        foreach (var folder in DriverFolders())
        {
            string path = Path.Combine(folder, MesaDriver);
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out _)) return;
        }
    }

    /// <summary>
    /// False where another vendor's GL serves the display (GLX named for another vendor, or NVIDIA's own
    /// driver running): Mesa's driver would then only take memory.
    /// </summary>
    private static bool MesaServesGl() =>
        Environment.GetEnvironmentVariable("__GLX_VENDOR_LIBRARY_NAME") is { Length: > 0 } vendor
            ? vendor == "mesa"
            : !Directory.Exists("/proc/driver/nvidia");

    /// <summary>Where Mesa looks for its drivers: the folders LIBGL_DRIVERS_PATH names, then the usual places.</summary>
    private static IEnumerable<string> DriverFolders()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } custom)
            foreach (var folder in custom.Split(':', StringSplitOptions.RemoveEmptyEntries)) yield return folder;
        string triple = RuntimeInformation.OSArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => "",
        };
        if (triple.Length > 0) yield return $"/usr/lib/{triple}/dri";
        yield return "/usr/lib64/dri";
        yield return "/usr/lib/dri";
        yield return "/usr/local/lib/dri";
    }
}
