using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;
using ZT.Platform.UI;
using ZT.UI;
using static ZT.Platform.UI.UIKit;

namespace ZT.Scenes.Panels;

/// <summary>The timer panel: two cards at the top left with a radial fill and a sentence each.</summary>
/// <remarks>They stay up while the run is paused, so they keep left of the pause title and above its card even at 16:9,
/// where the canvas is narrowest and lowest.</remarks>
internal sealed class TimerPanelLayout
{
    private static readonly Vector2 CardSize = new(640, 90);
    private static readonly Vector2 IconSize = new(70, 70);

    public TimerUI Panel { get; private init; }

    public static TimerPanelLayout Build(SceneObject canvas)
    {
        var holder = Fill(canvas, "TimerUI");
        var panel = holder.AddComponent<TimerUI>();
        // no panel group: the countdowns must not catch the touches that steer the snake
        var root = Fill(holder, "TimerUIRoot");
        root.SetActive(false);

        (panel._invisiblePowerUpRoot, panel._invisiblePowerUpFillImage, panel._invisiblePowerUpMessageText) =
            Countdown(root, "InvisibilityTimer", new Vector2(40, -160), EnvironmentContent.InvisibleFill);
        (panel._poisonRoot, panel._poisonFillImage, panel._poisonMessageText) =
            Countdown(root, "PoisonTimer", new Vector2(40, -266), EnvironmentContent.PoisonFill);

        PanelWiring.Still(panel, root, stackable: false);
        return new TimerPanelLayout { Panel = panel };
    }

    private static (SceneObject root, Image fill, TextLabel message) Countdown(SceneObject parent, string name, Vector2 at, Color color)
    {
        var card = Palette.Kit.Card(parent, name, TopLeft, at, CardSize);
        var track = Box(card, "IconTrack", LeftMiddle, new Vector2(20, 0), IconSize);
        Paint(track, Palette.Track, radius: IconSize.X * 0.5f);
        var fillObject = Box(track, "Fill", Center, Vector2.Zero, IconSize);
        var fill = Paint(fillObject, color, radius: IconSize.X * 0.5f);
        fill.FillMethod = FillMethod.Radial360;
        var message = Label(card, "Message", "", Palette.SmallSize, Palette.Text,
            LeftMiddle, new Vector2(110, 0), new Vector2(CardSize.X - 130, 80), TextAnchor.MiddleLeft);
        return (card, fill, message);
    }
}
