namespace ZT.Platform.Rendering;

/// <summary>One animated value of a <see cref="TimelinePlayer"/>, evaluated at a time in seconds.</summary>
public abstract class TimelineTrack
{
    public string Name;

    protected TimelineTrack(string name) { Name = name; }

    /// <summary>Time of the last key (0 when there are none).</summary>
    public abstract float EndTime { get; }

    /// <summary>Samples the track at <paramref name="time"/> and hands the value to its listener.</summary>
    public abstract void Evaluate(float time);
}
