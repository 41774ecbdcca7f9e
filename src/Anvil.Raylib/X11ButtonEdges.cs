using System.Runtime.InteropServices;
using StructKind = System.Runtime.InteropServices.LayoutKind;

namespace Anvil.Raylib;

/// <summary>
/// Every press and release of the left mouse button as the X server reports it, however close together.
/// Raylib keeps only the button's state at each poll, so a click that goes down and up between two
/// polls (a trackpad tap, a synthetic click) never shows there. These are XInput 2 raw button events,
/// selected on the root window over a connection of our own; raw events name no window, so the
/// caller decides whether a press was meant for ours.
/// </summary>
internal sealed unsafe class X11ButtonEdges : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly delegate* unmanaged<IntPtr, int> pending;
    private readonly delegate* unmanaged<IntPtr, XEvent*, int> nextEvent;
    private readonly delegate* unmanaged<IntPtr, XGenericEventCookie*, int> getEventData;
    private readonly delegate* unmanaged<IntPtr, XGenericEventCookie*, void> freeEventData;
    private readonly delegate* unmanaged<IntPtr, int> closeDisplay;

    private X11ButtonEdges(IntPtr display, int opcode, IntPtr xlib)
    {
        this.display = display;
        this.opcode = opcode;
        pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(xlib, "XPending");
        nextEvent = (delegate* unmanaged<IntPtr, XEvent*, int>)NativeLibrary.GetExport(xlib, "XNextEvent");
        getEventData = (delegate* unmanaged<IntPtr, XGenericEventCookie*, int>)NativeLibrary.GetExport(xlib, "XGetEventData");
        freeEventData = (delegate* unmanaged<IntPtr, XGenericEventCookie*, void>)NativeLibrary.GetExport(xlib, "XFreeEventData");
        closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(xlib, "XCloseDisplay");
    }

    /// <summary>
    /// Opens the event stream on the display DISPLAY names; null (with the reason) where there is no X
    /// server, no Xlib or libXi, or no XInput 2.1 (raw events that arrive whoever holds the pointer).
    /// </summary>
    public static X11ButtonEdges? TryOpen(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) { reason = "not an X11 platform"; return null; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { reason = "no X display"; return null; }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib)) { reason = "libX11.so.6 is missing"; return null; }
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) { reason = "libXi.so.6 is missing"; return null; }
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(xlib, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(xlib, "XCloseDisplay");
            var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(xlib, "XQueryExtension");
            var rootWindow = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(xlib, "XDefaultRootWindow");
            var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(xlib, "XFlush");
            var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var selectEvents = (delegate* unmanaged<IntPtr, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) { reason = "the X server does not answer"; return null; }
            int opcode, firstEvent, firstError;
            byte* name = stackalloc byte[] { (byte)'X', (byte)'I', (byte)'n', (byte)'p', (byte)'u', (byte)'t', (byte)'E', (byte)'x', (byte)'t', (byte)'e', (byte)'n', (byte)'s', (byte)'i', (byte)'o', (byte)'n', 0 };
            // 2.1 or later: raw events reach a root-window selection even while another client grabs the pointer.
            int major = 2, minor = 2;
            if (queryExtension(display, name, &opcode, &firstEvent, &firstError) == 0
                || queryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                close(display);
                reason = "the X server has no XInput 2.1";
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
            selectEvents(display, rootWindow(display), &mask, 1);
            flush(display);
            return new X11ButtonEdges(display, opcode, xlib);
        }
        catch (EntryPointNotFoundException ex)
        {
            reason = ex.Message;
            return null;
        }
    }

    /// <summary>Reads what has arrived without waiting; calls <paramref name="edge"/> with true for a press and false for a release, in order.</summary>
    public void Drain(Action<bool> edge)
    {
        XEvent e;
        while (pending(display) > 0)
        {
            nextEvent(display, &e);
            var cookie = (XGenericEventCookie*)&e;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode) continue;
            if (getEventData(display, cookie) == 0) continue;
            var raw = (XIRawEvent*)cookie->Data;
            if (raw->Detail == LeftButton)
            {
                if (cookie->EvType == XIRawButtonPress) edge(true);
                else if (cookie->EvType == XIRawButtonRelease) edge(false);
            }
            freeEventData(display, cookie);
        }
    }

    public void Dispose() => closeDisplay(display);

    [StructLayout(StructKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>Xlib's event union: 24 longs.</summary>
    [StructLayout(StructKind.Sequential, Size = 192)]
    private struct XEvent
    {
        public int Type;
    }

    [StructLayout(StructKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(StructKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }
}
