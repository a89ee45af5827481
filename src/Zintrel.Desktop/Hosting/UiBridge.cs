using System.Numerics;
using Raylib_cs;
using ZT.Desktop.UI;
using ZT.Platform.Loop;

namespace ZT.Desktop.Hosting;

/// <summary>The host's one doorway to the widget renderer and its fonts.</summary>
internal sealed class UiBridge
{
    private readonly UIRenderer _renderer = new();

    /// <summary>Loads fonts and textures; needs the window's GL context.</summary>
    public void Load() => _renderer.Load();

    public void Draw(GameRuntime runtime, int screenWidth, int screenHeight) => _renderer.Draw(runtime, screenWidth, screenHeight);

    public void Unload() => _renderer.Unload();

    public static Font Font(float pixelSize, bool bold) => Fonts.Get(pixelSize, bold);

    public static Vector2 Measure(string text, float pixelSize, bool bold) => Fonts.Measure(text, pixelSize, bold);

    /// <summary>The letter spacing that <see cref="Measure"/> assumes, for DrawTextEx.</summary>
    public static float Spacing(Font font, float pixelSize) => Fonts.Spacing(font, pixelSize);
}
