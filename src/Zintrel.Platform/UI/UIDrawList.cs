/*
 * Flattens the live canvases into draw items in screen pixels. The public Collect sets the
 * per-frame fields, then the private one walks each canvas depth first, passing frame, alpha and
 * clip down as arguments so that siblings don't affect each other. An object adds its image, its
 * text, its children and last the focus ring, and that is the painting order. Items is one list
 * refilled by each call, so a reader that keeps it sees later frames.
 */
using System.Numerics;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Platform.UI;

/// <summary>The flat list of what the live canvases paint this frame, bottom to top, for any renderer (and for tests).</summary>
public sealed class UIDrawList
{
    private readonly List<UIDrawItem> _items = new(64);
    /// <summary>
    /// Screen pixels per canvas unit, set before the walk starts.
    /// </summary>
    private float _scale;
    private Vector2 _screen;
    private Selectable _focused;
    // the keyboard focus ring wears the style's accent
    private Color _focusColor;

    public IReadOnlyList<UIDrawItem> Items => _items;

    /// <summary>Refills the list from the runtime's canvases for a window of <paramref name="screenSize"/> pixels.</summary>
    public void Collect(GameRuntime runtime, Vector2 screenSize)
    {
        // Cleared before the size check, so an empty window gives an empty list and not the last
        // frame's.
        _items.Clear();
        if (screenSize.X <= 0 || screenSize.Y <= 0) return;
        _screen = screenSize;
        _scale = Canvas.ScaleFor(screenSize);
        _focused = runtime.UI.Focused;
        _focusColor = UIStyle.Of(runtime).Accent;
        var root = UIFrame.Root(Canvas.SizeFor(screenSize));
        var canvases = runtime.UI.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) Collect(canvases[i].Object, root, true, 1f, default, false);
    }

    private void Collect(SceneObject obj, in UIFrame parent, bool canvasRoot, float alpha, Rect clip, bool clipped)
    {
        if (!obj.ActiveInHierarchy) return;
        UIRect rect = null;
        Image image = null;
        TextLabel label = null;
        Selectable widget = null;
        var comps = obj.Components;
        // The first enabled component of each kind counts, but the alphas of all enabled panel
        // groups multiply.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case PanelGroup g: alpha *= g.Alpha; break;
                case UIRect r: rect ??= r; break;
                case Image im: image ??= im; break;
                case TextLabel l: label ??= l; break;
                case Selectable s: widget ??= s; break;
            }
        }
        if (widget != null && !widget.Interactable) alpha *= widget.DisabledAlpha;
        // A group at 0.5 above a disabled widget at 0.45 leaves 0.225; at zero the whole subtree
        // is skipped, focus ring included.
        if (alpha <= 0f) return;

        // An object without an enabled UIRect hands its parent's frame on to its children; a
        // canvas takes the root frame whatever its own rectangle says.
        var frame = canvasRoot ? parent : rect != null ? UILayout.Child(parent, rect) : parent;
        var box = frame.CanvasRect.Scaled(_scale);

        if (image != null) AddImage(image, box, alpha, clip, clipped);
        if (label != null && !string.IsNullOrEmpty(label.Text)) AddText(label, box, alpha, clip, clipped);

        var childClip = clip;
        bool childClipped = clipped;
        if (widget is ScrollView sv)
        {
            // Only the children are cut to the viewport; the scroll view's own image, text and
            // ring keep the outer clip.
            var view = sv.ViewportCanvasRect(_screen).Scaled(_scale);
            childClip = clipped ? clip.Intersect(view) : view;
            childClipped = true;
        }
        var children = obj.Pose.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            // A canvas is painted only as a root from UI.Canvases, starting at alpha 1 with no
            // clip.
            if (child.GetComponent<Canvas>() != null) continue;
            Collect(child, frame, false, alpha, childClip, childClipped);
        }

        if (widget != null && widget == _focused)
        {
            float radius = (widget.Target?.CornerRadius ?? 0f) * _scale;
            // The gap widens the radius too, so the ring runs parallel to the corner: at scale 0.5
            // a radius of 20 gives 10 + 3 = 13.
            float gap = 6f * _scale;
            _items.Add(new UIDrawItem
            {
                Kind = UIDrawKind.FocusOutline,
                Rect = box.Inflated(gap),
                Color = _focusColor.WithAlpha(_focusColor.A * alpha),
                Alpha = alpha,
                CornerRadius = radius + gap,
                LineWidth = MathF.Max(2f, 4f * _scale),
                Clip = clip,
                Clipped = clipped,
                Owner = widget,
            });
        }
    }

    private void AddImage(Image image, Rect box, float alpha, Rect clip, bool clipped)
    {
        var color = image.Color;
        var tint = image.TintedBy;
        // Tint leaves alpha alone; a disabled widget's fade arrives through the alpha argument.
        if (tint != null && tint.IsActiveAndEnabled) color = tint.Tint(color);
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0f) return;
        _items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Rect,
            Rect = box,
            Color = color,
            Alpha = alpha,
            Clip = clip,
            Clipped = clipped,
            CornerRadius = image.CornerRadius * _scale,
            FillMethod = image.FillMethod,
            Shape = image.Shape,
            FillAmount = image.FillAmount,
            FillClockwise = image.FillClockwise,
            Shadow = image.Shadow,
            Source = image.Source,
            Owner = image,
        });
    }

    private void AddText(TextLabel label, Rect box, float alpha, Rect clip, bool clipped)
    {
        // Added even when this colour is clear, since a piece with its own tag colour fades by
        // Alpha instead.
        var color = label.Color.WithAlpha(label.Color.A * alpha);
        _items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Text,
            Rect = box,
            Color = color,
            Alpha = alpha,
            Clip = clip,
            Clipped = clipped,
            FontSize = label.FontSize * _scale,
            Alignment = label.Alignment,
            Wrap = label.Wrap,
            Bold = label.Bold,
            Runs = label.Runs,
            Label = label,
            Owner = label,
        });
    }
}
