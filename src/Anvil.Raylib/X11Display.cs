using System.Runtime.InteropServices;

namespace Anvil.Raylib;

/// <summary>Whether the X server that DISPLAY names answers (Raylib does not survive one that does not).</summary>
internal static unsafe class X11Display
{
    /// <summary>True when a connection opens, or when Xlib itself is missing (then Raylib reports the problem).</summary>
    public static bool Reachable()
    {
        // Xlib stays loaded: the window opens through it next.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib)
            || !NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close))
            return true;
        var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        ((delegate* unmanaged<IntPtr, int>)close)(display);
        return true;
    }
}
