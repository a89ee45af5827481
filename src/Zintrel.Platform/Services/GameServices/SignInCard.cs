using System.Numerics;
using ZT.Platform.Diagnostics;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using static ZT.Platform.Services.GameServices.ServiceWidgets;
using static ZT.Platform.UI.UIKit;

namespace ZT.Platform.Services.GameServices;

/// <summary>The sign-in prompt: a card in the top right corner that leaves the game under it playable.</summary>
internal static class SignInCard
{
    public const string ScreenName = "SignInCard";

    public static void Build(SceneObject screen, string userName, Action accept, Action decline)
    {
        var ui = UIKit.Of(screen.Runtime);
        var card = Sheet(ui, screen, TopRight, new Vector2(-28, -28), new Vector2(540, 220));
        // taps on the card are the card's, not the game's underneath
        card.GetComponent<Image>().RaycastTarget = true;
        Label(card, "Heading", "Play Games", 36, ui.Style.Accent, TopLeft, new Vector2(30, -20), new Vector2(480, 50), TextAnchor.MiddleLeft, bold: true);
        // the name is the OS account's: shown as written, never read as styling
        Label(card, "Question", $"Sign in as {OutsideText.Clip(userName, NameLength)}?", 32, ui.Style.Text, TopLeft, new Vector2(30, -70), new Vector2(480, 46), TextAnchor.MiddleLeft).Markup = false;
        ui.Button(card, "SignInButton", "Sign in", BottomLeft, new Vector2(30, 24), new Vector2(230, 80), accept, primary: true, fontSize: 34);
        // not a back action: Esc and P must still pause a run that starts while the card waits
        ui.Button(card, "NotNowButton", "Not now", BottomLeft, new Vector2(280, 24), new Vector2(230, 80), decline, primary: false, fontSize: 34);
    }
}
