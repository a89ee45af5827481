using System.Numerics;
using ZT.Platform.Input;
using ZT.Platform.Loop;
using ZT.Platform.Objects;

namespace ZT.Platform.UI;

/// <summary>Routes the frame's touch, pointer and keys to the widgets of the live canvases, topmost first.</summary>
/// <remarks>
/// Touch 0 presses, drags and releases; a click is a press and a release on the same widget. The pointer only
/// hovers. Canvases with a higher sort order are on top; within a canvas, later in the tree is on top. Runs once
/// per frame right after the input snapshot, and allocates nothing in frames without keyboard navigation.
/// </remarks>
public sealed partial class UIEventSystem
{
    /// <summary>Canvas units a finger must travel before a press on a button turns into a drag of the scroll view under it.</summary>
    public const float DragThreshold = 12f;

    private readonly List<Canvas> _canvases = new(8);
    private bool _orderDirty;

    private int _finger = -1;
    private Vector2 _pressPosition, _lastPosition;
    private bool _touchFinished;

    private Vector2 _screen = new(1920, 1080);
    private float _scale = 1f;
    private Vector2 _canvasSize = new(1920, 1080);

    /// <summary>Live canvases from the bottom one to the top one.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The widget the current touch pressed, while the finger is down.</summary>
    public Selectable Pressed { get; private set; }

    /// <summary>Whether the pressing finger is still over the pressed widget.</summary>
    public bool PressedInside { get; private set; }

    public Selectable Hovered { get; private set; }

    /// <summary>The widget keyboard focus is on (drawn with an outline); none until Tab or an arrow picks one.</summary>
    public Selectable Focused { get; private set; }

    /// <summary>True while the current touch began over a widget or a panel that catches touches, through the frame it ends in; the game ignores such touches.</summary>
    public bool IsPointerOverWidget { get; private set; }

    public void Focus(Selectable widget) => Focused = widget;

    public void ClearFocus() => Focused = null;

    /// <summary>One frame of widget input; the runtime calls it right after the input snapshot.</summary>
    public void Update(GameRuntime runtime)
    {
        var input = runtime.Input;
        SetScreen(input.ScreenSize);
        SortCanvases();

        if (_touchFinished)
        {
            _touchFinished = false;
            IsPointerOverWidget = false;
        }
        if (Pressed != null && !Pressed.IsActiveAndEnabled) CancelPress();
        if (Focused != null && !Focused.IsInteractableInHierarchy) Focused = null; // its panel closed or went quiet

        bool tracked = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (_finger < 0)
            {
                if (t.Phase == TouchPhase.Began) { BeginTouch(t); tracked = true; }
                continue;
            }
            if (t.FingerId != _finger) continue;
            tracked = true;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    EndTouch(t.Position / _scale, click: false);
                    BeginTouch(t);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    MoveTouch(t.Position / _scale);
                    break;
                case TouchPhase.Ended:
                    EndTouch(t.Position / _scale, click: true);
                    break;
                case TouchPhase.Canceled:
                    EndTouch(t.Position / _scale, click: false);
                    break;
            }
        }
        // a finger that vanished without an end (a dropped frame, a lost window) lets go without a click
        if (_finger >= 0 && !tracked) EndTouch(_lastPosition, click: false);

        UpdateHover(input);
        HandleKeys(input);
    }

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
    }

    internal void CanvasOrderChanged() => _orderDirty = true;

    private void SetScreen(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0) return;
        _screen = screen;
        _scale = Canvas.ScaleFor(screen);
        _canvasSize = Canvas.SizeFor(screen);
    }

    private void SortCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // insertion sort: stable, allocation-free, and the list is tiny
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Below(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Below(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Object.CreationIndex < b.Object.CreationIndex;

    private void BeginTouch(in Touch t)
    {
        _finger = t.FingerId;
        var p = t.Position / _scale;
        _pressPosition = _lastPosition = p;
        var hit = HitTest(p);
        IsPointerOverWidget = hit.Blocked;
        Focused = null; // a finger or the mouse takes over from the keyboard
        if (hit.Widget == null) return;
        Pressed = hit.Widget;
        PressedInside = true;
        Pressed.OnPointerDown(new PointerEvent(p, Vector2.Zero, p));
    }

    private void MoveTouch(Vector2 p)
    {
        var delta = p - _lastPosition;
        _lastPosition = p;
        if (Pressed == null) return;
        if (!Pressed.IsInteractableInHierarchy) { CancelPress(); return; }
        if (!Pressed.HandlesDrag && Vector2.Distance(p, _pressPosition) > DragThreshold)
        {
            var scroller = DragHandlerAbove(Pressed);
            if (scroller != null)
            {
                Pressed.OnPointerUp(new PointerEvent(p, Vector2.Zero, _pressPosition));
                Pressed = scroller;
                scroller.OnPointerDown(new PointerEvent(_pressPosition, Vector2.Zero, _pressPosition));
                delta = p - _pressPosition;
            }
        }
        PressedInside = HitTest(p).Widget == Pressed;
        if (delta != Vector2.Zero || Pressed.HandlesDrag) Pressed.OnDrag(new PointerEvent(p, delta, _pressPosition));
    }

    private void EndTouch(Vector2 p, bool click)
    {
        _finger = -1;
        _touchFinished = true;
        var widget = Pressed;
        if (widget == null) return;
        if (p != _lastPosition && widget.HandlesDrag && widget.IsInteractableInHierarchy)
            widget.OnDrag(new PointerEvent(p, p - _lastPosition, _pressPosition));
        _lastPosition = p;
        Pressed = null;
        PressedInside = false;
        var e = new PointerEvent(p, Vector2.Zero, _pressPosition);
        widget.OnPointerUp(e);
        if (click && widget.IsInteractableInHierarchy && HitTest(p).Widget == widget) widget.OnPointerClick(e);
    }

    private void CancelPress()
    {
        var widget = Pressed;
        Pressed = null;
        PressedInside = false;
        widget?.OnPointerUp(new PointerEvent(_lastPosition, Vector2.Zero, _pressPosition));
    }

    private void UpdateHover(InputState input)
    {
        if (input.Pointer is Vector2 pointer)
        {
            var hit = HitTest(pointer / _scale).Widget;
            Hovered = hit;
        }
        else Hovered = null;
    }

    private static Selectable DragHandlerAbove(Selectable widget)
    {
        for (var p = widget.Pose.Parent; p != null; p = p.Parent)
        {
            var comps = p.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.HandlesDrag && s.IsInteractableInHierarchy) return s;
        }
        return null;
    }

    /// <summary>False when a live panel group on the object or above it has input off, is see-through or is invisible.</summary>
    public static bool GroupsAllowInput(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Pose.Parent?.Object)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PanelGroup g && g.IsActiveAndEnabled && (!g.Interactable || !g.BlocksRaycasts || g.Alpha <= 0f))
                    return false;
        }
        return true;
    }
}
