/*
 * Resolves a point to the topmost thing that catches it. HitTestScreen divides by _scale to get
 * canvas units, then HitTest walks the sorted canvases from last to first and lets Hit descend
 * each tree. Hit computes frames on the way down and asks the last child first, so the first catch
 * ends the search. The result separates a widget that can be pressed from something that merely
 * stops the touch.
 */
using System.Numerics;
using ZT.Platform.Objects;

namespace ZT.Platform.UI;

public sealed partial class UIEventSystem
{
    /// <summary>What a point in screen pixels (origin lower left) lands on, topmost first.</summary>
    public UIHit HitTestScreen(Vector2 screenPoint) => HitTest(screenPoint / _scale);

    /// <summary>True when a touch at this screen point would be caught by the UI.</summary>
    public bool IsOverUI(Vector2 screenPoint) => HitTestScreen(screenPoint).Blocked;

    /// <summary>What a point in canvas units lands on, topmost canvas first, later in the tree first.</summary>
    public UIHit HitTest(Vector2 canvasPoint)
    {
        SortCanvases();
        var root = UIFrame.Root(_canvasSize);
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            if (Hit(c.Object, root, canvasPoint, true, true, out var hit)) return hit;
        }
        return default;
    }

    /// <summary>
    /// The flag groupsInteractable is a by-value copy, so a group switches off its own subtree
    /// without touching siblings.
    /// </summary>
    private bool Hit(SceneObject obj, in UIFrame parent, Vector2 p, bool canvasRoot, bool groupsInteractable, out UIHit hit)
    {
        hit = default;
        if (!obj.ActiveInHierarchy) return false;

        PanelGroup group = null;
        Selectable widget = null;
        Image image = null;
        UIRect rect = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case PanelGroup g: group ??= g; break;
                case Selectable s: widget ??= s; break;
                case Image im: image ??= im; break;
                case UIRect r: rect ??= r; break;
            }
        }

        if (group != null)
        {
            // This drops the whole subtree, so the point falls through to whatever lies beneath. A
            // group that is merely not interactable still catches it.
            if (!group.BlocksRaycasts || group.Alpha <= 0f) return false;
            groupsInteractable &= group.Interactable;
        }
        var frame = canvasRoot ? parent : rect != null ? UILayout.Child(parent, rect) : parent;
        var box = frame.CanvasRect;

        // Content scrolled outside the viewport can't be hit, though the scroll view's own box is
        // still tested below.
        bool childrenReachable = !(widget is ScrollView sv) || sv.ViewportCanvasRect(_screen).Contains(p);
        if (childrenReachable)
        {
            var children = obj.Pose.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].Object;
                if (child.GetComponent<Canvas>() != null) continue; // a nested canvas is hit on its own
                if (Hit(child, frame, p, false, groupsInteractable, out hit)) return true;
            }
        }

        if (widget != null && box.Contains(p))
        {
            // A disabled widget gives a null Widget with Blocked true, so nothing behind it is
            // pressed.
            hit = new UIHit(groupsInteractable && widget.Interactable ? widget : null, true);
            return true;
        }
        if ((image != null && image.RaycastTarget || group != null) && box.Contains(p))
        {
            hit = new UIHit(null, true);
            return true;
        }
        return false;
    }
}
