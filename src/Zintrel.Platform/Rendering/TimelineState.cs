namespace ZT.Platform.Rendering;

/// <summary>Where a <see cref="TimelinePlayer"/> is: stopped (or finished), playing, or paused with its time kept.</summary>
public enum TimelineState
{
    Stopped,
    Playing,
    Paused,
}
