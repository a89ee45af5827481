using ZT.Platform.Rendering;
using ZT.Platform.UI;

namespace ZT.Scenes;

/// <summary>The screens' one palette: dark translucent cards, an amber accent, white text; the runtime's service screens wear it too.</summary>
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
    public static readonly Color Bar = Color.Hex("#8ECAE6");
    /// <summary>A second chance, set apart from the amber of starting again.</summary>
    public static readonly Color Revive = Color.Hex("#2EC4B6");
    /// <summary>Points gained and lost, rising from the score.</summary>
    public static readonly Color Gain = Color.Hex("#9EF01A");
    public static readonly Color Loss = Color.Hex("#FF5A5F");

    public const float CardRadius = 36f;
    public const float TitleSize = 120f;
    public const float HeadingSize = 64f;
    public const float BodySize = 40f;
    public const float SmallSize = 30f;

    /// <summary>The palette as the runtime's kit takes it; the game sets it on the runtime at start.</summary>
    public static readonly UIStyle Style = new()
    {
        Card = Card, CardDeep = CardDeep, Backdrop = Backdrop, Accent = Accent, AccentText = AccentText,
        Secondary = Secondary, Text = Text, TextDim = TextDim, Track = Track, Bar = Bar,
        CardRadius = CardRadius, TitleSize = TitleSize, HeadingSize = HeadingSize, BodySize = BodySize, SmallSize = SmallSize,
    };

    /// <summary>The kit the game's layouts build with.</summary>
    public static readonly UIKit Kit = new(Style);
}
