using System.Numerics;
using Raylib_cs;

namespace ZT.Bench;

/// <summary>One raylib call of the widget pass, in screen pixels (origin upper left), with the scissor it is drawn under.</summary>
internal struct BareWidget
{
    public BareWidgetKind Kind;
    public Rectangle Rect;
    public float Roundness;
    public int Segments;
    public float LineWidth;
    public Color Color;

    // radial fills
    public Vector2 Center;
    public float Radius;
    public float StartAngle;
    public float EndAngle;

    // text
    public Font Font;
    public string Text;
    public Vector2 At;
    public float Size;
    public float Spacing;

    public bool Clipped;
    public int ClipX, ClipY, ClipWidth, ClipHeight;
}
