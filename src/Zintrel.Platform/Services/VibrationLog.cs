using ZT.Platform.Diagnostics;

namespace ZT.Platform.Services;

/// <summary>Vibrations the game asked for: the desktop has no vibrator, so the host records them.</summary>
/// <remarks>Only the latest <see cref="Kept"/> stay (and a count of all): a session of thousands of runs must not grow.</remarks>
public sealed class VibrationLog
{
    public const int Kept = 256;

    private readonly Queue<long> _durations = new();
    private int _count;

    /// <summary>The latest durations asked for, oldest first.</summary>
    public IReadOnlyList<long> Durations { get { lock (_durations) return _durations.ToArray(); } }

    /// <summary>Vibrations asked for so far, the ones no longer kept included.</summary>
    public int Count { get { lock (_durations) return _count; } }

    public void Vibrate(long milliseconds)
    {
        lock (_durations)
        {
            _count++;
            if (_durations.Count == Kept) _durations.Dequeue();
            _durations.Enqueue(milliseconds);
        }
        Log.Device("vibrate {0} ms", milliseconds);
    }
}
