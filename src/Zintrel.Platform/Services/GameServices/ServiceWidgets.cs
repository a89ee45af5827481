using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;
using ZT.Platform.UI;

namespace ZT.Platform.Services.GameServices;

/// <summary>The few widget shapes the service screens are made of, in the game's look.</summary>
internal static class ServiceWidgets
{
    /// <summary>A player's name as the screens show it at most: as long as an OS account name may be.</summary>
    public const int NameLength = 32;

    public static readonly Color TextDim = Color.FromBytes(0xB8, 0xBE, 0xD6);
    public static readonly Color Track = Color.FromBytes(0x12, 0x15, 0x22, 220);
    public static readonly Color Bar = Color.FromBytes(0x8E, 0xCA, 0xE6);
    public static readonly Color Row = Color.FromBytes(0x2A, 0x2F, 0x47, 200);
    // the game's card colour made solid: a service screen is read, not glanced through
    public static readonly Color Sheet = Color.FromBytes(0x1E, 0x22, 0x35, 250);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);

    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rect = UIBuilder.Rect(parent, name);
        rect.Place(anchor, position, size, pivot);
        return rect.Object;
    }

    public static Image Paint(SceneObject o, Color color, float radius = 0f, bool shadow = false)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.Shadow = shadow;
        return image;
    }

    public static SceneObject Card(SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var card = Box(parent, "Card", anchor, position, size, pivot);
        Paint(card, Sheet, UIStyle.CardRadius, shadow: true);
        return card;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float size, Color color,
        Vector2 anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var o = Box(parent, name, anchor, position, box, anchor);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.Bold = bold;
        return label;
    }

    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, bool primary, float fontSize = UIStyle.BodySize)
    {
        var o = Box(parent, name, anchor, position, size, anchor);
        var image = Paint(o, primary ? UIStyle.Accent : UIStyle.Secondary, size.Y * 0.5f, shadow: true);
        image.RaycastTarget = true;
        var button = o.AddComponent<Button>();
        button.Target = image;
        if (onClick != null) button.OnClick += onClick;
        var text = Label(o, "Caption", caption, fontSize, primary ? UIStyle.DarkText : UIStyle.Text, Center, Vector2.Zero, size, TextAnchor.MiddleCenter, bold: true);
        text.Wrap = false;
        return button;
    }

    /// <summary>The screen's way out: Esc presses it, and it carries the name the attract mode looks for.</summary>
    public static Button CloseButton(SceneObject card, Action onClick, string caption = "Close")
    {
        var close = Button(card, "CloseButton", caption, Bottom, new Vector2(0, 40), new Vector2(360, 100), onClick, primary: true);
        close.IsBackAction = true;
        return close;
    }

    /// <summary>A horizontal bar showing <paramref name="fraction"/> of its length filled.</summary>
    public static Image ProgressBar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fraction, Color fill)
    {
        var track = Box(parent, name, anchor, position, size, anchor);
        Paint(track, Track, size.Y * 0.5f);
        var bar = UIBuilder.Rect(track, "Fill");
        bar.Stretch();
        var image = Paint(bar.Object, fill, size.Y * 0.5f);
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = fraction;
        return image;
    }
}
