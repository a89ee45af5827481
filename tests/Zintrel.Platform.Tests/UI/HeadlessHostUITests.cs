/*
 * Checks the helpers with which a test drives a whole game without a window: finding buttons and
 * texts, clicking, and reading the draw list. MenuGame registers one scene holding a button, a
 * label and a hidden overlay. Each test starts a host and steps it once before looking anything
 * up. Click only queues or starts a tap, so further steps are run before the play count is read.
 */
using System.Numerics;
using ZT.Platform.Hosting;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.UI;

namespace ZT.Platform.Tests.UI;

public class HeadlessHostUITests
{
    /// <summary>One scene: a menu with a Play button (named "PlayButton", caption "Play") and an overlay that can cover it.</summary>
    private sealed class MenuGame : IGame
    {
        public int Plays;
        /// <summary>
        /// Assigned while the scene is built, so it is null until the menu has loaded.
        /// </summary>
        public PanelGroup Overlay;

        public string FirstScene => "Menu";

        public void Configure(GameRuntime runtime, HostOptions options)
        {
            runtime.Scenes.Register("Menu", _ =>
            {
                var canvas = UIKit.Canvas("MenuCanvas");
                var play = UIKit.Plain.Button(canvas, "PlayButton", "<b>Play</b>", UIKit.Center, Vector2.Zero, new Vector2(420, 110), null, primary: true);
                play.GetComponent<UIRect>().Place(new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(400, 120));
                play.OnClick += () => Plays++;
                UIKit.Label(canvas, "Best", "Best: 42", 40f, UIStyle.Plain.Text, UIKit.Center, Vector2.Zero, Vector2.Zero);

                // Order 50 puts it above the menu canvas, and stretching makes it cover the
                // button. It starts inactive so that the menu can be used.
                var cover = UIKit.Rect(UIKit.Canvas("OverlayCanvas", 50), "Dialog").Stretch();
                Overlay = cover.Object.AddComponent<PanelGroup>();
                cover.Object.SetActive(false);
            });
        }
    }

    [Fact]
    public void Click_taps_the_button_found_by_name_or_caption()
    {
        var game = new MenuGame();
        using var host = HeadlessHost.Start(game);
        host.Step();

        // The first name is the object's and the second its caption, which matches despite the
        // bold tags and the lower case.
        Assert.Same(host.FindButton("PlayButton"), host.FindButton("play"));
        Assert.True(host.Click("Play"));
        host.Step(2);
        Assert.Equal(1, game.Plays);
        Assert.True(host.Click("PlayButton"));
        host.Step(2);
        Assert.Equal(2, game.Plays);

        Assert.False(host.Click("Quit"));
        // The text exists, but on a label, so a search for buttons must not return it.
        Assert.Null(host.FindButton("Best: 42"));
        Assert.Equal("Best: 42", host.FindText("Best").PlainText);
    }

    [Fact]
    public void A_clicked_button_under_a_panel_gets_nothing_as_it_would_for_a_player()
    {
        var game = new MenuGame();
        using var host = HeadlessHost.Start(game);
        host.Step();
        game.Overlay.Object.SetActive(true);

        // True means only that the button was found and tapped; the overlay takes the touch, so
        // Plays stays 0.
        Assert.True(host.Click("Play"));
        host.Step(2);
        Assert.Equal(0, game.Plays);

        game.Overlay.Object.SetActive(false);
        host.FindButton("Play").Object.SetActive(false);
        // An inactive button cannot be found, and so cannot be clicked either.
        Assert.Null(host.FindButton("Play"));
        Assert.False(host.Click("PlayButton"));
    }

    [Fact]
    public void The_draw_list_shows_the_button_at_the_host_window_size()
    {
        var game = new MenuGame();
        using var host = HeadlessHost.Start(game, new HostOptions { WindowWidth = 1280, WindowHeight = 720 });
        host.Step();
        var items = host.DrawList();
        var button = items.Single(i => i.Kind == UIDrawKind.Rect && i.Owner.Object.Name == "PlayButton");
        // The scale is 2/3, so 400 by 120 becomes 800/3 by 80. The anchor point is (640, 180) and
        // also acts as the pivot: a quarter of the height lies below it, so the bottom edge is at
        // 180 - 20 = 160.
        UIRectLayoutTests.AssertRect(new Rect(640 - 400 / 3f, 160, 800 / 3f, 80), button.Rect);
        var caption = items.Single(i => i.Kind == UIDrawKind.Text && i.Owner.Object.Parent() == button.Owner.Object);
        Assert.True(caption.Runs.Single().Bold);
    }
}

internal static class HostTestExtensions
{
    /// <summary>
    /// Gives null for an object at the root, which lets the search above run over items without a
    /// parent.
    /// </summary>
    public static SceneObject Parent(this SceneObject o) => o.Pose.Parent?.Object;
}
