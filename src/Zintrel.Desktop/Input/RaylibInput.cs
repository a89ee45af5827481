using System.Numerics;
using Raylib_cs;
using ZT.Platform.Input;

namespace ZT.Desktop.Input;

/// <summary>The real devices: mouse as finger 0, touch points, keyboard, gamepad 0, wheel and window focus.</summary>
/// <remarks>Positions are turned to the game's screen space here: render pixels, origin bottom left, y up.</remarks>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private const int Gamepad = 0;

    private static readonly (KeyboardKey Device, Key Game)[] KeyMap =
    {
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D), (KeyboardKey.P, Key.P),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C), (KeyboardKey.E, Key.E), (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G),
        (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J), (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L),
        (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O), (KeyboardKey.Q, Key.Q), (KeyboardKey.R, Key.R),
        (KeyboardKey.T, Key.T), (KeyboardKey.U, Key.U), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.Y, Key.Y),
        (KeyboardKey.Z, Key.Z),
        (KeyboardKey.Zero, Key.Digit0), (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6), (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8), (KeyboardKey.Nine, Key.Digit9),
    };

    private static readonly (GamepadButton Device, PadButton Game)[] PadMap =
    {
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
    };

    private readonly TouchTracker _touches = new();
    private readonly bool[] _queuedPress = new bool[KeyMap.Length];
    private X11ClickWatcher _clicks;
    private bool _clicksTried;
    private bool _releasedLastFrame;
    private bool _mouseHeld;
    private Vector2 _mouseLast;
    private bool _wasFocused = true;
    private Vector2 _size;
    private Vector2 _toRender;

    public void Poll(InputState state, long frame)
    {
        MeasureScreen(state);
        PollFingers(state);
        state.Pointer = Raylib.IsCursorOnScreen() ? ToGame(Raylib.GetMousePosition()) : null;
        state.ScrollDelta = Raylib.GetMouseWheelMove();
        PollKeys(state);
        PollPad(state);

        // only the moment of losing focus counts: the game pauses once and then keeps running behind
        bool focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused) state.FocusLost = true;
        _wasFocused = focused;
    }

    private void MeasureScreen(InputState state)
    {
        _size = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var logical = new Vector2(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        // mouse and touch come in window units, which differ from render pixels on scaled displays
        _toRender = _size / logical;
        state.ScreenSize = _size;
    }

    private Vector2 ToGame(Vector2 window)
    {
        var p = window * _toRender;
        return new Vector2(p.X, _size.Y - p.Y);
    }

    private void PollFingers(InputState state)
    {
        // drained every frame, so an old release never counts later
        int rawReleases = DrainRawReleases();
        int count = Raylib.GetTouchPointCount();
        if (count > 0 || _touches.Any)
        {
            // real touch points win; a mouse finger in progress is dropped rather than mixed in
            _mouseHeld = false;
            _touches.Begin();
            for (int i = 0; i < count; i++) _touches.Add(state, Raylib.GetTouchPointId(i), ToGame(Raylib.GetTouchPosition(i)));
            _touches.End(state);
            if (count > 0) return;
        }
        PollMouseFinger(state, rawReleases);
    }

    private void PollMouseFinger(InputState state, int rawReleases)
    {
        var position = ToGame(Raylib.GetMousePosition());
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left) || IsQuickClick(rawReleases, down);
        _releasedLastFrame = false;
        if (!_mouseHeld && (down || pressed))
        {
            // a click shorter than a frame begins now and ends next frame
            _mouseHeld = true;
            state.AddTouch(new Touch { FingerId = 0, Phase = TouchPhase.Began, Position = position });
        }
        else if (_mouseHeld && down)
        {
            var delta = position - _mouseLast;
            var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            state.AddTouch(new Touch { FingerId = 0, Phase = phase, Position = position, DeltaPosition = delta });
        }
        else if (_mouseHeld)
        {
            _mouseHeld = false;
            _releasedLastFrame = true;
            state.AddTouch(new Touch { FingerId = 0, Phase = TouchPhase.Ended, Position = position, DeltaPosition = position - _mouseLast });
        }
        _mouseLast = position;
    }

    private void PollKeys(InputState state)
    {
        // a press and release between two frames leaves the key up; only raylib's press queue remembers it
        Array.Clear(_queuedPress);
        for (int raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
        {
            var pressed = (KeyboardKey)raw == KeyboardKey.KpEnter ? KeyboardKey.Enter : (KeyboardKey)raw;
            for (int i = 0; i < KeyMap.Length; i++)
                if (KeyMap[i].Device == pressed) _queuedPress[i] = true;
        }
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (device, game) = KeyMap[i];
            bool down = Raylib.IsKeyDown(device) || (game == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter));
            if (!down && _queuedPress[i]) state.TapKey(game);
            state.SetKey(game, down);
        }
    }

    private int DrainRawReleases()
    {
        if (!_clicksTried)
        {
            _clicksTried = true;
            _clicks = X11ClickWatcher.TryStart();
        }
        return _clicks?.DrainReleases() ?? 0;
    }

    /// <summary>A release the window system saw that raylib's frame states never showed: a click within one frame.</summary>
    private bool IsQuickClick(int rawReleases, bool down)
    {
        if (rawReleases == 0 || down || _mouseHeld || _releasedLastFrame) return false;
        // raw events are screen-wide: only ours when we have focus and the cursor
        return Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
    }

    public void Dispose()
    {
        _clicks?.Dispose();
        _clicks = null;
    }

    private static void PollPad(InputState state)
    {
        bool available = Raylib.IsGamepadAvailable(Gamepad);
        foreach (var (device, game) in PadMap)
            state.SetPadButton(game, available && Raylib.IsGamepadButtonDown(Gamepad, device));
    }
}
