namespace ZT.Platform.Input;

/// <summary>Gamepad buttons the game reads.</summary>
public enum PadButton
{
    DpadUp, DpadDown, DpadLeft, DpadRight,
    South, East, West, North,
    Start, Select,
    Count,
}
