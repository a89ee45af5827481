/*
 * Checks sliders, toggle groups and scroll views under scripted touches. MakeSlider and MakePager
 * build a widget in a fresh UIWorld with round sizes, so finger positions in canvas units convert
 * easily into values. The tests drag or tap, then compare the widget's value with what its change
 * events reported and with the rects it moves.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.UI;

namespace ZT.Platform.Tests.UI;

public class WidgetTests
{
    // a 1000-unit track from x = 400 to 1400
    private static (UIWorld bed, Slider slider, List<float> seen) MakeSlider(float min, float max, bool whole)
    {
        var bed = new UIWorld();
        var rect = bed.Box(bed.Canvas(), "Slider", new Vector2(400, 500), new Vector2(1000, 60));
        var slider = rect.Object.AddComponent<Slider>();
        slider.Min = min;
        slider.Max = max;
        slider.WholeNumbers = whole;
        // The fill starts with no width at the left edge; the slider shows its value by moving the
        // right anchor, which the drag test reads back.
        slider.Fill = UIKit.Rect(rect, "Fill").SetAnchors(Vector2.Zero, new Vector2(0, 1));
        var seen = new List<float>();
        // Subscribing after the range is set keeps any change made during setup out of the list.
        slider.OnValueChanged += seen.Add;
        return (bed, slider, seen);
    }

    /// <summary>
    /// The value is min + (x - 400) / 1000 x (max - min): x = 650 on a range of 0 to 1 gives 0.25,
    /// and x = 680 on 0 to 10 gives 2.8 before rounding.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true, 680f, 3f)]       // 2.8 rounds to 3
    [InlineData(0f, 1f, false, 650f, 0.25f)]
    [InlineData(-5f, 5f, false, 1400f, 5f)]     // the right end
    [InlineData(0f, 10f, true, 1900f, 10f)]     // past the right end: clamped
    [InlineData(0f, 10f, true, 100f, 0f)]       // past the left end: clamped
    public void Dragging_sets_the_value_from_the_finger_within_min_and_max(float min, float max, bool whole, float endX, float expected)
    {
        var (bed, slider, seen) = MakeSlider(min, max, whole);
        // The drag goes from the middle of the track through the halfway point to the end, so the
        // last point decides the value even when it lies outside the slider.
        bed.Drag(new Vector2(900, 530), new Vector2((900 + endX) / 2, 530), new Vector2(endX, 530));
        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected, seen[^1], 3);
        Assert.Equal(slider.NormalizedValue, slider.Fill.AnchorMax.X, 3);
    }

    [Fact]
    public void Whole_numbers_notify_only_when_the_rounded_value_changes()
    {
        var (bed, slider, seen) = MakeSlider(0, 10, whole: true);
        // Before rounding, these points stand for 0.01, 0.2, 0.3 and 2.
        bed.Drag(new Vector2(401, 530), new Vector2(420, 530), new Vector2(430, 530), new Vector2(600, 530));
        Assert.Equal(new[] { 2f }, seen); // 0 -> 0 -> 0 -> 2: one change
        // The value changes but the list must still hold just the one entry from the drag.
        slider.SetValueWithoutNotify(7);
        Assert.Equal(7f, slider.Value);
        Assert.Single(seen);
    }

    [Fact]
    public void Toggles_of_a_group_exclude_each_other_and_the_one_on_stays_on()
    {
        var bed = new UIWorld();
        var canvas = bed.Canvas();
        var group = canvas.AddComponent<ToggleGroup>();
        Toggle Make(string name, float x)
        {
            var rect = bed.Box(canvas, name, new Vector2(x, 100), new Vector2(200, 100));
            var t = rect.Object.AddComponent<Toggle>();
            t.Checkmark = UIKit.Image(rect.Object, "Check", UIStyle.Plain.Accent);
            t.Group = group;
            return t;
        }
        var swipe = Make("Swipe", 100);
        var buttons = Make("Buttons", 400);
        var log = new List<string>();
        swipe.OnValueChanged += on => log.Add($"swipe {on}");
        buttons.OnValueChanged += on => log.Add($"buttons {on}");
        // Sets the starting state; the log is cleared afterwards so that it holds only what the
        // taps cause.
        swipe.IsOn = true;
        log.Clear();

        bed.Tap(new Vector2(500, 150));
        Assert.True(buttons.IsOn);
        Assert.False(swipe.IsOn);
        // The toggle that loses its place reports before the one that takes over, so a listener
        // never hears of two being on.
        Assert.Equal(new[] { "swipe False", "buttons True" }, log);
        Assert.False(swipe.Checkmark.Enabled);
        Assert.True(buttons.Checkmark.Enabled);

        bed.Tap(new Vector2(500, 150)); // already on: stays on
        Assert.True(buttons.IsOn);
        // Tapping the toggle that is already on must raise no event either.
        Assert.Equal(2, log.Count);

        // With this set, the same tap that did nothing before now turns the toggle off and leaves
        // the group with no active one.
        group.AllowSwitchOff = true;
        bed.Tap(new Vector2(500, 150));
        Assert.False(buttons.IsOn);
        Assert.Null(group.ActiveToggle);
    }

    private static (UIWorld bed, ScrollView view, Button page) MakePager()
    {
        // an 800-unit window onto four 800-unit pages: 2400 units of travel
        var bed = new UIWorld();
        var rect = bed.Box(bed.Canvas(), "Pages", new Vector2(500, 200), new Vector2(800, 600));
        var view = rect.Object.AddComponent<ScrollView>();
        var content = UIKit.Rect(rect, "Content");
        // Anchored to the window's left edge over its full height, with the pivot at the lower
        // left, the content starts level with the window at x = 500 when the position is 0.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = new Vector2(3200, 0);
        view.Content = content;
        // At position 0 the button covers x 600 to 1000 and y 300 to 600, so drags and taps in the
        // tests can start on it.
        var page = bed.Button(content.Object, "PageButton", new Vector2(100, 100), new Vector2(400, 300));
        return (bed, view, page);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_position_with_the_finger_and_reports_the_end()
    {
        var (bed, view, page) = MakePager();
        var values = new List<float>();
        int ended = 0;
        view.OnValueChanged += values.Add;
        view.OnDragEnded += () => ended++;

        // starts on the page's button: past a few units the drag belongs to the scroll view and the button is not clicked
        bed.Drag(new Vector2(900, 500), new Vector2(700, 500), new Vector2(300, 500));

        // The finger moved 600 units left out of 3200 - 800 = 2400 units of travel, which is 0.25.
        Assert.Equal(600f / 2400f, view.NormalizedPosition, 4);
        Assert.Equal(0, bed.Clicks[page]);
        Assert.Equal(1, ended);
        Assert.True(values.Count >= 2);
        // The content follows the finger one to one, so its left edge is now 600 units left of the
        // window's.
        Assert.Equal(500f - 600f, view.Content.Rect.X, 2);

        // Moving 700 right from 600 units of travel would end at -100, so the position has to stop
        // at 0. The last point is repeated, so the release itself adds no movement.
        bed.Drag(new Vector2(600, 500), new Vector2(1300, 500), new Vector2(1300, 500));
        Assert.Equal(0f, view.NormalizedPosition); // clamped at the first page
    }

    [Fact]
    public void Setting_the_position_moves_the_content_and_only_what_shows_through_the_window_is_hit()
    {
        var (bed, view, page) = MakePager();
        view.NormalizedPosition = 1f;
        // Position 1 means the full 2400 units of travel, which puts the last page in the window.
        Assert.Equal(500f - 2400f, view.Content.Rect.X, 2);

        bed.Tap(new Vector2(700, 400)); // where the first page's button was: no longer under the window's content
        Assert.Equal(0, bed.Clicks[page]);

        view.NormalizedPosition = 0f;
        // The same tap now counts, which shows that the earlier miss came from scrolling and not
        // from a wrong point.
        bed.Tap(new Vector2(700, 400));
        Assert.Equal(1, bed.Clicks[page]);

        // a button scrolled out of the window is not hit where it now lies
        view.NormalizedPosition = 0.25f;  // the button sits at x -100..300, left of the window
        Assert.True(page.GetComponent<UIRect>().Rect.Max.X < 500f);
        // The point is inside the button's box but left of the window, which starts at x = 500, so
        // the count stays at 1.
        bed.Tap(new Vector2(200, 400));
        Assert.Equal(1, bed.Clicks[page]);
    }
}
