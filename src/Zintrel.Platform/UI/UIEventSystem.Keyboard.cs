/*
 * Turns Tab, arrow, submit and Escape presses into focus moves and widget calls. CollectEntries
 * flattens the live canvases into _entries in draw order, and the other queries read that list:
 * PressBack scans it from the top, while BuildFocusList narrows it to one scope and sorts it into
 * _focusable. HandleKeys drops a stale focus first, then moves it, then submits, so each step sees
 * the result of the one before.
 */
using ZT.Platform.Input;
using ZT.Platform.Objects;

namespace ZT.Platform.UI;

public sealed partial class UIEventSystem
{
    private struct Entry
    {
        public Selectable Widget;
        public Rect Rect;
        public int Canvas;
        public object Scope;       // the outermost panel group under the canvas, else the canvas
        public bool Interactable;
    }

    /// <summary>
    /// Both lists are reused scratch space: a new collection overwrites _entries, so results must
    /// be consumed before the next one.
    /// </summary>
    private readonly List<Entry> _entries = new(32);
    private readonly List<Entry> _focusable = new(16);

    /// <summary>Every live widget of the live canvases, bottom to top (draw order).</summary>
    public void GetWidgets(List<Selectable> into)
    {
        // Fully faded and off-screen widgets are included here, but inactive ones are not. The
        // caller's list is appended to, not cleared.
        CollectEntries(visibleOnly: false);
        foreach (var e in _entries) into.Add(e.Widget);
    }

    /// <summary>Presses the topmost visible interactable back-action button; false if there is none.</summary>
    public bool PressBack()
    {
        CollectEntries(visibleOnly: true);
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].Widget is Button b && b.IsBackAction && _entries[i].Interactable) return b.Press();
        return false;
    }

    private void HandleKeys(InputState input)
    {
        bool tab = input.GetKeyDown(Key.Tab);
        bool up = input.GetKeyDown(Key.Up), down = input.GetKeyDown(Key.Down);
        bool left = input.GetKeyDown(Key.Left), right = input.GetKeyDown(Key.Right);
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        bool submit = !alt && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space));
        bool back = input.GetKeyDown(Key.Escape);
        if (!(tab || up || down || left || right || submit || back)) return;

        // Escape takes the whole frame: other keys pressed with it are ignored, even when no back
        // button was found.
        if (back) { PressBack(); return; }

        if (Focused != null && !StillFocusable(Focused)) Focused = null;

        // A focused widget that uses horizontal keys consumes them; clearing both flags keeps the
        // same press from also moving the focus.
        if ((left || right) && Focused != null && Focused.UsesHorizontalKeys)
        {
            Focused.OnMove(left ? MoveDirection.Left : MoveDirection.Right);
            left = right = false;
        }

        int step = 0;
        if (tab) step = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1;
        else if (up || left) step = -1;
        else if (down || right) step = 1;
        if (step != 0) MoveFocus(step, arrowsOnly: !tab);

        // Runs after the move, so Tab and Enter in the same frame submit the newly focused widget.
        if (submit && Focused != null && Focused.IsInteractableInHierarchy) Focused.OnSubmit();
    }

    private void MoveFocus(int step, bool arrowsOnly)
    {
        BuildFocusList(out bool scopeIsPanel);
        // arrows are the snake's steering too: on a bare HUD they only move a focus the player already started with Tab
        if (arrowsOnly && Focused == null && !scopeIsPanel) return;
        int n = _focusable.Count;
        if (n == 0) return;
        int at = -1;
        for (int i = 0; i < n; i++) if (_focusable[i].Widget == Focused) at = i;
        // With no current focus, forward starts at the first widget and backward at the last.
        // Otherwise it wraps: with n = 4, at = 0 and step = -1, (-1 % 4 + 4) % 4 gives 3. Adding n
        // is needed because C# keeps the negative sign in a remainder.
        at = at < 0 ? (step > 0 ? 0 : n - 1) : ((at + step) % n + n) % n;
        Focused = _focusable[at].Widget;
    }

    /// <summary>The interactable widgets of the topmost panel, in reading order (rows top to bottom, then left to right).</summary>
    private void BuildFocusList(out bool scopeIsPanel)
    {
        _focusable.Clear();
        scopeIsPanel = false;
        CollectEntries(visibleOnly: true);
        int last = -1;
        // Interactable is not checked when choosing the scope. A disabled panel on top therefore
        // yields an empty list instead of letting focus reach the panel below.
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].Widget.Navigable) { last = i; break; }
        if (last < 0) return;
        var top = _entries[last];
        scopeIsPanel = top.Scope is PanelGroup;
        foreach (var e in _entries)
            if (e.Canvas == top.Canvas && e.Scope == top.Scope && e.Interactable && e.Widget.Navigable) _focusable.Add(e);

        // In-place insertion sort; widgets that tie keep their draw order.
        for (int i = 1; i < _focusable.Count; i++)
        {
            var e = _focusable[i];
            int j = i - 1;
            while (j >= 0 && ReadsBefore(e.Rect, _focusable[j].Rect)) { _focusable[j + 1] = _focusable[j]; j--; }
            _focusable[j + 1] = e;
        }
    }

    private static bool ReadsBefore(Rect a, Rect b)
    {
        // Centres within half the smaller height count as one row. For heights 40 and 60 the
        // tolerance is 20, so a 15-unit offset is ordered by X and a 25-unit offset by Y, higher
        // first because Y grows upward.
        float tolerance = MathF.Min(a.Height, b.Height) * 0.5f;
        if (MathF.Abs(a.Center.Y - b.Center.Y) > tolerance) return a.Center.Y > b.Center.Y;
        return a.Center.X < b.Center.X;
    }

    /// <summary>
    /// Tests only against the canvas area, not a scroll viewport; a widget without a UIRect passes
    /// on its flags alone.
    /// </summary>
    private bool StillFocusable(Selectable s)
    {
        if (!s.IsInteractableInHierarchy || !s.Navigable) return false;
        var rect = s.GetComponent<UIRect>();
        return rect == null || rect.GetCanvasRect(_screen).Overlaps(new Rect(0, 0, _canvasSize.X, _canvasSize.Y));
    }

    private void CollectEntries(bool visibleOnly)
    {
        SortCanvases();
        _entries.Clear();
        var root = UIFrame.Root(_canvasSize);
        var screen = new Rect(0, 0, _canvasSize.X, _canvasSize.Y);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled) Collect(c.Object, root, true, true, screen, null, c, i, visibleOnly);
        }
    }

    /// <summary>
    /// Adds an object before its children, which gives draw order. The values interactable, clip
    /// and scope are copies, so changes reach descendants only.
    /// </summary>
    private void Collect(SceneObject obj, in UIFrame parent, bool canvasRoot, bool interactable, Rect clip, object scope,
        Canvas canvas, int canvasIndex, bool visibleOnly)
    {
        if (!obj.ActiveInHierarchy) return;
        PanelGroup group = null;
        Selectable widget = null;
        UIRect rect = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case PanelGroup g: group ??= g; break;
                case Selectable s: widget ??= s; break;
                case UIRect r: rect ??= r; break;
            }
        }
        if (group != null)
        {
            if (visibleOnly && group.Alpha <= 0f) return;
            // A group that lets touches through also counts as non-interactable for keys.
            interactable &= group.Interactable && group.BlocksRaycasts;
            // Only the first group met on the way down is kept, so nested groups share one focus
            // scope.
            scope ??= group;
        }
        var frame = canvasRoot ? parent : rect != null ? UILayout.Child(parent, rect) : parent;
        var box = frame.CanvasRect;
        if (widget != null && (!visibleOnly || box.Overlaps(clip)))
            _entries.Add(new Entry
            {
                Widget = widget,
                Rect = box,
                Canvas = canvasIndex,
                Scope = scope ?? canvas,
                Interactable = interactable && widget.Interactable,
            });
        // Narrowed after the scroll view itself was added, so only its content is clipped; nested
        // scroll views intersect their viewports.
        if (widget is ScrollView sv) clip = clip.Intersect(sv.ViewportCanvasRect(_screen));
        var children = obj.Pose.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (child.GetComponent<Canvas>() != null) continue;
            Collect(child, frame, false, interactable, clip, scope, canvas, canvasIndex, visibleOnly);
        }
    }
}
