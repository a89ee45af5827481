using System.Numerics;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Platform.UI;

/// <summary>The one set of builders for widget trees in code: plain layout helpers, and the styled widgets of one <see cref="UIStyle"/>.</summary>
public sealed class UIKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 LeftMiddle = new(0f, 0.5f);
    public static readonly Vector2 RightMiddle = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>The kit of <see cref="UIStyle.Plain"/>.</summary>
    public static readonly UIKit Plain = new(UIStyle.Plain);

    public UIKit(UIStyle style) => Style = style ?? UIStyle.Plain;

    public UIStyle Style { get; }

    /// <summary>The kit of the style the game set on <paramref name="runtime"/>.</summary>
    public static UIKit Of(GameRuntime runtime)
    {
        var style = UIStyle.Of(runtime);
        return ReferenceEquals(style, UIStyle.Plain) ? Plain : new UIKit(style);
    }

    /// <summary>A canvas filling the window, on a new object (under <paramref name="parent"/> if given).</summary>
    public static SceneObject Canvas(string name, int sortOrder = 0, SceneObject parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.SetParent(parent, keepWorldPose: false);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    public static SceneObject Node(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        if (parent != null) o.SetParent(parent, keepWorldPose: false);
        return o;
    }

    /// <summary>A child with a rectangle, centred in its parent and of no size until placed.</summary>
    public static UIRect Rect(SceneObject parent, string name) => Node(parent, name).AddComponent<UIRect>();

    public static UIRect Rect(Component parent, string name) => Rect(parent?.Object, name);

    /// <summary>An object that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float margin = 0)
    {
        var o = Node(parent, name);
        o.AddComponent<UIRect>().Stretch(margin, margin, margin, margin);
        return o;
    }

    /// <summary>A box anchored at one point of its parent, its pivot there too unless given.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = Node(parent, name);
        o.AddComponent<UIRect>().Place(anchor, position, size, pivot);
        return o;
    }

    public static Image Paint(SceneObject o, Color color, float radius = 0, bool shadow = false)
    {
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.Shadow = shadow;
        return img;
    }

    /// <summary>A painted child with a rectangle, centred and of no size until placed.</summary>
    public static Image Image(SceneObject parent, string name, Color color, float radius = 0) => Paint(Rect(parent, name).Object, color, radius);

    /// <summary>A label filling its parent.</summary>
    public static TextLabel Label(SceneObject parent, string name, string text, float size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false) =>
        Text(Fill(parent, name), text, size, color, align, bold);

    /// <summary>A label in a box anchored at one point of its parent.</summary>
    public static TextLabel Label(SceneObject parent, string name, string text, float size, Color color,
        Vector2 anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false) =>
        Text(Box(parent, name, anchor, position, box), text, size, color, align, bold);

    private static TextLabel Text(SceneObject o, string text, float size, Color color, TextAnchor align, bool bold)
    {
        var t = o.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A panel's root: fills its holder, starts inactive, with a panel group for fades and the input switch.</summary>
    public static (SceneObject root, PanelGroup group) PanelRoot(SceneObject holder, string name)
    {
        var root = Fill(holder, name);
        var group = root.AddComponent<PanelGroup>();
        root.SetActive(false);
        return (root, group);
    }

    /// <summary>A pill button with a bold caption child named "Caption"; primary buttons wear the accent.</summary>
    /// <param name="fontSize">The caption's size; the style's body size if not given.</param>
    public Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, bool primary = false, float? fontSize = null)
    {
        var o = Box(parent, name, anchor, position, size);
        var img = Paint(o, primary ? Style.Accent : Style.Secondary, radius: size.Y * 0.5f, shadow: true);
        img.RaycastTarget = true;
        var b = o.AddComponent<Button>();
        b.Target = img;
        if (onClick != null) b.OnClick += onClick;
        Label(o, "Caption", caption, fontSize ?? Style.BodySize, primary ? Style.AccentText : Style.Text, bold: true);
        return b;
    }

    /// <summary>A rounded card with a soft shadow; <paramref name="alpha"/> overrides the card colour's for cards that are read, not glanced through.</summary>
    public SceneObject Card(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null, float? alpha = null)
    {
        var o = Box(parent, name, anchor, position, size, pivot);
        Paint(o, alpha.HasValue ? Style.Card.WithAlpha(alpha.Value) : Style.Card, radius: Style.CardRadius, shadow: true);
        return o;
    }

    /// <summary>A horizontal bar showing <paramref name="fraction"/> of its length filled.</summary>
    public Image ProgressBar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fraction, Color fill)
    {
        var track = Box(parent, name, anchor, position, size);
        Paint(track, Style.Track, size.Y * 0.5f);
        var bar = Fill(track, "Fill");
        var image = Paint(bar, fill, size.Y * 0.5f);
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = fraction;
        return image;
    }
}
