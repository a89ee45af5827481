using System.Runtime.InteropServices;

namespace ZT.Desktop.Input;

/// <summary>Counts left-button releases from the X server's raw input events (XInput 2.1), on a connection of its own.</summary>
/// <remarks>
/// raylib keeps only the button state of each frame, so a press and release within one frame (a touchpad
/// tap-to-click, xdotool) never shows. Raw events reach every listener on the root window, even while
/// GLFW holds the implicit pointer grab; they are screen-wide, so the caller decides whether one was ours.
/// </remarks>
internal sealed unsafe class X11ClickWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    // 64-bit Xlib layouts: XGenericEventCookie.extension/evtype/data and XIRawEvent.detail
    private const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48, RawDetail = 56;

    private readonly IntPtr _x11, _xi, _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged<IntPtr, int> _pending;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> _freeEventData;
    private readonly byte[] _event = new byte[192];

    private X11ClickWatcher(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
    }

    /// <summary>Starts listening; null where there is no X server with XInput 2.1.</summary>
    public static X11ClickWatcher TryStart()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out IntPtr xi)) { NativeLibrary.Free(x11); return null; }

        IntPtr display = ((delegate* unmanaged<sbyte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay"))(null);
        if (display == IntPtr.Zero || !Listen(x11, xi, display, out int opcode))
        {
            if (display != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
        return new X11ClickWatcher(x11, xi, display, opcode);
    }

    private static bool Listen(IntPtr x11, IntPtr xi, IntPtr display, out int opcode)
    {
        var setErrorHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, delegate* unmanaged<IntPtr, IntPtr, int>>)
            NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var defaultRoot = (delegate* unmanaged<IntPtr, ulong>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        var selectEvents = (delegate* unmanaged<IntPtr, ulong, byte*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

        int op, firstEvent, firstError;
        opcode = 0;
        fixed (byte* name = "XInputExtension\0"u8)
            if (queryExtension(display, name, &op, &firstEvent, &firstError) == 0) return false;
        // 2.1 is where raw events started to arrive during grabs
        int major = 2, minor = 1;
        if (queryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1)) return false;

        // Xlib's default error handler ends the process; ours only for these few requests
        var previous = setErrorHandler(&IgnoreError);
        byte* mask = stackalloc byte[4];
        mask[0] = mask[1] = mask[2] = mask[3] = 0;
        mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        // XIEventMask { int deviceid; int mask_len; unsigned char *mask; }
        byte* eventMask = stackalloc byte[16];
        *(int*)eventMask = AllMasterDevices;
        *(int*)(eventMask + 4) = 4;
        *(byte**)(eventMask + 8) = mask;
        selectEvents(display, defaultRoot(display), eventMask, 1);
        sync(display, 0);
        setErrorHandler(previous);
        opcode = op;
        return true;
    }

    /// <summary>Reads what came in since the last call; returns the left-button releases among it.</summary>
    public int DrainReleases()
    {
        int releases = 0;
        fixed (byte* e = _event)
        {
            while (_pending(_display) > 0)
            {
                _nextEvent(_display, e);
                if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != _opcode) continue;
                if (_getEventData(_display, e) == 0) continue;
                byte* raw = *(byte**)(e + CookieData);
                if (*(int*)(e + CookieEvtype) == RawButtonRelease && raw != null && *(int*)(raw + RawDetail) == LeftButton) releases++;
                _freeEventData(_display, e);
            }
        }
        return releases;
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    public void Dispose()
    {
        ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay"))(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }
}
