/*
 * Checks when touches and the mouse pointer press, click or hover a button. TwoButtons places A
 * and B side by side; the tests then queue input on the UIWorld, let frames play it, and compare
 * click counts and SelectionState. Points are given in canvas units and turned into pixels by the
 * world.
 */
using System.Numerics;
using ZT.Platform.UI;

namespace ZT.Platform.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// A covers x 100 to 400 and B x 600 to 900, both y 100 to 300, leaving a gap between them;
    /// (1500, 900) hits neither.
    /// </summary>
    private static (UIWorld bed, Button a, Button b) TwoButtons()
    {
        var bed = new UIWorld();
        var canvas = bed.Canvas();
        var a = bed.Button(canvas, "A", new Vector2(100, 100), new Vector2(300, 200));
        var b = bed.Button(canvas, "B", new Vector2(600, 100), new Vector2(300, 200));
        return (bed, a, b);
    }

    /// <summary>
    /// The first point of a path is the touch down, the last is the release and those between are
    /// moves, so a two-point path jumps with no move frame. The numbers are the expected clicks on
    /// A and B.
    /// </summary>
    public static TheoryData<string, Vector2[], int, int> Gestures => new()
    {
        { "tap on A", new[] { new Vector2(200, 200), new Vector2(200, 200) }, 1, 0 },
        { "press on A, release on B", new[] { new Vector2(200, 200), new Vector2(700, 200) }, 0, 0 },
        { "press on B, release on A", new[] { new Vector2(700, 200), new Vector2(200, 200) }, 0, 0 },
        { "press on A, wander off and back", new[] { new Vector2(200, 200), new Vector2(1500, 900), new Vector2(210, 210) }, 1, 0 },
        { "press on nothing, release on A", new[] { new Vector2(1500, 900), new Vector2(200, 200) }, 0, 0 },
        { "small slide within A", new[] { new Vector2(150, 150), new Vector2(180, 160), new Vector2(350, 250) }, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_needs_the_press_and_the_release_on_the_same_widget(string name, Vector2[] path, int aClicks, int bClicks)
    {
        var (bed, a, b) = TwoButtons();
        bed.Drag(path);
        // The gesture's name is the failure message, which tells which count pair went wrong.
        Assert.True(bed.Clicks[a] == aClicks && bed.Clicks[b] == bClicks, name);
    }

    [Fact]
    public void A_button_switched_off_while_pressed_is_not_clicked_on_release()
    {
        var (bed, a, _) = TwoButtons();
        bed.Touch(ZT.Platform.Input.TouchPhase.Began, new Vector2(200, 200));
        // Touch only queues input. Playing a single frame here leaves the finger down, so the
        // button can be switched off between press and release.
        bed.T.Frame();
        Assert.Equal(SelectionState.Pressed, a.State);
        a.Interactable = false;
        bed.Touch(ZT.Platform.Input.TouchPhase.Ended, new Vector2(200, 200));
        bed.Run();
        Assert.Equal(0, bed.Clicks[a]);
        Assert.Null(bed.UI.Pressed);
    }

    [Fact]
    public void The_mouse_pointer_hovers_without_pressing()
    {
        var (bed, a, b) = TwoButtons();
        // Only the pointer position is set, with no touch, so B may hover but has nothing to be
        // pressed by.
        bed.Script.Enqueue(s => s.Pointer = bed.Px(new Vector2(700, 200)));
        bed.Run();
        Assert.Equal(SelectionState.Hover, b.State);
        Assert.Equal(SelectionState.Normal, a.State);
        Assert.Equal(0, bed.Clicks[b]);
    }
}
