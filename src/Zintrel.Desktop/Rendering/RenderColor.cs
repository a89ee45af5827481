namespace ZT.Desktop.Rendering;

/// <summary>The game's float colours as raylib's bytes.</summary>
internal static class RenderColor
{
    public static Raylib_cs.Color ToRaylib(ZT.Platform.Rendering.Color c) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
