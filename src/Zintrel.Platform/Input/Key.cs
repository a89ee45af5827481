namespace ZT.Platform.Input;

/// <summary>Keyboard keys the game and the widgets read.</summary>
public enum Key
{
    None,
    Up, Down, Left, Right,
    W, A, S, D, P,
    Escape, Enter, Space, Tab, Backspace,
    LeftShift, RightShift, LeftAlt, RightAlt,
    F3, F11,
    Count,
}
