using System.Numerics;
using ZT.Platform.Objects;

namespace ZT.Platform.UI;

/// <summary>The root of a widget tree: covers the window at a reference height of 1080 units; higher sort orders draw on top.</summary>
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

    /// <summary>Screen pixels per canvas unit: the window is fitted by its height.</summary>
    public static float ScaleFor(Vector2 screenSize) => screenSize.Y > 0 ? screenSize.Y / ReferenceHeight : 1f;

    /// <summary>The canvas in its own units: 1080 high, as wide as the window's aspect allows.</summary>
    public static Vector2 SizeFor(Vector2 screenSize) => new(screenSize.X / ScaleFor(screenSize), ReferenceHeight);

    /// <summary>Canvas size for the runtime's current window.</summary>
    public Vector2 Size => SizeFor(Runtime.Input.ScreenSize);

    protected override void OnActivated() => Runtime.UI.AddCanvas(this);

    protected override void OnDeactivated() => Runtime.UI.RemoveCanvas(this);
}
