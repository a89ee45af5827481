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

    // fingers whose press landed on an interactable widget; an ended one stays listed through its last frame
    private readonly int[] _widgetFingers = new int[InputState.MaxTouches];
    private readonly bool[] _widgetFingerEnded = new bool[InputState.MaxTouches];
    private int _widgetFingerCount;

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

    /// <summary>True while this finger's touch began with its press on an interactable widget (a button, slider, toggle), through the frame it ends in.</summary>
    /// <remarks>Such a touch is the widget's, whatever the finger does after the press; the game reads no swipe from it.</remarks>
    public bool BeganOnWidget(int fingerId)
    {
        for (int i = 0; i < _widgetFingerCount; i++)
            if (_widgetFingers[i] == fingerId) return true;
        return false;
    }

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

        ForgetFinishedFingers(input);
        bool tracked = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (_finger < 0)
            {
                if (t.Phase == TouchPhase.Began) { RecordPress(t, BeginTouch(t)); tracked = true; }
                else NoteFingerStep(t);
                continue;
            }
            if (t.FingerId != _finger)
            {
                // only one finger works the widgets, but every finger's press is recorded for the game
                if (t.Phase == TouchPhase.Began) RecordPress(t, HitTest(t.Position / _scale).Widget != null);
                else NoteFingerStep(t);
                continue;
            }
            tracked = true;
            NoteFingerStep(t);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    EndTouch(t.Position / _scale, click: false);
                    RecordPress(t, BeginTouch(t));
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

    /// <summary>Presses what lies under the finger; true when that is an interactable widget.</summary>
    private bool BeginTouch(in Touch t)
    {
        _finger = t.FingerId;
        var p = t.Position / _scale;
        _pressPosition = _lastPosition = p;
        var hit = HitTest(p);
        IsPointerOverWidget = hit.Blocked;
        Focused = null; // a finger or the mouse takes over from the keyboard
        if (hit.Widget == null) return false;
        Pressed = hit.Widget;
        PressedInside = true;
        Pressed.OnPointerDown(new PointerEvent(p, Vector2.Zero, p));
        return true;
    }

    /// <summary>Drops the fingers that ended last frame and those gone from this frame without an end.</summary>
    private void ForgetFinishedFingers(InputState input)
    {
        for (int i = _widgetFingerCount - 1; i >= 0; i--)
        {
            bool present = false;
            for (int k = 0; k < input.TouchCount && !present; k++) present = input.GetTouch(k).FingerId == _widgetFingers[i];
            if (present && !_widgetFingerEnded[i]) continue;
            _widgetFingerCount--;
            _widgetFingers[i] = _widgetFingers[_widgetFingerCount];
            _widgetFingerEnded[i] = _widgetFingerEnded[_widgetFingerCount];
        }
    }

    private void RecordPress(in Touch t, bool onWidget)
    {
        int at = IndexOfFinger(t.FingerId);
        if (onWidget)
        {
            if (at < 0 && _widgetFingerCount < _widgetFingers.Length) at = _widgetFingerCount++;
            if (at < 0) return;
            _widgetFingers[at] = t.FingerId;
            _widgetFingerEnded[at] = false;
        }
        else if (at >= 0)
        {
            _widgetFingerCount--;
            _widgetFingers[at] = _widgetFingers[_widgetFingerCount];
            _widgetFingerEnded[at] = _widgetFingerEnded[_widgetFingerCount];
        }
    }

    private void NoteFingerStep(in Touch t)
    {
        if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return;
        int at = IndexOfFinger(t.FingerId);
        if (at >= 0) _widgetFingerEnded[at] = true;
    }

    private int IndexOfFinger(int fingerId)
    {
        for (int i = 0; i < _widgetFingerCount; i++)
            if (_widgetFingers[i] == fingerId) return i;
        return -1;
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
