/*
 * Builds the game-over screen's objects under a canvas and connects them to the GameOverUIPanel
 * that runs it. Build opens the panel first, because the buttons' handlers are methods of that
 * panel, then lays out the header and the card, hands the controls to the panel's fields, and last
 * registers the two sliding parts. The returned layout gives the caller the same panel, score
 * label and buttons.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Services;
using ZT.Platform.UI;
using ZT.UI;
using static ZT.Platform.UI.UIKit;

namespace ZT.Scenes.Panels;

/// <summary>The game-over panel: the title above, and the score, Revive, Restart, Share and Menu on a card.</summary>
internal sealed class GameOverPanelLayout
{
    /// <summary>
    /// The properties are set only by the initializer at the end of Build, so a caller gets them
    /// filled and cannot replace them.
    /// </summary>
    public GameOverUIPanel Panel { get; private init; }
    public TextLabel Score { get; private init; }
    public Button Revive { get; private init; }
    public Button Restart { get; private init; }
    public Button Share { get; private init; }
    public Button Menu { get; private init; }
    public Button Watch { get; private init; }

    public static GameOverPanelLayout Build(SceneObject canvas)
    {
        var kit = Palette.Kit;
        var (panel, root, group) = PanelWiring.Open<GameOverUIPanel>(canvas, "GameOverUI", "GameOverRoot");
        // The dark sheet covers the whole root and is a raycast target, so touches beside the
        // buttons land on it instead of on what lies behind.
        Paint(root, Palette.Backdrop.WithAlpha(0.65f)).RaycastTarget = true;

        // Header and body are separate boxes under the root because each slides on its own.
        var header = Box(root, "Header", Top, new Vector2(0, -90), new Vector2(1200, 240), pivot: Top);
        Label(header, "Title", "Game Over", Palette.TitleSize, Palette.Accent, Top, Vector2.Zero, new Vector2(1200, 150), bold: true);
        Label(header, "Tagline", "The planet got the better of you this time.", Palette.BodySize, Palette.TextDim, Bottom, new Vector2(0, 20), new Vector2(1200, 60));

        var body = kit.Card(root, "Body", Center, new Vector2(0, -130), new Vector2(760, 680));
        var score = Label(body, "ScoreText", "Score: 0", Palette.HeadingSize, Palette.Text, Top, new Vector2(0, -30), new Vector2(700, 90), bold: true);
        // the best beside the score, and a badge when this run beat it
        var best = Label(body, "BestText", "Best: 0", Palette.BodySize, Palette.TextDim, Top, new Vector2(-120, -120), new Vector2(420, 60));
        var badge = Box(body, "NewBest", Top, new Vector2(200, -120), new Vector2(230, 58));
        // Radius 29 is half the badge's height of 58, which makes it a pill.
        Paint(badge, Palette.Accent, radius: 29);
        Label(badge, "NewBestBadge", "New best!", Palette.SmallSize, Palette.AccentText, bold: true);
        // Starts hidden; the panel receives it as _newBestBadge.
        badge.SetActive(false);
        var revive = kit.Button(body, "ReviveButton", "Revive", Top, new Vector2(0, -200), new Vector2(620, 124), panel.OnClickRevive,
            fontSize: Palette.HeadingSize * 0.8f);
        // Relies on the kit's button naming its label "Caption"; under another name the lookup
        // would not find it. The label goes to both the look and the panel.
        var reviveCaption = revive.Object.FindChild("Caption").GetComponent<TextLabel>();
        // the seconds left of the ad's wait, at the caption's right
        var wait = Label(revive.Object, "ReviveWait", "", Palette.SmallSize, Palette.AccentText, RightMiddle, new Vector2(-70, 0), new Vector2(110, 60));
        // Hidden at first, and shared by the look and the panel like the caption.
        wait.Object.SetActive(false);
        // its own look, and no fade when spent: the look says it, and the text stays readable
        revive.DisabledAlpha = 1f;
        // The look gets two pairs of colours, one for a revive on offer and one for a spent one,
        // each a button fill with its text colour.
        var look = revive.Object.AddComponent<ReviveLook>();
        look._button = revive;
        look._caption = reviveCaption;
        look._wait = wait;
        look._offer = Palette.Revive;
        look._offerText = Palette.AccentText;
        look._spent = Palette.Secondary;
        look._spentText = Palette.TextDim;
        var restart = kit.Button(body, "RestartButton", "Restart", Top, new Vector2(0, -350), new Vector2(620, 104), panel.OnClickRestart, primary: true);
        // Share and Menu are 300 wide at -160 and 160, so together they span 620, the width of
        // Restart, with 20 between them.
        var share = kit.Button(body, "ShareButton", "Share", Bottom, new Vector2(-160, 56), new Vector2(300, 96), panel.OnClickShare);
        var menu = kit.Button(body, "MenuButton", "Menu", Bottom, new Vector2(160, 56), new Vector2(300, 96), panel.OnClickMenu);
        // the run just played, as a replay in a window of its own
        var watch = kit.Button(body, "WatchButton", "Watch", TopRight, new Vector2(-16, -16), new Vector2(170, 64), panel.OnClickWatch,
            fontSize: Palette.BodySize * 0.8f);

        // The panel works through these references, so a control it has to change must be assigned
        // here. Watch is not among them: its click reaches the panel through the handler alone.
        panel._scoreText = score;
        panel._restartButton = restart;
        panel._menuButton = menu;
        panel._reviveButton = revive;
        panel._reviveButtonText = reviveCaption;
        panel._bestText = best;
        panel._newBestBadge = badge;
        panel._reviveWaitText = wait;
        panel._reviveLook = look;
        panel._shareButton = share;
        var config = canvas.Runtime.Services.Get<DeploymentConfig>();
        // Without a config or a link in it, the panel keeps the _shareLink it already has.
        if (config?.ShareLink != null) panel._shareLink = config.ShareLink;

        // The header's offset of 420 clears its lower edge, which is 90 + 240 = 330 below the top.
        // The body's offset is downwards, and it starts 0.2 after the header and ends at 0.7, so
        // the two movements overlap.
        PanelWiring.Sliding(panel, root, group,
            PanelWiring.Part(root, header, new Vector2(0, 420), time: 0.45f, delay: 0f),
            PanelWiring.Part(root, body, new Vector2(0, -1100), time: 0.5f, delay: 0.2f),
            hidesPrevious: true);
        return new GameOverPanelLayout { Panel = panel, Score = score, Revive = revive, Restart = restart, Share = share, Menu = menu, Watch = watch };
    }
}
