using System.Numerics;
using ZT.Platform.Objects;

namespace ZT.Platform.UI;

/// <summary>The root of a widget tree: covers the window, at least 1920x1080 units of it; higher sort orders draw on top.</summary>
/// <remarks>The window is fitted by its height, or by its width where it is narrower than 16:9, so a layout made for 1920x1080 fits any window.</remarks>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (Object != null && IsActiveAndEnabled) Runtime.UI.CanvasOrderChanged();
        }
    }

    /// <summary>Screen pixels per canvas unit: 1080 units to the window's height, or 1920 to its width where that is smaller.</summary>
    public static float ScaleFor(Vector2 screenSize)
    {
        if (screenSize.Y <= 0) return 1f;
        float byHeight = screenSize.Y / ReferenceHeight;
        return screenSize.X > 0 ? MathF.Min(byHeight, screenSize.X / ReferenceWidth) : byHeight;
    }

    /// <summary>The canvas in its own units: at least 1920x1080, longer one way as the window's aspect asks.</summary>
    public static Vector2 SizeFor(Vector2 screenSize)
    {
        float scale = ScaleFor(screenSize);
        return new Vector2(screenSize.X / scale, screenSize.Y > 0 ? screenSize.Y / scale : ReferenceHeight);
    }

    /// <summary>Canvas size for the runtime's current window.</summary>
    public Vector2 Size => SizeFor(Runtime.Input.ScreenSize);

    protected override void OnActivated() => Runtime.UI.AddCanvas(this);

    protected override void OnDeactivated() => Runtime.UI.RemoveCanvas(this);
}
