namespace ZT.Platform.UI;

/// <summary>Font metrics for text layout, in pixels; the desktop measures with its fonts, tests with fixed widths.</summary>
public interface ITextMeasurer
{
    float Width(string text, float size, bool bold);

    /// <summary>Distance from one line's top to the next's.</summary>
    float LineHeight(float size);
}
