using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Platform.UI;

/// <summary>A filled (optionally rounded, shadowed or textured) rectangle in its object's rectangle, with a fill amount.</summary>
public sealed class Image : Component
{
    private float _fill = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Corner radius in canvas units; half the shorter side makes a pill or a circle.</summary>
    public float CornerRadius { get; set; }

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>A triangle draws a glyph (an arrow) in code instead of a letter standing in for it.</summary>
    public ImageShape Shape { get; set; } = ImageShape.Rect;

    /// <summary>Radial fills sweep clockwise from the top; off sweeps the other way.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Draws a soft drop shadow under the image.</summary>
    public bool Shadow { get; set; }

    /// <summary>A picture drawn tinted by <see cref="Color"/>; none draws the colour alone.</summary>
    public IImageSource Source { get; set; }

    /// <summary>Catches touches over it so they do not reach what lies below (a modal backdrop).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The widget whose hover and press states tint this image, if any.</summary>
    public Selectable TintedBy { get; internal set; }
}
