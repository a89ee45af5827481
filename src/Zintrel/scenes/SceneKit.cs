/*
 * Builds the screens' object trees in code, and holds no state besides the constant anchor points.
 * Node makes a bare child, Fill and Box give it a UIRect that either stretches or sits at an
 * anchor, and Paint and the two Label overloads put a picture or text on it. Button, Card and
 * PanelRoot are put together from those pieces. Each call makes new objects or components and
 * returns what the caller needs for further changes.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;
using ZT.Platform.UI;

namespace ZT.Scenes;

/// <summary>Small builders for the screens, so each scene file reads as a layout rather than as wiring.</summary>
internal static class SceneKit
{
    /// <summary>
    /// Anchors are fractions of the parent, x from left to right and y from bottom to top: (0.5, 1)
    /// is the middle of the top edge.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>
    /// Without a parent the canvas stays a root object; with one it takes its place relative to
    /// that parent instead of keeping its world pose.
    /// </summary>
    public static SceneObject Canvas(string name, int sortOrder, SceneObject parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.SetParent(parent, keepWorldPose: false);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    /// <summary>
    /// Adds no UIRect, so whoever calls this directly must add one before the object can be laid
    /// out, as Fill and Box do.
    /// </summary>
    public static SceneObject Node(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPose: false);
        return o;
    }

    /// <summary>An object that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float margin = 0)
    {
        var o = Node(parent, name);
        o.AddComponent<UIRect>().Stretch(margin, margin, margin, margin);
        return o;
    }

    /// <summary>A box anchored at one point of its parent.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = Node(parent, name);
        // A null pivot is handed on as it is, which leaves the choice to Place.
        o.AddComponent<UIRect>().Place(anchor, position, size, pivot);
        return o;
    }

    /// <summary>
    /// Adds a new Image on every call, so paint an object once and use the returned image for later
    /// changes.
    /// </summary>
    public static Image Paint(SceneObject o, Color color, float radius = 0, bool shadow = false)
    {
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.Shadow = shadow;
        return img;
    }

    /// <summary>
    /// The text box is the parent's whole rectangle, so the alignment alone decides where the text
    /// sits.
    /// </summary>
    public static TextLabel Label(SceneObject parent, string name, string text, float size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var o = Fill(parent, name);
        var t = o.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// Chosen by the three vectors after the colour; the text is aligned inside its own box, not in
    /// the parent.
    /// </summary>
    public static TextLabel Label(SceneObject parent, string name, string text, float size, Color color,
        Vector2 anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var o = Box(parent, name, anchor, position, box);
        var t = o.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A rounded button with a caption; primary buttons wear the accent colour.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, bool primary = false, float fontSize = Palette.BodySize)
    {
        var o = Box(parent, name, anchor, position, size);
        // Half the height as radius gives fully round ends: a button 96 high gets 48.
        var img = Paint(o, primary ? Palette.Accent : Palette.Secondary, radius: size.Y * 0.5f, shadow: true);
        img.RaycastTarget = true;
        var b = o.AddComponent<Button>();
        b.Target = img;
        // A null handler is allowed and leaves the button without an action from here.
        if (onClick != null) b.OnClick += onClick;
        Label(o, "Caption", caption, fontSize, primary ? Palette.AccentText : Palette.Text, bold: true);
        return b;
    }

    /// <summary>A dark rounded card with a soft shadow.</summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Box(parent, name, anchor, position, size);
        Paint(o, Palette.Card, radius: 36, shadow: true);
        return o;
    }

    /// <summary>A panel's root: fills the canvas, starts inactive, with a panel group for fades and the input switch.</summary>
    public static (SceneObject root, PanelGroup group) PanelRoot(SceneObject holder, string name)
    {
        var root = Fill(holder, name);
        var group = root.AddComponent<PanelGroup>();
        // The group is added first, then the root is switched off; the caller has to activate it
        // to show the panel.
        root.SetActive(false);
        return (root, group);
    }
}
