/*
 * Checks the paged tutorial panel: how its next and previous buttons glide the scroll view, when
 * they switch off, and what a reopen or a drag does. Position runs from 0 on the first page to 1
 * on the last, and one page is 1/7. Tests open the panel through OpenSettled, call the click
 * handlers or press the buttons, step time and read Position. The panel's target page is separate
 * from the view's position, and several tests depend on that difference.
 */
using ZT.Content;
using ZT.Platform.Tweens;
using ZT.UI;

namespace ZT.Tests.UI;

public class TutorialsUIPanelTests
{
    /// <summary>
    /// A fresh world for each test, since xUnit creates a new instance of the class every time.
    /// </summary>
    private readonly MenuWorld _screens = new();
    private TutorialsUIPanel Panel => _screens.TutorialsPanel;
    private float Position => Panel._scrollRect.NormalizedPosition;

    private TutorialsUIPanel OpenSettled()
    {
        _screens.Open(Panel);
        _screens.Settle(Panel);
        return Panel;
    }

    [Fact]
    public void It_opens_on_the_first_page_with_previous_off_and_next_on()
    {
        var panel = OpenSettled();
        Assert.Equal(0f, Position);
        Assert.False(panel._previousButton.Interactable);
        Assert.True(panel._nextButton.Interactable);
    }

    [Fact]
    public void Nexts_reach_the_last_page_next_goes_off_as_the_glide_passes_its_threshold_and_a_step_back_stays()
    {
        var panel = OpenSettled();
        // Negative means not seen yet. lastOn keeps the latest position with the button on, offAt
        // the first with it off.
        float offAt = -1, lastOn = -1;
        // Seven steps cross eight pages. Twenty frames, a third of a second, let each glide finish
        // before the next press, and at 6/7, about 0.857, the button is still below its 0.875
        // threshold.
        for (int press = 0; press < 7; press++)
        {
            Assert.True(panel._nextButton.Press());
            for (int f = 0; f < 20; f++)
            {
                _screens.World.Frame();
                if (panel._nextButton.Interactable) lastOn = Position;
                else if (offAt < 0) offAt = Position;
            }
        }
        Assert.Equal(1f, Position);
        // off in the first frame past seven eighths, on in every frame before
        Assert.True(lastOn < 0.875f && offAt >= 0.875f, $"next was last on at {lastOn} and went off at {offAt}");
        Assert.True(panel._previousButton.Interactable);

        // the button is off; the handler itself keeps the target at the end
        Assert.False(panel._nextButton.Press());
        // Calling the handler skips the button's own check. Had it pushed the target past the end,
        // the single step back below would land on the last page again rather than on 6/7.
        panel.OnClickNext();
        _screens.Seconds(0.4f);
        Assert.Equal(1f, Position);
        panel.OnClickPrevious();
        _screens.Seconds(0.4f);
        Assert.Equal(6f / 7f, Position, 5);
    }

    [Fact]
    public void Previous_is_on_from_the_second_page_and_off_again_on_the_first()
    {
        var panel = OpenSettled();
        panel.OnClickNext();
        float lastOff = -1, onAt = -1;
        // 21 frames are 0.35 seconds, enough for the whole glide. The 0.125 threshold lies just
        // below 1/7, about 0.143, so previous comes on shortly before the glide ends.
        for (int f = 0; f < 21; f++)
        {
            _screens.World.Frame();
            if (!panel._previousButton.Interactable) lastOff = Position;
            else if (onAt < 0) onAt = Position;
        }
        Assert.Equal(1f / 7f, Position, 5);
        Assert.True(lastOff <= 0.125f && onAt > 0.125f, $"previous was last off at {lastOff} and came on at {onAt}");
        Assert.True(panel._previousButton.Interactable);
        panel.OnClickPrevious();
        _screens.Seconds(0.35f);
        Assert.Equal(0f, Position);
        Assert.False(panel._previousButton.Interactable);
    }

    [Fact]
    public void Two_quick_nexts_glide_on_from_where_the_first_had_got_to_and_end_two_pages_on()
    {
        var panel = OpenSettled();
        panel.OnClickNext();
        _screens.World.Frames(5);
        float between = Position;
        // Proves the first glide is really under way and unfinished; otherwise the next click
        // would not test an interruption.
        Assert.InRange(between, 0.01f, 1f / 7f - 0.001f);
        panel.OnClickNext();
        _screens.World.Frame();
        // the second glide starts where the view was, not at the first page's end
        float expected = between + (2f / 7f - between) * Easing.Apply(Ease.OutExpo, (1f / 60f) / TutorialsUIPanel.SCROLL_TIME);
        // One frame into the second glide the view has covered the eased share of the distance
        // from between to 2/7. A glide that jumped to 1/7 first would miss this value.
        Assert.Equal(expected, Position, 4);
        _screens.Seconds(0.35f);
        Assert.Equal(2f / 7f, Position, 5);
    }

    [Fact]
    public void The_glide_takes_the_scroll_time()
    {
        var panel = OpenSettled();
        panel.OnClickNext();
        // Still moving after 0.25 seconds and done by 0.31, which brackets the scroll time from
        // both sides.
        _screens.Seconds(0.25f);
        Assert.True(Position < 1f / 7f);
        _screens.Seconds(0.06f);
        Assert.Equal(1f / 7f, Position, 5);
    }

    [Fact]
    public void Next_plays_the_touch_sound_and_previous_and_close_the_back_sound()
    {
        var panel = OpenSettled();
        // Drops whatever was recorded while opening, so the list holds just the three clicks in
        // order.
        _screens.Audio.Clear();
        panel.OnClickNext();
        panel.OnClickPrevious();
        panel.OnClickBack();
        Assert.Equal(new[] { Sounds.Touch.Name, Sounds.Back.Name, Sounds.Back.Name }, _screens.Played);
    }

    [Fact]
    public void Reopening_shows_the_first_page_again()
    {
        var panel = OpenSettled();
        // No frames run between the clicks, so the view has not moved; reaching 3/7 shows that
        // each click advances the target, not the current position.
        for (int i = 0; i < 3; i++) panel.OnClickNext();
        _screens.Seconds(0.4f);
        Assert.Equal(3f / 7f, Position, 5);
        panel.OnClickBack();
        _screens.Seconds(0.6f);
        Assert.False(panel.IsOpen());
        OpenSettled();
        Assert.Equal(0f, Position);
        Assert.False(panel._previousButton.Interactable);
        Assert.True(panel._nextButton.Interactable);
        // Tests the target as well as the view: had page three been remembered, this click would
        // glide to 4/7 instead of 1/7.
        panel.OnClickNext();
        _screens.Seconds(0.35f);
        Assert.Equal(1f / 7f, Position, 5);
    }

    [Fact]
    public void A_drag_moves_the_pages_but_the_buttons_aim_from_the_last_page_a_button_chose()
    {
        var panel = OpenSettled();
        panel.OnClickNext();
        _screens.Seconds(0.35f);
        // a finger drags the view most of the way along
        panel._scrollRect.NormalizedPosition = 0.8f;
        // 0.8 lies between the 0.125 and 0.875 thresholds, so dragging alone must leave both
        // buttons on.
        Assert.True(panel._previousButton.Interactable);
        Assert.True(panel._nextButton.Interactable);
        // The last button press chose 1/7, so next aims at 2/7 and the view glides backwards from
        // 0.8.
        panel.OnClickNext();
        _screens.Seconds(0.35f);
        Assert.Equal(2f / 7f, Position, 5);
    }
}
