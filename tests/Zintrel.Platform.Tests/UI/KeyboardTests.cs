/*
 * Checks how scripted key presses move widget focus, press buttons and step a slider, and which
 * panel receives them. The tests build a UIWorld, send keys through bed.Key, then read
 * bed.UI.Focused and the per-button counts in bed.Clicks. bed.Key queues one frame with the tap
 * and a second that lets go of shift, then plays frames until the queue is empty, so results can
 * be asserted straight after the call. MakeMenu supplies the four-button menu; two menus put into
 * one world with different sort orders stand for stacked panels.
 */
using System.Numerics;
using ZT.Platform.Input;
using ZT.Platform.Objects;
using ZT.Platform.UI;

namespace ZT.Platform.Tests.UI;

public class KeyboardTests
{
    private sealed class Menu
    {
        public UIWorld Bed;
        public Button Play, Settings, Quit, Back;
        public PanelGroup Group;
    }

    /// <summary>A panel whose buttons are made bottom first, so reading order differs from tree order.</summary>
    private static Menu MakeMenu(UIWorld bed = null, int sortOrder = 0)
    {
        // Passing an existing world stacks a second menu in it; the sort order is also added to
        // every name, so "Play0" and "Play5" can be told apart.
        bed ??= new UIWorld();
        var panel = bed.Box(bed.Canvas(sortOrder, "Menu" + sortOrder), "Panel", Vector2.Zero, new Vector2(1920, 1080));
        var m = new Menu { Bed = bed, Group = panel.Object.AddComponent<PanelGroup>() };
        // Heights run 200, 400, 600 and 940 with y pointing up, so reading order is Back, Play,
        // Settings, Quit while creation order starts at Quit.
        m.Quit = bed.Button(panel.Object, "Quit" + sortOrder, new Vector2(760, 200), new Vector2(400, 100));
        m.Settings = bed.Button(panel.Object, "Settings" + sortOrder, new Vector2(760, 400), new Vector2(400, 100));
        m.Play = bed.Button(panel.Object, "Play" + sortOrder, new Vector2(760, 600), new Vector2(400, 100));
        m.Back = bed.Button(panel.Object, "Back" + sortOrder, new Vector2(40, 940), new Vector2(200, 100));
        // Escape looks for this flag, not for the button's name or place.
        m.Back.IsBackAction = true;
        return m;
    }

    [Fact]
    public void Tab_walks_the_widgets_in_reading_order_and_wraps_and_shift_tab_walks_back()
    {
        var m = MakeMenu();
        var bed = m.Bed;
        var seen = new List<string>();
        // Four buttons and five presses: the fifth has to come round to the first again.
        for (int i = 0; i < 5; i++)
        {
            bed.Key(Key.Tab);
            seen.Add(bed.UI.Focused.Object.Name);
        }
        Assert.Equal(new[] { "Back0", "Play0", "Settings0", "Quit0", "Back0" }, seen);
        // Focus is on Back0, the first widget, so one step back also proves the wrap in the other
        // direction.
        bed.Key(Key.Tab, shift: true);
        Assert.Equal("Quit0", bed.UI.Focused.Object.Name);
    }

    [Fact]
    public void Enter_and_space_press_the_focused_button_and_arrows_move_the_focus()
    {
        var m = MakeMenu();
        var bed = m.Bed;
        // Nothing is focused yet and Back comes first in reading order, so it takes two presses to
        // arrive at Play.
        bed.Key(Key.Down);
        bed.Key(Key.Down);
        Assert.Same(m.Play, bed.UI.Focused);
        bed.Key(Key.Enter);
        Assert.Equal(1, bed.Clicks[m.Play]);
        bed.Key(Key.Down);
        bed.Key(Key.Space);
        Assert.Equal(1, bed.Clicks[m.Settings]);
        // Focus returns to Play, whose count is already 1, so that a press wrongly made by
        // Alt+Enter would show as 2.
        bed.Key(Key.Up);
        Assert.Same(m.Play, bed.UI.Focused);

        // Alt+Enter is the fullscreen switch, not a press
        bed.Script.Enqueue(s => { s.SetKey(Key.LeftAlt, true); s.TapKey(Key.Enter); });
        // Alt is released one frame later, so it is still held in the frame that sees Enter.
        bed.Script.Enqueue(s => s.SetKey(Key.LeftAlt, false));
        bed.Run();
        Assert.Equal(1, bed.Clicks[m.Play]);
    }

    [Fact]
    public void A_panel_whose_input_is_off_takes_no_key_presses_and_a_touch_ends_keyboard_focus()
    {
        var m = MakeMenu();
        var bed = m.Bed;
        bed.Key(Key.Tab);
        bed.Key(Key.Tab);
        Assert.Same(m.Play, bed.UI.Focused);
        // Play keeps its place as the last focused button while the group is switched off, so
        // Enter has a target it must refuse; Escape must likewise skip Back.
        m.Group.Interactable = false;
        bed.Key(Key.Enter);
        bed.Key(Key.Escape);
        Assert.Equal(0, bed.Clicks[m.Play]);
        Assert.Equal(0, bed.Clicks[m.Back]);

        m.Group.Interactable = true;
        bed.Key(Key.Tab);
        Assert.NotNull(bed.UI.Focused);
        // This point is inside the panel but right of all four buttons (the column ends at x =
        // 1160), so the touch clears the focus without pressing anything.
        bed.Tap(new Vector2(1500, 900));
        Assert.Null(bed.UI.Focused);
    }

    [Fact]
    public void Focus_stays_within_the_topmost_panel()
    {
        var bed = new UIWorld();
        var lower = MakeMenu(bed, 0);
        var upper = MakeMenu(bed, 5);
        var names = new HashSet<string>();
        // Eight presses go round four buttons twice; a focus that leaked into the lower menu would
        // add a name ending in 0.
        for (int i = 0; i < 8; i++)
        {
            bed.Key(Key.Tab);
            names.Add(bed.UI.Focused.Object.Name);
        }
        Assert.Equal(new HashSet<string> { "Play5", "Settings5", "Quit5", "Back5" }, names);

        // an upper panel that is still sliding in (input off) keeps the keys from the one below
        upper.Group.Interactable = false;
        // The upper panel is still visible and on top, so Tab must find nothing rather than fall
        // through to the lower menu.
        bed.Key(Key.Tab);
        Assert.Null(bed.UI.Focused);
        Assert.Equal(0, bed.Clicks[lower.Play] + bed.Clicks[lower.Settings] + bed.Clicks[lower.Quit]);
    }

    [Fact]
    public void Escape_presses_the_back_button_of_the_topmost_visible_panel()
    {
        var bed = new UIWorld();
        var lower = MakeMenu(bed, 0);
        var upper = MakeMenu(bed, 5);

        bed.Key(Key.Escape);
        Assert.Equal(1, bed.Clicks[upper.Back]);
        Assert.Equal(0, bed.Clicks[lower.Back]);

        // Alpha 0 takes the upper panel out of the search although its Interactable is still on,
        // so Escape reaches the lower menu.
        upper.Group.Alpha = 0f;
        bed.Key(Key.Escape);
        Assert.Equal(1, bed.Clicks[lower.Back]);

        // Now the lower menu has no back button and the upper one is still invisible, so Escape
        // has nothing to press and both counts stay at 1.
        lower.Back.IsBackAction = false;
        bed.Key(Key.Escape);
        Assert.Equal(1, bed.Clicks[lower.Back]);
        Assert.Equal(1, bed.Clicks[upper.Back]);
    }

    [Fact]
    public void On_a_bare_hud_the_arrows_steer_the_game_and_only_tab_starts_focus()
    {
        var bed = new UIWorld();
        // The button sits directly on the canvas with no PanelGroup above it, which is what makes
        // this a bare HUD and leaves the arrows to the game.
        var pause = bed.Button(bed.Canvas(), "Pause", new Vector2(1800, 960), new Vector2(100, 100));
        bed.Key(Key.Left);
        bed.Key(Key.Down);
        Assert.Null(bed.UI.Focused);
        bed.Key(Key.Tab);
        Assert.Same(pause, bed.UI.Focused);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_as_steps()
    {
        var bed = new UIWorld();
        var panel = bed.Box(bed.Canvas(), "Panel", Vector2.Zero, new Vector2(1920, 1080));
        panel.Object.AddComponent<PanelGroup>();
        var slider = bed.Box(panel.Object, "Music", new Vector2(400, 500), new Vector2(1000, 60)).Object.AddComponent<Slider>();
        // Max is set before Value so that 4 lies within the range when it is assigned.
        slider.Max = 10;
        slider.WholeNumbers = true;
        slider.Value = 4;
        bed.Key(Key.Tab);
        Assert.Same(slider, bed.UI.Focused);
        // Whole numbers step by 1: 4, 5, 6, then back to 5. Focus must stay on the slider, since
        // left and right are used up as steps.
        bed.Key(Key.Right);
        bed.Key(Key.Right);
        bed.Key(Key.Left);
        Assert.Equal(5f, slider.Value);
        Assert.Same(slider, bed.UI.Focused);
    }
}
