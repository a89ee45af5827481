using ZT.Platform.Loop;
using ZT.Platform.Rendering;

namespace ZT.Platform.UI;

/// <summary>The colours and sizes screens are built in; a game sets its own on the runtime, and every screen there wears it.</summary>
public sealed class UIStyle
{
    /// <summary>The look of a runtime whose game gave none (tests of the runtime on its own).</summary>
    public static readonly UIStyle Plain = new();

    public Color Card { get; init; } = Color.FromBytes(0x1E, 0x22, 0x35, 230);
    public Color CardDeep { get; init; } = Color.FromBytes(0x14, 0x17, 0x26, 242);
    public Color Backdrop { get; init; } = Color.Black;
    public Color Accent { get; init; } = Color.FromBytes(0xFF, 0xB7, 0x03);
    public Color AccentText { get; init; } = Color.FromBytes(0x1E, 0x22, 0x35);
    public Color Secondary { get; init; } = Color.FromBytes(0x3A, 0x40, 0x5C, 235);
    public Color Text { get; init; } = Color.White;
    public Color TextDim { get; init; } = Color.FromBytes(0xB8, 0xBE, 0xD6);
    public Color Track { get; init; } = Color.FromBytes(0x12, 0x15, 0x22, 220);
    /// <summary>Bars of a chart and progress that is not the accent's.</summary>
    public Color Bar { get; init; } = Color.FromBytes(0x8E, 0xCA, 0xE6);

    public float CardRadius { get; init; } = 28f;
    public float TitleSize { get; init; } = 72f;
    public float HeadingSize { get; init; } = 64f;
    public float BodySize { get; init; } = 40f;
    public float SmallSize { get; init; } = 30f;

    /// <summary>The style the game set on <paramref name="runtime"/>, else <see cref="Plain"/>.</summary>
    public static UIStyle Of(GameRuntime runtime) => runtime?.Services.Get<UIStyle>() ?? Plain;
}
