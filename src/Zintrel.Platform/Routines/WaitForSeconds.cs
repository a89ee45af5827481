namespace ZT.Platform.Routines;

/// <summary>A wait of game seconds; one instance can be yielded again and again.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }

    public float Seconds { get; }
}
