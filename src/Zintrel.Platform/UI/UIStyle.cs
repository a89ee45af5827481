using ZT.Platform.Rendering;

namespace ZT.Platform.UI;

/// <summary>The game's screen look: dark translucent cards, one amber accent, white text, rounded corners.</summary>
public static class UIStyle
{
    public static readonly Color Card = Color.FromBytes(0x1E, 0x22, 0x35, 230);
    public static readonly Color Accent = Color.FromBytes(0xFF, 0xB7, 0x03);
    public static readonly Color Text = Color.White;
    public static readonly Color DarkText = Color.FromBytes(0x1E, 0x22, 0x35);
    public static readonly Color Secondary = Color.FromBytes(0x3A, 0x40, 0x5C, 235);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.45f);

    public const float CardRadius = 28f;
    public const float ButtonRadius = 22f;
    public const float TitleSize = 72f;
    public const float BodySize = 40f;
    public const float ButtonTextSize = 44f;
}
