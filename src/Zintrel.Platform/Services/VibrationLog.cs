namespace ZT.Platform.Services;

/// <summary>Vibrations the game asked for: the desktop has no vibrator, so the host records them.</summary>
public sealed class VibrationLog
{
    private readonly List<long> _durations = new();

    public IReadOnlyList<long> Durations { get { lock (_durations) return _durations.ToArray(); } }

    public void Vibrate(long milliseconds)
    {
        lock (_durations) _durations.Add(milliseconds);
        Log.Device("vibrate {0} ms", milliseconds);
    }
}
