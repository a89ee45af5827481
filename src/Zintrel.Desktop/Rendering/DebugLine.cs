using System.Numerics;
using Raylib_cs;
using ZT.Desktop.Hosting;
using ZT.Platform.Loop;

namespace ZT.Desktop.Rendering;

/// <summary>The F3 line at the top left: frame rate, frame time, draw submissions and live objects.</summary>
internal sealed class DebugLine
{
    private const float PixelSize = 16f;

    public bool Visible { get; set; }

    public void Toggle() => Visible = !Visible;

    public void Draw(GameRuntime runtime)
    {
        if (!Visible) return;
        // last frame's count: this frame is still being submitted
        string text = $"{Raylib.GetFPS()} fps  {Raylib.GetFrameTime() * 1000f:0.0} ms  {DrawStats.LastFrame} draws  {runtime.Objects.Count} objects";
        var size = UiBridge.Measure(text, PixelSize, false);
        var origin = new Vector2(8f, 8f);
        Raylib.DrawRectangle(0, 0, (int)(size.X + origin.X * 2f), (int)(size.Y + origin.Y * 2f), new Color(0, 0, 0, 170));
        var font = UiBridge.Font(PixelSize, false);
        Raylib.DrawTextEx(font, text, origin, PixelSize, UiBridge.Spacing(font, PixelSize), new Color(220, 255, 220, 255));
        DrawStats.Add(2);
    }
}
