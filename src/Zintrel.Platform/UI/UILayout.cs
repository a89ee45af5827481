using System.Numerics;
using ZT.Platform.Objects;

namespace ZT.Platform.UI;

/// <summary>Rectangle maths shared by layout, hit testing and drawing.</summary>
internal static class UILayout
{
    /// <summary>The frame of <paramref name="rect"/> inside its parent's frame (anchors, pivot, size, then the pose's scale about the pivot).</summary>
    public static UIFrame Child(in UIFrame parent, UIRect rect)
    {
        var size = parent.Max - parent.Min;
        var a0 = parent.Min + size * rect.AnchorMin;
        var a1 = parent.Min + size * rect.AnchorMax;
        var own = a1 - a0 + rect.SizeDelta;
        var pivot = a0 + (a1 - a0) * rect.Pivot + rect.AnchoredPosition;
        var min = pivot - own * rect.Pivot;
        var ls = rect.Pose.LocalScale;
        var s = new Vector2(ls.X, ls.Y);
        // scaling about the pivot: canvas = parent(pivot + s * (p - pivot))
        var offset = parent.Offset + parent.Scale * (pivot * (Vector2.One - s));
        return new UIFrame(min, min + own, offset, parent.Scale * s);
    }

    /// <summary>The frame of any object: a canvas fills the window, an object without a rect takes its parent's.</summary>
    public static UIFrame FrameOf(SceneObject obj, Vector2 canvasSize)
    {
        if (obj == null || obj.GetComponent<Canvas>() != null) return UIFrame.Root(canvasSize);
        var parent = obj.Pose.Parent == null ? UIFrame.Root(canvasSize) : FrameOf(obj.Pose.Parent.Object, canvasSize);
        var rect = obj.GetComponent<UIRect>();
        return rect == null ? parent : Child(parent, rect);
    }

    /// <summary>The frame a child of <paramref name="obj"/> anchors to, and its mapping.</summary>
    public static UIFrame ParentFrameOf(SceneObject obj, Vector2 canvasSize) =>
        obj.Pose.Parent == null || obj.GetComponent<Canvas>() != null
            ? UIFrame.Root(canvasSize)
            : FrameOf(obj.Pose.Parent.Object, canvasSize);
}
