using System.Numerics;
using ZT.Common;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.UI;
using static ZT.Scenes.SceneKit;

namespace ZT.Scenes;

/// <summary>The main-menu scene: its manager, the main menu and the tutorials.</summary>
internal static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        new SceneObject("MainMenuManager").AddComponent<MainMenuManager>();
        var canvas = Canvas("MenuCanvas", sortOrder: 10);
        BuildMainMenu(canvas);
        BuildTutorials(canvas);
    }

    private static void BuildMainMenu(SceneObject canvas)
    {
        var holder = Fill(canvas, "MainMenu");
        var panel = holder.AddComponent<MainMenuUIPanel>();
        var (root, _) = PanelRoot(holder, "MainMenuRoot");

        var header = Box(root, "Header", Top, new Vector2(0, -90), new Vector2(1400, 300), pivot: Top);
        Label(header, "Title", "ZINTREL", Palette.TitleSize * 1.4f, Palette.Accent, Center, new Vector2(0, 30), new Vector2(1400, 200), bold: true);
        Label(header, "Tagline", "A snake, a tiny planet, and a lot of hungry laps.", Palette.BodySize, Palette.TextDim, Center, new Vector2(0, -100), new Vector2(1400, 60));

        var body = Card(root, "Body", Bottom, new Vector2(0, 90), new Vector2(640, 420));
        body.Pose.Object.GetComponent<UIRect>().Pivot = Bottom;
        Button(body, "PlayButton", "Play", Top, new Vector2(0, -70), new Vector2(480, 120), panel.OnClickPlay, primary: true, fontSize: Palette.HeadingSize);
        Button(body, "QuitButton", "Quit", Bottom, new Vector2(0, 70), new Vector2(480, 96), panel.OnClickQuit);

        panel._panelRoot = root;
        panel._isStackable = true;
        panel._shouldHidePreviousPanel = false;
    }

    private static void BuildTutorials(SceneObject canvas)
    {
        var holder = Fill(canvas, "Tutorials");
        var panel = holder.AddComponent<TutorialsUIPanel>();
        var (root, _) = PanelRoot(holder, "TutorialsRoot");
        Paint(root, Palette.Backdrop.WithAlpha(0.6f)).RaycastTarget = true;

        var card = Card(root, "Card", Center, Vector2.Zero, new Vector2(1100, 720));
        Label(card, "Heading", "How to play", Palette.HeadingSize, Palette.Text, Top, new Vector2(0, -80), new Vector2(1000, 90), bold: true);
        Label(card, "Text",
            "Swipe, drag or use the arrow keys to turn the snake.\nEat food to grow and speed up.\nAvoid trees and your own tail.",
            Palette.BodySize, Palette.TextDim, Center, new Vector2(0, 20), new Vector2(960, 300));
        var close = Button(card, "CloseButton", "Got it", Bottom, new Vector2(0, 90), new Vector2(420, 110), panel.OnClickClose, primary: true);
        close.IsBackAction = true;

        panel._panelRoot = root;
        panel._isStackable = true;
        panel._shouldHidePreviousPanel = true;
    }
}
