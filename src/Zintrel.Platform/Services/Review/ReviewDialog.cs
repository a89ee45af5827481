/*
 * Lays out the star rating card on the screen it is given and reports the player's choice through
 * two callbacks. Storing the rating and closing the screen are left to those callbacks.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using static ZT.Platform.Services.GameServices.ServiceWidgets;
using static ZT.Platform.UI.UIKit;

namespace ZT.Platform.Services.Review;

/// <summary>The "rate this game" dialog: five star buttons and a way out.</summary>
internal static class ReviewDialog
{
    public const string ScreenName = "ReviewDialog";
    public const string Star = "★";

    public static Button Build(SceneObject screen, Action<int> rate, Action notNow)
    {
        var ui = UIKit.Of(screen.Runtime);
        var card = Sheet(ui, screen, Center, Vector2.Zero, new Vector2(1100, 600));
        Label(card, "Title", "Enjoying Zintrel?", ui.Style.HeadingSize * 0.9f, ui.Style.Text, Top, new Vector2(0, -50), new Vector2(1000, 90), TextAnchor.MiddleCenter, bold: true);
        Label(card, "Question", "Tap a star to rate the game.", ui.Style.BodySize, ui.Style.TextDim, Top, new Vector2(0, -150), new Vector2(1000, 60), TextAnchor.MiddleCenter);
        for (int stars = 1; stars <= 5; stars++)
        {
            // A copy for each pass: the lambda captures the variable, so with the shared loop
            // counter every star would report 6.
            int given = stars;
            // Centres the row on star 3: offsets run from -340 to 340, leaving 30 between the
            // 140-wide buttons.
            var x = (stars - 3) * 170f;
            var button = ui.Button(card, "Star" + stars, Star, Center, new Vector2(x, 10), new Vector2(140, 140), () => rate(given), primary: false, fontSize: 96);
            button.Object.GetComponentInChildren<TextLabel>().Color = ui.Style.Accent;
        }
        return CloseButton(ui, card, notNow, "Not now");
    }
}
