namespace ZT.Platform.UI;

/// <summary>What a widget looks like right now.</summary>
public enum SelectionState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
