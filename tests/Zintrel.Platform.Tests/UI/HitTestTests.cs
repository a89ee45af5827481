/*
 * Checks which widget a touch reaches and what the UI then reports to the game. Tests lay out
 * buttons and panels in canvas units, feed touches through the UIWorld's script, run frames, and
 * read the click counts and the queries on bed.UI. A tap goes to the topmost thing that blocks it,
 * decided by canvas sort order and then by place in the tree, and whatever blocks it need not
 * react. Whether a finger began on a widget is remembered by finger id until the frame in which it
 * ends.
 */
using System.Numerics;
using ZT.Platform.Input;
using ZT.Platform.UI;

namespace ZT.Platform.Tests.UI;

public class HitTestTests
{
    [Fact]
    public void Of_two_overlapping_buttons_the_later_in_the_tree_gets_the_tap()
    {
        var bed = new UIWorld();
        var canvas = bed.Canvas();
        var under = bed.Button(canvas, "Under", new Vector2(100, 100), new Vector2(300, 200));
        // The two share the area from (200, 150) to (400, 300).
        var over = bed.Button(canvas, "Over", new Vector2(200, 150), new Vector2(300, 200));

        bed.Tap(new Vector2(250, 200)); // in both
        bed.Tap(new Vector2(120, 120)); // in the lower one only

        Assert.Equal(1, bed.Clicks[over]);
        // One click, from the second tap: the first must not pass through the upper button.
        Assert.Equal(1, bed.Clicks[under]);
    }

    [Fact]
    public void A_higher_sort_order_wins_even_when_its_canvas_was_made_first()
    {
        var bed = new UIWorld();
        var top = bed.Canvas(sortOrder: 100, name: "Overlay");
        var bottom = bed.Canvas(sortOrder: 0, name: "Game");
        var overlay = bed.Button(top, "Close", new Vector2(100, 100), new Vector2(300, 200));
        var game = bed.Button(bottom, "Play", new Vector2(100, 100), new Vector2(300, 200));

        bed.Tap(new Vector2(200, 200));
        Assert.Equal(1, bed.Clicks[overlay]);
        Assert.Equal(0, bed.Clicks[game]);

        // Now below the other canvas at 0. The new order must count for the next tap without
        // rebuilding anything.
        top.GetComponent<Canvas>().SortOrder = -1;
        bed.Tap(new Vector2(200, 200));
        Assert.Equal(1, bed.Clicks[game]);
    }

    /// <summary>
    /// Ways to change a panel that covers the whole canvas above another button; each setting is
    /// applied before the touch.
    /// </summary>
    public enum GroupSetting { InputOff, SeeThrough, Invisible, Inactive }

    [Theory]
    [InlineData(GroupSetting.InputOff, 0, 0, true)]    // its widgets ignore it, and it still swallows the touch
    [InlineData(GroupSetting.SeeThrough, 0, 1, true)]  // the touch falls through to the button below
    [InlineData(GroupSetting.Invisible, 0, 1, true)]
    [InlineData(GroupSetting.Inactive, 0, 1, true)]
    public void A_panel_group_decides_whether_its_widgets_and_what_lies_below_get_the_tap(GroupSetting setting, int panelClicks,
        int belowClicks, bool overWidget)
    {
        var bed = new UIWorld();
        var below = bed.Button(bed.Canvas(0, "Game"), "Below", new Vector2(100, 100), new Vector2(300, 200));
        var panel = bed.Box(bed.Canvas(10, "Menu"), "Panel", Vector2.Zero, new Vector2(1920, 1080));
        var group = panel.Object.AddComponent<PanelGroup>();
        // Lies exactly over the button below, so the click counts show which of the two got the
        // touch.
        var button = bed.Button(panel.Object, "Inside", new Vector2(100, 100), new Vector2(300, 200));
        switch (setting)
        {
            case GroupSetting.InputOff: group.Interactable = false; break;
            case GroupSetting.SeeThrough: group.BlocksRaycasts = false; break;
            case GroupSetting.Invisible: group.Alpha = 0f; break;
            case GroupSetting.Inactive: panel.Object.SetActive(false); break;
        }

        bool seenOver = false;
        bed.Touch(TouchPhase.Began, new Vector2(200, 200));
        // Only one frame is run, so the query below is read while the finger is still down.
        bed.T.Frame();
        seenOver = bed.UI.IsPointerOverWidget;
        bed.Touch(TouchPhase.Ended, new Vector2(200, 200));
        bed.Run();

        Assert.Equal(panelClicks, bed.Clicks[button]);
        Assert.Equal(belowClicks, bed.Clicks[below]);
        // True in all four cases, since the touch always lands on something: the panel when it
        // blocks, otherwise the button below.
        Assert.Equal(overWidget, seenOver);
    }

    [Fact]
    public void A_blocking_panel_keeps_its_touches_from_the_game_even_away_from_any_widget()
    {
        var bed = new UIWorld();
        var panel = bed.Box(bed.Canvas(), "Panel", new Vector2(500, 200), new Vector2(800, 600));
        // The group has no image or button of its own; being there is enough to block touches
        // within its rectangle.
        panel.Object.AddComponent<PanelGroup>();

        // The panel reaches from (500, 200) to (1300, 800), so the first point is inside and the
        // second outside.
        Assert.True(bed.UI.IsOverUI(bed.Px(new Vector2(600, 300))));
        Assert.False(bed.UI.IsOverUI(bed.Px(new Vector2(100, 100))));

        bed.Touch(TouchPhase.Began, new Vector2(100, 100));
        bed.T.Frame();
        // A press on empty canvas must leave the touch to the game.
        Assert.False(bed.UI.IsPointerOverWidget);
        bed.Touch(TouchPhase.Ended, new Vector2(100, 100));
        bed.Run();

        bed.Touch(TouchPhase.Began, new Vector2(600, 300));
        bed.T.Frame();
        Assert.True(bed.UI.IsPointerOverWidget);
        bed.Touch(TouchPhase.Ended, new Vector2(600, 300));
        bed.T.Frame();
        Assert.True(bed.UI.IsPointerOverWidget); // the game reads the release in this frame too
        // One frame after the release nothing is held any more, so the query falls back to false.
        bed.T.Frame();
        Assert.False(bed.UI.IsPointerOverWidget);
    }

    /// <summary>
    /// Where the first finger goes down. Only an enabled button outside a switched-off group counts
    /// as an interactable widget.
    /// </summary>
    public enum PressOn { Button, DisabledButton, InputOffPanel, BlockingPanel, Nothing }

    [Theory]
    [InlineData(PressOn.Button, true)]
    [InlineData(PressOn.DisabledButton, false)]
    [InlineData(PressOn.InputOffPanel, false)]
    [InlineData(PressOn.BlockingPanel, false)]
    [InlineData(PressOn.Nothing, false)]
    public void Each_finger_is_known_to_have_begun_on_an_interactable_widget_through_the_frame_it_ends_in(PressOn on, bool expected)
    {
        var bed = new UIWorld();
        var canvas = bed.Canvas();
        var button = bed.Button(canvas, "Button", new Vector2(100, 100), new Vector2(300, 200));
        // Covers (800, 100) to (1400, 700), with its button at (900, 200) to (1200, 400). That
        // leaves room to press the panel without pressing the button.
        var panel = bed.Box(canvas, "Panel", new Vector2(800, 100), new Vector2(600, 600));
        var group = panel.Object.AddComponent<PanelGroup>();
        var inPanel = bed.Button(panel.Object, "InPanel", new Vector2(100, 100), new Vector2(300, 200));
        if (on == PressOn.DisabledButton) button.Interactable = false;
        if (on == PressOn.InputOffPanel) group.Interactable = false;
        // Each point hits just the target of its case; (1300, 600) is on the panel beside its
        // button, and (100, 900) is on nothing.
        var at = on switch
        {
            PressOn.Button or PressOn.DisabledButton => new Vector2(200, 200),
            PressOn.InputOffPanel => new Vector2(1000, 300),
            PressOn.BlockingPanel => new Vector2(1300, 600),
            _ => new Vector2(100, 900),
        };
        // Away from the button and the panel, so finger 7 must read false in every frame, whatever
        // finger 3 pressed.
        var elsewhere = bed.Px(new Vector2(1700, 950));
        var seen = new List<(bool first, bool second)>();
        // Queues the touches of one frame, runs it, and records the answer for both fingers.
        // Finger 7 is left out when second is null.
        void Frame(TouchPhase phase, Vector2 canvasPoint, TouchPhase? second)
        {
            var p = bed.Px(canvasPoint);
            bed.Script.Enqueue(s =>
            {
                // the second finger comes first in the list: the record goes by finger, not by place in it
                if (second is TouchPhase sp) s.AddTouch(new Touch { FingerId = 7, Phase = sp, Position = elsewhere });
                s.AddTouch(new Touch { FingerId = 3, Phase = phase, Position = p });
            });
            bed.T.Frame();
            seen.Add((bed.UI.BeganOnWidget(3), bed.UI.BeganOnWidget(7)));
        }

        Frame(TouchPhase.Began, at, null);
        Frame(TouchPhase.Moved, new Vector2(100, 900), TouchPhase.Began); // slid off what it pressed
        Frame(TouchPhase.Ended, new Vector2(100, 900), TouchPhase.Moved);
        // Finger 3 is no longer listed, having ended in the frame before, so its record must be
        // gone.
        bed.Script.Enqueue(s => s.AddTouch(new Touch { FingerId = 7, Phase = TouchPhase.Ended, Position = elsewhere }));
        bed.T.Frame();
        seen.Add((bed.UI.BeganOnWidget(3), bed.UI.BeganOnWidget(7)));

        // The answer for finger 3 is fixed when it goes down and outlasts sliding off and the
        // frame of release.
        Assert.Equal(new[] { (expected, false), (expected, false), (expected, false), (false, false) }, seen);
        // Pressing this button while its group is off must not click it.
        Assert.Equal(0, bed.Clicks[inPanel]);
    }

    [Fact]
    public void A_finger_that_vanishes_without_an_end_and_one_pressing_a_second_time_are_judged_afresh()
    {
        var bed = new UIWorld();
        bed.Button(bed.Canvas(), "Button", new Vector2(100, 100), new Vector2(300, 200));
        bed.Touch(TouchPhase.Began, new Vector2(200, 200));
        bed.T.Frame();
        Assert.True(bed.UI.BeganOnWidget(0));
        bed.T.Frame(); // no touch this frame: the finger is gone
        Assert.False(bed.UI.BeganOnWidget(0));

        bed.Touch(TouchPhase.Began, new Vector2(200, 200));
        bed.T.Frame();
        bed.Touch(TouchPhase.Began, new Vector2(900, 900)); // the same finger down again, its end never seen
        bed.T.Frame();
        // The new press is on empty canvas, so the true answer from the press before must not
        // carry over.
        Assert.False(bed.UI.BeganOnWidget(0));
    }

    [Fact]
    public void A_disabled_button_gets_no_click_but_still_catches_the_touch()
    {
        var bed = new UIWorld();
        var canvas = bed.Canvas();
        var below = bed.Button(canvas, "Below", new Vector2(100, 100), new Vector2(300, 200));
        // Same rectangle and later in the tree, so it lies on top of the enabled button.
        var disabled = bed.Button(canvas, "Disabled", new Vector2(100, 100), new Vector2(300, 200));
        disabled.Interactable = false;

        bed.Tap(new Vector2(200, 200));

        Assert.Equal(0, bed.Clicks[disabled]);
        Assert.Equal(0, bed.Clicks[below]);
        // The hit test itself reports the point as taken, which is why the button below got
        // nothing.
        Assert.True(bed.UI.HitTestScreen(bed.Px(new Vector2(200, 200))).Blocked);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Touches_in_pixels_meet_boxes_laid_out_in_canvas_units(int w, int h)
    {
        var bed = new UIWorld(w, h);
        var canvas = bed.Canvas();
        // Anchored to the top right corner and moved 20 units inwards, so its place depends on the
        // window size as well as the scale.
        var rect = UIKit.Rect(canvas, "Corner").Place(Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));
        rect.Object.AddComponent<Button>();
        var corner = rect.GetComponent<Button>();
        int clicks = 0;
        corner.OnClick += () => clicks++;

        var screen = rect.ScreenRect;
        // At 1280 by 720 the right edge is 1280 - 20 * 2/3, about 1266.67 pixels.
        Assert.Equal(w - 20 * bed.Scale, screen.Max.X, 2);
        // The script takes pixels directly, so ScreenRect and the hit test must agree on the scale
        // for this to click.
        bed.Script.Tap(screen.Center);
        bed.Run();
        // Five pixels outside the lower left corner, so the count must stay at 1.
        bed.Script.Tap(screen.Min - new Vector2(5, 5));
        bed.Run();
        Assert.Equal(1, clicks);
    }
}
