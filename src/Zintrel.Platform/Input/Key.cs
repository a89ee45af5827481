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
    // the rest of the letters and the digits, for keys a player binds themselves
    B, C, E, F, G, H, I, J, K, L, M, N, O, Q, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Count,
}
