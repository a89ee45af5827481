using System.Numerics;

namespace ZT.Platform.Input;

/// <summary>The input snapshot of one frame: touches, keys, gamepad, pointer and window focus.</summary>
public sealed class InputState
{
    public const int MaxTouches = 10;

    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly bool[] _keyDown = new bool[(int)Key.Count];
    private readonly bool[] _keyPressed = new bool[(int)Key.Count];
    private readonly bool[] _keyReleased = new bool[(int)Key.Count];
    private readonly bool[] _padPressed = new bool[(int)PadButton.Count];
    private readonly bool[] _padDown = new bool[(int)PadButton.Count];

    public int TouchCount { get; private set; }

    /// <summary>Screen size in pixels (the window's render size).</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    /// <summary>Where the mouse is (origin bottom left), for hover; null when no pointer.</summary>
    public Vector2? Pointer { get; set; }

    public float ScrollDelta { get; set; }

    /// <summary>True in the frame in which the window lost focus.</summary>
    public bool FocusLost { get; set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    public bool GetKey(Key k) => _keyDown[(int)k];
    public bool GetKeyDown(Key k) => _keyPressed[(int)k];
    public bool GetKeyUp(Key k) => _keyReleased[(int)k];
    public bool GetButtonDown(PadButton b) => _padPressed[(int)b];
    public bool GetButton(PadButton b) => _padDown[(int)b];

    /// <summary>Keys are cleared by the source each frame it writes; touches and edges always reset.</summary>
    internal void BeginFrame()
    {
        TouchCount = 0;
        Array.Clear(_keyPressed);
        Array.Clear(_keyReleased);
        Array.Clear(_padPressed);
        ScrollDelta = 0;
        FocusLost = false;
    }

    public void AddTouch(Touch t)
    {
        if (TouchCount < MaxTouches) _touches[TouchCount++] = t;
    }

    public void SetKey(Key k, bool down)
    {
        int i = (int)k;
        if (down && !_keyDown[i]) _keyPressed[i] = true;
        if (!down && _keyDown[i]) _keyReleased[i] = true;
        _keyDown[i] = down;
    }

    /// <summary>A press and release within one frame (scripted input): pressed and released edges both set.</summary>
    public void TapKey(Key k)
    {
        _keyPressed[(int)k] = true;
        _keyReleased[(int)k] = true;
    }

    public void SetPadButton(PadButton b, bool down)
    {
        int i = (int)b;
        if (down && !_padDown[i]) _padPressed[i] = true;
        _padDown[i] = down;
    }

    public void TapPadButton(PadButton b) => _padPressed[(int)b] = true;

    // replays keep keys and buttons as bit sets: every set fits in 32 bits
    internal uint KeysDown => Bits(_keyDown);
    internal uint KeysPressed => Bits(_keyPressed);
    internal uint KeysReleased => Bits(_keyReleased);
    internal uint PadDown => Bits(_padDown);
    internal uint PadPressed => Bits(_padPressed);

    /// <summary>Puts back keys and buttons exactly as a recorded frame saw them, edges included.</summary>
    internal void RestoreBits(uint down, uint pressed, uint released, uint padDown, uint padPressed)
    {
        FromBits(_keyDown, down);
        FromBits(_keyPressed, pressed);
        FromBits(_keyReleased, released);
        FromBits(_padDown, padDown);
        FromBits(_padPressed, padPressed);
    }

    private static uint Bits(bool[] set)
    {
        uint bits = 0;
        for (int i = 0; i < set.Length; i++) if (set[i]) bits |= 1u << i;
        return bits;
    }

    private static void FromBits(bool[] set, uint bits)
    {
        for (int i = 0; i < set.Length; i++) set[i] = (bits & (1u << i)) != 0;
    }
}
