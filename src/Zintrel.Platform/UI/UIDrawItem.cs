using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Platform.UI;

/// <summary>One thing to paint this frame, in screen pixels with the origin at the lower left, in painting order.</summary>
/// <remarks><see cref="Color"/> already carries the alpha of every panel group above and the widget's tint.</remarks>
public struct UIDrawItem
{
    public UIDrawKind Kind;
    public Rect Rect;
    public Color Color;

    /// <summary>Product of the panel groups' alphas (and a disabled widget's fade) above the item.</summary>
    public float Alpha;

    /// <summary>Paint only inside this rectangle (a scroll view's window); the whole screen when unclipped.</summary>
    public Rect Clip;
    public bool Clipped;

    public float CornerRadius;
    public FillMethod FillMethod;
    public ImageShape Shape;
    public float FillAmount;
    public bool FillClockwise;
    public bool Shadow;
    public IImageSource Source;

    /// <summary>Font size in pixels (text items).</summary>
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    public bool Bold;
    public IReadOnlyList<TextRun> Runs;
    public TextLabel Label;

    /// <summary>Line width of a focus outline, pixels.</summary>
    public float LineWidth;

    /// <summary>The component that made the item (an image, a label or the focused widget).</summary>
    public Component Owner;

    /// <summary>The text laid out in this item's rectangle (cached by the label).</summary>
    public readonly IReadOnlyList<TextPiece> LayoutText(ITextMeasurer measurer) =>
        Label == null ? Array.Empty<TextPiece>() : Label.Layout(FontSize, new Vector2(Rect.Width, Rect.Height), measurer);

    /// <summary>The colour a laid-out piece paints with: its own tag colour faded like the label, or the label's.</summary>
    public readonly Color ColorOf(in TextPiece piece) =>
        piece.HasColor ? piece.Color.WithAlpha(piece.Color.A * Alpha) : Color;

    public override readonly string ToString() => $"{Kind} {Owner} {Rect} {Color}";
}
