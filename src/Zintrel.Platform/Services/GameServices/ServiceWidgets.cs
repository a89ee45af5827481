using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.UI;

namespace ZT.Platform.Services.GameServices;

/// <summary>What the service screens share beyond the kit: how much of a name they show, their card and their way out.</summary>
internal static class ServiceWidgets
{
    /// <summary>A player's name as the screens show it at most: as long as an OS account name may be.</summary>
    public const int NameLength = 32;

    /// <summary>The strip at the top kept for the banner: 50 px, in canvas units at the smallest scale a window from 640x480 up gets (600 px wide).</summary>
    public const float BannerClearance = 170f;

    /// <summary>A sheet's height: the canvas's 1080 less the banner's strip and a margin.</summary>
    public const float SheetHeight = 860f;

    // the style's card made nearly solid: a service screen is read, not glanced through
    private const float SheetAlpha = 250f / 255f;

    public static SceneObject Sheet(UIKit ui, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        ui.Card(parent, "Card", anchor, position, size, alpha: SheetAlpha);

    /// <summary>The screen's way out: Esc presses it.</summary>
    public static Button CloseButton(UIKit ui, SceneObject card, Action onClick, string caption = "Close")
    {
        var close = ui.Button(card, "CloseButton", caption, UIKit.Bottom, new Vector2(0, 40), new Vector2(360, 100), onClick, primary: true);
        close.IsBackAction = true;
        return close;
    }
}
