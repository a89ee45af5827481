using Raylib_cs;

namespace ZT.Desktop.Hosting;

/// <summary>Toggles fullscreen at the monitor's size and brings the window back to the size it had.</summary>
internal sealed class FullscreenSwitch
{
    private int _windowedWidth;
    private int _windowedHeight;

    public FullscreenSwitch(int width, int height)
    {
        _windowedWidth = width;
        _windowedHeight = height;
    }

    public void Toggle()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
            return;
        }
        _windowedWidth = Raylib.GetScreenWidth();
        _windowedHeight = Raylib.GetScreenHeight();
        // raylib's fullscreen keeps the window's size as the video mode, so grow to the monitor first
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        if (w > 0 && h > 0) Raylib.SetWindowSize(w, h);
        Raylib.ToggleFullscreen();
    }
}
