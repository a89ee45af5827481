using System.Numerics;
using ZT.Platform.Diagnostics;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using static ZT.Platform.Services.GameServices.ServiceWidgets;
using static ZT.Platform.UI.UIKit;

namespace ZT.Platform.Services.GameServices;

/// <summary>The sign-in prompt: a card at the right, below a corner button's place, that leaves the game under it playable.</summary>
internal static class SignInCard
{
    public const string ScreenName = "SignInCard";

    public static Button Build(SceneObject screen, string userName, Action accept, Action decline)
    {
        var ui = UIKit.Of(screen.Runtime);
        // below the banner's strip and the top right corner, where a game keeps its pause button;
        // narrow enough to stay clear of a 1040-wide screen centred in the narrowest canvas
        var card = Sheet(ui, screen, TopRight, new Vector2(-28, -BannerClearance), new Vector2(400, 200));
        // taps on the card are the card's, not the game's underneath
        card.GetComponent<Image>().RaycastTarget = true;
        Label(card, "Heading", "Play Games", 36, ui.Style.Accent, TopLeft, new Vector2(24, -16), new Vector2(352, 50), TextAnchor.MiddleLeft, bold: true);
        // the name is the OS account's: shown as written, never read as styling
        Label(card, "Question", $"Sign in as {OutsideText.Clip(userName, NameLength)}?", 32, ui.Style.Text, TopLeft, new Vector2(24, -64), new Vector2(352, 46), TextAnchor.MiddleLeft).Markup = false;
        var signIn = ui.Button(card, "SignInButton", "Sign in", BottomLeft, new Vector2(24, 22), new Vector2(168, 76), accept, primary: true, fontSize: 30);
        // not a back action: Esc and P must still pause a run that starts while the card waits
        ui.Button(card, "NotNowButton", "Not now", BottomLeft, new Vector2(208, 22), new Vector2(168, 76), decline, primary: false, fontSize: 30);
        return signIn;
    }
}
