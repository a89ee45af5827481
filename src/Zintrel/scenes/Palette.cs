using ZT.Platform.Rendering;

namespace ZT.Scenes;

/// <summary>The screens' one palette: dark translucent cards, an amber accent, white text.</summary>
internal static class Palette
{
    public static readonly Color Card = Color.Hex("#1E2235E6");
    public static readonly Color CardDeep = Color.Hex("#141726F2");
    public static readonly Color Backdrop = Color.Hex("#0E1020");
    public static readonly Color Accent = Color.Hex("#FFB703");
    public static readonly Color AccentText = Color.Hex("#1E2235");
    public static readonly Color Secondary = Color.Hex("#2E3452");
    public static readonly Color Text = Color.White;
    public static readonly Color TextDim = Color.Hex("#B8BED6");
    public static readonly Color Track = Color.Hex("#2A2F48");

    public const float TitleSize = 120f;
    public const float HeadingSize = 64f;
    public const float BodySize = 40f;
    public const float SmallSize = 30f;
}
