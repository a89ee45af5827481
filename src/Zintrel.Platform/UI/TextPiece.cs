using System.Numerics;
using ZT.Platform.Rendering;

namespace ZT.Platform.UI;

/// <summary>One laid-out stretch of text in one style, placed inside its label's box.</summary>
/// <remarks><see cref="Offset"/> runs from the box's upper-left corner to the piece's upper-left corner, x right, y down (reading order).</remarks>
public readonly struct TextPiece
{
    public readonly string Text;
    public readonly Vector2 Offset;
    public readonly float Width;
    public readonly int Line;
    public readonly bool Bold;
    public readonly bool HasColor;
    public readonly Color Color;

    public TextPiece(string text, Vector2 offset, float width, int line, bool bold, bool hasColor, Color color)
    {
        Text = text; Offset = offset; Width = width; Line = line; Bold = bold; HasColor = hasColor; Color = color;
    }

    public override string ToString() => $"\"{Text}\" at {Offset} line {Line}";
}
