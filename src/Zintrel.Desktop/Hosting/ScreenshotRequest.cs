using Raylib_cs;
using ZT.Platform.Diagnostics;

namespace ZT.Desktop.Hosting;

/// <summary>The --screenshot file: taken once, at the asked game time or else on the last frame.</summary>
internal sealed class ScreenshotRequest
{
    private readonly string _path;
    private readonly float? _at;
    private bool _taken;

    public ScreenshotRequest(string file, float? atGameSeconds)
    {
        // absolute now: raylib's own screenshots land relative to the folder current at InitWindow
        _path = string.IsNullOrEmpty(file) ? null : Path.GetFullPath(file);
        _at = atGameSeconds;
    }

    public bool Failed { get; private set; }

    public bool IsDue(double gameTime, bool lastFrame) =>
        _path != null && !_taken && (lastFrame || (_at.HasValue && gameTime >= _at.Value - 1e-6));

    /// <summary>Saves the frame drawn so far; call it after the last draw and before EndDrawing swaps the buffers.</summary>
    public void Capture()
    {
        _taken = true;
        // rlgl batches draws until EndDrawing; flush them so the read sees the whole frame
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        bool saved;
        try
        {
            string folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            saved = Raylib.ExportImage(image, _path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saved = false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Failed = !saved;
        if (saved) Log.Runtime("screenshot saved to {0}", _path);
        else Log.Runtime("could not save the screenshot to {0}", _path);
    }
}
