/*
 * Holds one immutable stretch of styled text, compared by value: Equals checks the text, then
 * SameStyle checks the look.
 */
using ZT.Platform.Rendering;

namespace ZT.Platform.UI;

/// <summary>A stretch of text in one style: bold or not, and its own colour or the label's.</summary>
public readonly struct TextRun : IEquatable<TextRun>
{
    public readonly string Text;
    public readonly bool Bold;
    public readonly bool HasColor;
    public readonly Color Color;

    public TextRun(string text, bool bold = false, Color? color = null)
    {
        Text = text;
        Bold = bold;
        HasColor = color.HasValue;
        // White only fills the field when no colour is given; HasColor tells it from a chosen
        // white.
        Color = color ?? Color.White;
    }

    /// <summary>
    /// Colours count only when both runs have one.
    /// </summary>
    public bool SameStyle(in TextRun o) => Bold == o.Bold && HasColor == o.HasColor && (!HasColor || Color == o.Color);

    public bool Equals(TextRun o) => Text == o.Text && SameStyle(o);
    public override bool Equals(object obj) => obj is TextRun r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(Text, Bold, HasColor, Color);
    public override string ToString() => $"\"{Text}\"{(Bold ? " bold" : "")}{(HasColor ? " " + Color : "")}";
}
