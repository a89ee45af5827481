using System.Runtime.InteropServices;

namespace ZT.Desktop.Hosting;

/// <summary>Tells whether a window can be opened at all, before Raylib is touched.</summary>
/// <remarks>raylib 5.5 carries on after GLFW fails to start and crashes in GL set-up, so the checks come first.</remarks>
internal static class DisplayCheck
{
    public const string Hint = "run it under xvfb-run (xvfb-run -a zintrel ...) or with --headless";

    public static string NoDisplayMessage => "zintrel: no display found; " + Hint;

    private static bool NeedsX11 => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>On Linux and the BSDs a window needs an X or Wayland display; elsewhere the OS always has one.</summary>
    public static bool HasDisplay()
    {
        if (!NeedsX11) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Opens an X connection and finds the GL library, as GLFW is about to; the connection is held open.</summary>
    /// <remarks>
    /// The bundled GLFW speaks X11 only: on Wayland it goes through XWayland's DISPLAY. Dispose
    /// <paramref name="held"/> only after InitWindow: see <see cref="HeldDisplay"/>.
    /// </remarks>
    public static bool CanOpenWindow(out string problem, out HeldDisplay held)
    {
        problem = null;
        held = null;
        if (!NeedsX11) return true;
        string display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no X display (DISPLAY is not set)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
        {
            problem = "no OpenGL library (libGL.so.1)";
            return false;
        }
        NativeLibrary.Free(gl);
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            problem = "no X11 library (libX11.so.6)";
            return false;
        }
        held = HeldDisplay.Open(x11);
        if (held == null)
        {
            NativeLibrary.Free(x11);
            problem = $"cannot open X display \"{display}\"";
            return false;
        }
        if (!held.HasGlx())
        {
            held.Dispose();
            held = null;
            problem = $"the X server on \"{display}\" has no GLX extension";
            return false;
        }
        return true;
    }
}
