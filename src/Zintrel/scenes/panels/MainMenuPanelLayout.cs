/*
 * Builds the main menu's header and button card, connects each button to a MainMenuUIPanel handler
 * and returns the same buttons to the caller. Play is made on its own; the four smaller buttons
 * come from one table, and their order there decides which handler and which field each gets. The
 * slide-in is wired last, since it takes the layout's current positions as the resting ones.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.UI;
using static ZT.Platform.UI.UIKit;

namespace ZT.Scenes.Panels;

/// <summary>The main menu: the title at the top, Play and a row of smaller buttons on a card at the bottom.</summary>
internal sealed class MainMenuPanelLayout
{
    // the banner's 50 px at the smallest scale a window from 640x480 up gets
    private const float BannerClearance = 170f;

    public MainMenuUIPanel Panel { get; private init; }
    public Button Play { get; private init; }
    public Button Leaderboard { get; private init; }
    public Button Achievements { get; private init; }
    public Button Settings { get; private init; }
    public Button Quit { get; private init; }

    public static MainMenuPanelLayout Build(SceneObject canvas)
    {
        var kit = Palette.Kit;
        var (panel, root, group) = PanelWiring.Open<MainMenuUIPanel>(canvas, "MainMenu", "MainMenuRoot");

        // low enough to leave the banner its strip at the top
        var header = Box(root, "Header", Top, new Vector2(0, -BannerClearance), new Vector2(1200, 270), pivot: Top);
        Label(header, "Title", "ZINTREL", Palette.TitleSize * 1.45f, Palette.Accent, Top, new Vector2(0, -10), new Vector2(1200, 190), bold: true);
        Label(header, "Tagline", "A snake, a tiny planet, and a lot of hungry laps.", Palette.BodySize, Palette.Text, Bottom, new Vector2(0, 10), new Vector2(1200, 60));

        var body = kit.Card(root, "Body", Bottom, new Vector2(0, PanelWiring.Edge), new Vector2(1120, 300));
        body.GetComponent<UIRect>().Pivot = Bottom;
        var play = kit.Button(body, "PlayButton", "Play", Top, new Vector2(0, -36), new Vector2(600, 124), panel.OnClickPlay, primary: true, fontSize: Palette.HeadingSize);
        // The order is a contract: indexes 0 to 3 are used below for the click handlers, the
        // panel's fields and the returned properties, so moving an entry here means changing all
        // of them.
        var row = new[] { ("LeaderboardButton", "Leaderboard"), ("AchievementsButton", "Achievements"), ("SettingsButton", "Settings"), ("QuitButton", "Quit") };
        var buttons = new Button[row.Length];
        const float width = 245f, gap = 18f;
        for (int i = 0; i < row.Length; i++)
        {
            // Centres the row on the card whatever its length: with four buttons and a step of
            // 263, x runs -394.5, -131.5, 131.5, 394.5.
            float x = (i - (row.Length - 1) * 0.5f) * (width + gap);
            // No handler is passed because each button needs a different one; they are subscribed
            // by index after the loop.
            buttons[i] = kit.Button(body, row[i].Item1, row[i].Item2, Bottom, new Vector2(x, 36), new Vector2(width, 92), null, fontSize: Palette.SmallSize);
        }
        buttons[0].OnClick += panel.OnClickLeaderboard;
        buttons[1].OnClick += panel.OnClickAchievements;
        buttons[2].OnClick += panel.OnClickSettings;
        buttons[3].OnClick += panel.OnClickQuit;

        panel._playButton = play;
        panel._leaderboardButton = buttons[0];
        panel._achievementsButton = buttons[1];
        panel._settingsButton = buttons[2];
        // The card's start is its height plus 160 lower: 300 + 120 + 40 = 460, so it goes from 40
        // to -420 and its top waits 120 below the edge.
        PanelWiring.SlidingFromEdges(panel, root, group, header, body, hidesPrevious: false);
        return new MainMenuPanelLayout
        {
            Panel = panel, Play = play, Leaderboard = buttons[0], Achievements = buttons[1], Settings = buttons[2], Quit = buttons[3],
        };
    }
}
