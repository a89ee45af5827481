using System.Numerics;
using ZT.Platform.Objects;

namespace ZT.Platform.UI;

/// <summary>The layout box of a widget: anchors in its parent's rectangle, a pivot, an anchored position and a size delta.</summary>
/// <remarks>
/// Units are canvas units (1080 to the window's height), origin at the lower left, y up. The anchors pick two
/// points of the parent's rectangle (0..1 each way); the size is their distance plus <see cref="SizeDelta"/>;
/// <see cref="AnchoredPosition"/> moves the pivot away from its anchor point. The pose's x/y scale scales the
/// box and everything in it about the pivot.
/// </remarks>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle in canvas units for the current window.</summary>
    public Rect Rect => GetCanvasRect(Runtime.Input.ScreenSize);

    /// <summary>The rectangle in screen pixels (origin lower left) for the current window.</summary>
    public Rect ScreenRect => GetScreenRect(Runtime.Input.ScreenSize);

    public Rect GetCanvasRect(Vector2 screenSize) => UILayout.FrameOf(Object, Canvas.SizeFor(screenSize)).CanvasRect;

    public Rect GetScreenRect(Vector2 screenSize) => GetCanvasRect(screenSize).Scaled(Canvas.ScaleFor(screenSize));

    /// <summary>Width and height of the box before any pose scale, in its parent's units.</summary>
    public Vector2 GetLocalSize(Vector2 screenSize)
    {
        var f = UILayout.FrameOf(Object, Canvas.SizeFor(screenSize));
        return f.Max - f.Min;
    }

    /// <summary>Anchors both corners to one point of the parent and places the box there.</summary>
    public UIRect Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public UIRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    public UIRect SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }
}
