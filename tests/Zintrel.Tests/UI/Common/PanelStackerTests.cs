/*
 * Checks which panels the static stacker opens, closes, reopens and lists, using bare panels that
 * count their open and close calls. The stack outlives a single test, so the constructor, which
 * xUnit runs before each one, sets up a new runtime and resets the stacker.
 */
using ZT.Platform.Objects;
using ZT.UI.Common;

namespace ZT.Tests.UI.Common;

public class PanelStackerTests
{
    private sealed class TestPanel : PanelBase
    {
        public int Opened, Closed;
        public override void OnPanelOpened() { Opened++; base.OnPanelOpened(); }
        public override void OnPanelClosed() { Closed++; base.OnPanelClosed(); }
    }

    /// <summary>
    /// The root is a separate child that starts inactive, so the panel begins closed while the
    /// object holding the component stays active.
    /// </summary>
    private static TestPanel Panel(string name, bool stackable, bool hidesPrevious)
    {
        var holder = new SceneObject(name);
        var root = new SceneObject(name + "Root").SetParent(holder);
        root.SetActive(false);
        var p = holder.AddComponent<TestPanel>();
        p._panelRoot = root;
        p._isStackable = stackable;
        p._shouldHidePreviousPanel = hidesPrevious;
        return p;
    }

    public PanelStackerTests()
    {
        // Its constructor runs a frame, which makes the new runtime the current one before a test
        // creates its panels.
        new TestWorld();
        PanelStacker.ResetForNewGame();
    }

    [Fact]
    public void A_stackable_panel_that_hides_the_previous_closes_it_and_removing_it_reopens_the_lower_one()
    {
        var menu = Panel("menu", true, false);
        var settings = Panel("settings", true, true);
        PanelStacker.AddPanel(menu);
        PanelStacker.AddPanel(settings);
        Assert.False(menu.IsOpen());
        Assert.True(settings.IsOpen());
        Assert.Equal(new PanelBase[] { menu, settings }, PanelStacker.Panels);
        PanelStacker.RemovePanel(settings);
        Assert.True(menu.IsOpen());
        Assert.False(settings.IsOpen());
        Assert.Equal(new PanelBase[] { menu }, PanelStacker.Panels);
    }

    [Fact]
    public void A_non_stackable_panel_that_hid_the_previous_leaves_it_closed_when_removed()
    {
        var menu = Panel("menu", true, false);
        var overlay = Panel("overlay", false, true);
        PanelStacker.AddPanel(menu);
        PanelStacker.AddPanel(overlay);
        PanelStacker.RemovePanel(overlay);
        // With a stackable panel on top, removal reopened the menu; here it has to stay closed.
        Assert.False(menu.IsOpen());
        Assert.False(overlay.IsOpen());
    }

    [Fact]
    public void Adding_an_open_panel_opens_nothing_again_but_a_stackable_one_is_appended_again()
    {
        var hud = Panel("hud", true, false);
        PanelStacker.AddPanel(hud);
        PanelStacker.AddPanel(hud);
        Assert.Equal(1, hud.Opened);
        Assert.Equal(2, PanelStacker.Panels.Count);
    }

    [Fact]
    public void Clear_closes_open_stacked_panels_only_and_empties_the_list()
    {
        var a = Panel("a", true, false);
        var b = Panel("b", false, false);
        PanelStacker.AddPanel(a);
        PanelStacker.AddPanel(b);
        // Closed behind the stacker's back, so Clear meets a panel that is already closed and must
        // not close it again: the count stays at 1. Panel b is not stackable, so Clear leaves it
        // open.
        a.OnPanelClosed();
        PanelStacker.Clear();
        Assert.Equal(1, a.Closed);
        Assert.True(b.IsOpen());
        Assert.Empty(PanelStacker.Panels);
        // Null must be accepted by both calls without an exception.
        PanelStacker.AddPanel(null);
        PanelStacker.RemovePanel(null);
    }
}
