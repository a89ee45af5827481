using ZT.Platform.UI;

namespace ZT.Desktop.UI;

/// <summary>Measures text with the fonts the renderer draws with, so wrapping and alignment match the pixels.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    public const float LineSpacing = 1.2f;

    public float Width(string text, float size, bool bold) => Fonts.Measure(text, size, bold).X;

    public float LineHeight(float size) => size * LineSpacing;
}
