using System.Numerics;

namespace ZT.Platform.UI;

/// <summary>A horizontal window onto a wider content rectangle; 0 shows the content's left end, 1 its right end. Follows the finger.</summary>
/// <remarks>Its subtree is clipped to the viewport, for drawing and for touches.</remarks>
public sealed class ScrollView : Selectable
{
    private float _position;
    private bool _dragging;

    public ScrollView() { Navigable = false; }

    public event Action<float> OnValueChanged;

    /// <summary>Raised when the finger lets go after a drag, so a pager can settle on a page.</summary>
    public event Action OnDragEnded;

    /// <summary>The wide rectangle that moves; a descendant of the scroll view.</summary>
    public UIRect Content { get; set; }

    /// <summary>The visible window; by default the scroll view's own rectangle.</summary>
    public UIRect Viewport { get; set; }

    public bool IsDragging => _dragging;

    public float NormalizedPosition
    {
        get => _position;
        set => SetPosition(value, true);
    }

    public void SetPositionWithoutNotify(float value) => SetPosition(value, false);

    protected internal override bool HandlesDrag => true;

    internal Rect ViewportCanvasRect(Vector2 screenSize) =>
        (Viewport ?? GetComponent<UIRect>())?.GetCanvasRect(screenSize) ?? default;

    protected internal override void OnPointerDown(in PointerEvent e) => _dragging = false;

    protected internal override void OnDrag(in PointerEvent e)
    {
        if (e.Delta.X == 0) return;
        _dragging = true;
        float range = ScrollRange(Runtime.Input.ScreenSize);
        if (range <= 0) return;
        SetPosition(_position - e.Delta.X / range, true);
    }

    protected internal override void OnPointerUp(in PointerEvent e)
    {
        if (!_dragging) return;
        _dragging = false;
        OnDragEnded?.Invoke();
    }

    protected override void OnActivated() => Apply();

    // the window's size can change under a resting view: keep the content where the position says
    protected override void OnFrame() => Apply();

    private void SetPosition(float value, bool notify)
    {
        float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (v == _position) return;
        _position = v;
        Apply();
        if (notify) OnValueChanged?.Invoke(v);
    }

    /// <summary>How far the content can move, in canvas units.</summary>
    private float ScrollRange(Vector2 screen)
    {
        if (Content == null) return 0f;
        return MathF.Max(0f, Content.GetCanvasRect(screen).Width - ViewportCanvasRect(screen).Width);
    }

    /// <summary>Moves the content so that its left edge is <c>position × range</c> left of the viewport's.</summary>
    private void Apply()
    {
        if (Content == null || Object == null || Content.IsDestroyed) return;
        var screen = Runtime.Input.ScreenSize;
        var canvasSize = Canvas.SizeFor(screen);
        var view = ViewportCanvasRect(screen);
        var content = Content.GetCanvasRect(screen);
        float range = MathF.Max(0f, content.Width - view.Width);
        float wanted = view.X - _position * range;
        float shift = wanted - content.X;
        if (MathF.Abs(shift) < 1e-4f) return;
        float perUnit = UILayout.ParentFrameOf(Content.Object, canvasSize).Scale.X;
        if (perUnit == 0) return;
        Content.AnchoredPosition += new Vector2(shift / perUnit, 0f);
    }
}
