/*
 * Checks how anchors, pivot, position and size turn into boxes, for canvas children, nested
 * children, scaled parents and objects without a rect. Each test builds a UIWorld of a given
 * window size, sets up rects through UIKit and compares them with hand-worked values in
 * AssertRect. ScreenRect is in window pixels and Rect in canvas units; the two agree at 1920x1080.
 * Coordinates start at the lower left, with y pointing up.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.UI;

namespace ZT.Platform.Tests.UI;

public class UIRectLayoutTests
{
    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot is the point of the box that lands
    /// on the anchor plus the position. For "bottom strip raised" the width is 1920 - 200 = 1720
    /// and the height 0 + 80; the pivot sits at (960, 100), so the box starts at 960 - 860 = 100
    /// and 100 - 40 = 60.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // name, window, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect in screen pixels
        { "centred", new(1920, 1080), new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 100), new Rect(910, 490, 100, 100) },
        { "lower-left corner", new(1920, 1080), Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 30), new(200, 50), new Rect(20, 30, 200, 50) },
        { "upper-right corner", new(1920, 1080), Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(300, 100), new Rect(1610, 970, 300, 100) },
        { "stretched with inset", new(1920, 1080), Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-40, -20), new Rect(20, 10, 1880, 1060) },
        { "top strip", new(1920, 1080), new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 150), new Rect(0, 930, 1920, 150) },
        { "bottom strip raised", new(1920, 1080), Vector2.Zero, new(1, 0), new(0.5f), new(0, 100), new(-200, 80), new Rect(100, 60, 1720, 80) },
        // 1280x720: the canvas stays 1920x1080 units, pixels are 2/3 of a unit
        { "720p centred", new(1280, 720), new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(300, 150), new Rect(540, 310, 200, 100) },
        { "720p upper-right", new(1280, 720), Vector2.One, Vector2.One, Vector2.One, new(-30, -30), new(300, 150), new Rect(1060, 600, 200, 100) },
        // 2560x1080: one pixel per unit, the canvas is wider, right-anchored boxes follow the right edge
        { "ultrawide upper-right", new(2560, 1080), Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(300, 100), new Rect(2250, 970, 300, 100) },
        { "ultrawide centred", new(2560, 1080), new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 100), new Rect(1230, 490, 100, 100) },
        { "ultrawide stretched", new(2560, 1080), Vector2.Zero, new(1, 0), Vector2.Zero, Vector2.Zero, new(0, 50), new Rect(0, 0, 2560, 50) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_place_the_box(string name, Vector2 window, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        var bed = new UIWorld((int)window.X, (int)window.Y);
        // All five layout values are overwritten below, so no default of UIKit.Rect affects the
        // result.
        var rect = UIKit.Rect(bed.Canvas(), name);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        AssertRect(expected, rect.ScreenRect);
    }

    /// <summary>
    /// At 1920x1080 the centred panel spans 560 to 1360 and 240 to 840. The child hangs from its
    /// upper left corner: x = 560 + 10 and y = 840 - 10 - 50 = 780. At 1280x720 this is multiplied
    /// by 2/3; at 2560 wide the panel starts at 880 instead, giving 890.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 570, 780, 100, 50)]
    [InlineData(1280, 720, 380, 520, 66.667f, 33.333f)]
    [InlineData(2560, 1080, 890, 780, 100, 50)]
    public void A_child_anchors_to_its_parents_box_not_to_the_canvas(int w, int h, float x, float y, float width, float height)
    {
        var bed = new UIWorld(w, h);
        var panel = UIKit.Rect(bed.Canvas(), "Panel");
        panel.SizeDelta = new Vector2(800, 600);
        var child = UIKit.Rect(panel, "Child").Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(100, 50));
        AssertRect(new Rect(x, y, width, height), child.ScreenRect);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot()
    {
        var bed = new UIWorld();
        var panel = UIKit.Rect(bed.Canvas(), "Panel");
        panel.SizeDelta = new Vector2(800, 600);
        // The panel shrinks about its centre (960, 540) to 400 by 300, so its upper left corner
        // moves to (760, 690). The child's offset and size are halved too: x = 760 + 5 and y = 690
        // - 5 - 25 = 660.
        panel.Pose.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var child = UIKit.Rect(panel, "Child").Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(100, 50));
        AssertRect(new Rect(760, 390, 400, 300), panel.Rect);
        AssertRect(new Rect(765, 660, 50, 25), child.Rect);
    }

    [Fact]
    public void An_object_without_a_rect_passes_its_parents_box_through()
    {
        var bed = new UIWorld();
        var panel = UIKit.Rect(bed.Canvas(), "Panel");
        panel.SizeDelta = new Vector2(800, 600);
        // This object has no UIRect, so the child must look past it to the panel. It lands on the
        // panel's lower left corner (560, 240); resolved against the canvas it would be at (0, 0).
        var plain = new SceneObject("Group").SetParent(panel.Object, false);
        var child = UIKit.Rect(plain, "Child").Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        AssertRect(new Rect(560, 240, 10, 10), child.Rect);
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        // The last argument is the number of decimals compared, which lets 66.667 stand for two
        // thirds of 100.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
