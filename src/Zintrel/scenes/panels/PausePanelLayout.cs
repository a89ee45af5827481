/*
 * Builds the pause panel and connects its three buttons to GameplayPauseUIPanel, which gets
 * references to them as well. Unlike the menu panels it gives its own slide distances and times
 * through Part and Sliding. Those calls come last because Part reads each piece's resting position
 * and then moves it to its start.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.UI;
using static ZT.Platform.UI.UIKit;

namespace ZT.Scenes.Panels;

/// <summary>The pause panel: a dimmed world, the title above and Resume, Restart and Main Menu on a card.</summary>
internal sealed class PausePanelLayout
{
    public GameplayPauseUIPanel Panel { get; private init; }
    public Button Resume { get; private init; }
    public Button Restart { get; private init; }
    public Button Menu { get; private init; }

    public static PausePanelLayout Build(SceneObject canvas)
    {
        var kit = Palette.Kit;
        var (panel, root, group) = PanelWiring.Open<GameplayPauseUIPanel>(canvas, "GameplayPauseUI", "PauseRoot");
        // a modal backdrop: touches on the paused world must not steer or start anything
        Paint(root, Palette.Backdrop.WithAlpha(0.55f)).RaycastTarget = true;

        var header = Box(root, "Header", Top, new Vector2(0, -110), new Vector2(1200, 240), pivot: Top);
        Label(header, "Title", "Paused", Palette.TitleSize, Palette.Text, Top, Vector2.Zero, new Vector2(1200, 150), bold: true);
        Label(header, "Tagline", "The planet will wait for you.", Palette.BodySize, Palette.TextDim, Bottom, new Vector2(0, 20), new Vector2(1200, 60));

        var body = kit.Card(root, "Body", Center, new Vector2(0, -110), new Vector2(680, 500));
        // Each button's y is the previous one's less that button's height and 28: -56 - 124 - 28 =
        // -208, then -208 - 104 - 28 = -340. A change of height has to be carried down the column.
        var resume = kit.Button(body, "ResumeButton", "Resume", Top, new Vector2(0, -56), new Vector2(560, 124), panel.OnClickResume,
            primary: true, fontSize: Palette.HeadingSize * 0.8f);
        // Esc on the pause panel takes the player back into the run
        resume.IsBackAction = true;
        var restart = kit.Button(body, "RestartButton", "Restart", Top, new Vector2(0, -208), new Vector2(560, 104), panel.OnClickRestart);
        var menu = kit.Button(body, "MenuButton", "Main Menu", Top, new Vector2(0, -340), new Vector2(560, 104), panel.OnClickMainMenu);

        panel._resumeButton = resume;
        panel._restartButton = restart;
        panel._mainMenuButton = menu;

        // The card is anchored to the centre, so its height alone does not give the distance to
        // the screen's edge, and the offsets are written out. The header goes from -110 to 310,
        // which puts its 240 units wholly above the top. The body's delay and time add up to 0.65
        // seconds.
        PanelWiring.Sliding(panel, root, group,
            PanelWiring.Part(root, header, new Vector2(0, 420), time: 0.45f, delay: 0f),
            PanelWiring.Part(root, body, new Vector2(0, -1100), time: 0.5f, delay: 0.15f),
            hidesPrevious: true);
        return new PausePanelLayout { Panel = panel, Resume = resume, Restart = restart, Menu = menu };
    }
}
