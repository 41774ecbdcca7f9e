using System.Runtime.InteropServices;

namespace Anvil.Raylib;

/// <summary>Whether the X server that DISPLAY names answers (Raylib does not survive one that does not).</summary>
internal static unsafe class X11Display
{
    private static IntPtr display;
    private static IntPtr close;

    /// <summary>
    /// True when a connection opens, or when Xlib itself is missing (then Raylib reports the problem).
    /// The connection stays open until <see cref="Release"/>: an X server left with no client resets
    /// itself, and the window would wait for that.
    /// </summary>
    public static bool Reachable()
    {
        if (display != IntPtr.Zero) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib)
            || !NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out close))
            return true;
        display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        return display != IntPtr.Zero;
    }

    /// <summary>Closes the connection <see cref="Reachable"/> opened (once the window has its own).</summary>
    public static void Release()
    {
        if (display == IntPtr.Zero) return;
        ((delegate* unmanaged<IntPtr, int>)close)(display);
        display = IntPtr.Zero;
    }
}
