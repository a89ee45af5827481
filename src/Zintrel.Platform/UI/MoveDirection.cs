namespace ZT.Platform.UI;

/// <summary>An arrow key as seen by the focused widget.</summary>
public enum MoveDirection
{
    Left,
    Right,
    Up,
    Down,
}
