namespace ZT.Platform.Services;

/// <summary>Toast messages shown one after another at the bottom of the screen, each for 3.5 s of real time.</summary>
/// <remarks>Thread-safe: SDK callbacks show toasts from their own threads.</remarks>
public sealed class ToastQueue
{
    public const double ShowSeconds = 3.5;

    private readonly object _gate = new();
    private readonly Queue<string> _waiting = new();
    private readonly List<string> _history = new();
    private string _current;
    private double _currentEnds;

    /// <summary>Every toast asked for, in order (what a test or a headless run reads).</summary>
    public IReadOnlyList<string> History { get { lock (_gate) return _history.ToArray(); } }

    public void Show(string message)
    {
        lock (_gate)
        {
            _history.Add(message ?? "");
            _waiting.Enqueue(message ?? "");
        }
    }

    /// <summary>The toast on screen at real time <paramref name="now"/>, or null; advances the queue.</summary>
    public string Current(double now)
    {
        lock (_gate)
        {
            if (_current != null && now >= _currentEnds) _current = null;
            if (_current == null && _waiting.Count > 0)
            {
                _current = _waiting.Dequeue();
                _currentEnds = now + ShowSeconds;
            }
            return _current;
        }
    }

    /// <summary>Seconds the current toast has been shown (for its fade), given <see cref="Current"/> returned it.</summary>
    public double Age(double now)
    {
        lock (_gate) return _current == null ? 0 : ShowSeconds - (_currentEnds - now);
    }
}
