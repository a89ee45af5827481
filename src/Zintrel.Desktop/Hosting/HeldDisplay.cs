using System.Runtime.InteropServices;

namespace ZT.Desktop.Hosting;

/// <summary>An X connection kept open while GLFW makes its own, so the server never sees its last client leave.</summary>
/// <remarks>
/// Xvfb (and any X server started without -noreset) resets when its last client disconnects, and a client that
/// connects during the reset is turned away. raylib 5.5 carries on after GLFW fails to connect and crashes in
/// GL set-up, so the probe's connection is only let go once the window has one of its own.
/// </remarks>
internal sealed unsafe class HeldDisplay : IDisposable
{
    private IntPtr _x11;
    private IntPtr _connection;

    private HeldDisplay(IntPtr x11, IntPtr connection)
    {
        _x11 = x11;
        _connection = connection;
    }

    // a server resetting after some other client left (say a wait-for-X script run just before the game)
    // turns connections away for a few milliseconds; a missing display costs only this much more
    private const int Attempts = 10;
    private const int RetryDelayMs = 20;

    /// <summary>Opens a connection to $DISPLAY; on success it owns the libX11 handle, else the caller still does.</summary>
    public static HeldDisplay Open(IntPtr x11)
    {
        var open = (delegate* unmanaged<sbyte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        for (int attempt = 1; ; attempt++)
        {
            IntPtr connection = open(null);
            if (connection != IntPtr.Zero) return new HeldDisplay(x11, connection);
            if (attempt == Attempts) return null;
            Thread.Sleep(RetryDelayMs);
        }
    }

    /// <summary>True when the server offers GLX, which GLFW needs for a GL context.</summary>
    public bool HasGlx()
    {
        var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(_x11, "XQueryExtension");
        int opcode, firstEvent, firstError;
        fixed (byte* name = "GLX\0"u8)
            return query(_connection, name, &opcode, &firstEvent, &firstError) != 0;
    }

    public void Dispose()
    {
        if (_connection == IntPtr.Zero) return;
        ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay"))(_connection);
        _connection = IntPtr.Zero;
        // libX11 stays loaded until here, so GLFW's dlopen finds it rather than loading it afresh
        NativeLibrary.Free(_x11);
        _x11 = IntPtr.Zero;
    }
}
