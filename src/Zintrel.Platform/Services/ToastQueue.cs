namespace ZT.Platform.Services;

/// <summary>Toast messages shown one after another at the bottom of the screen, each for 3.5 s of real time.</summary>
/// <remarks>
/// Thread-safe: SDK callbacks show toasts from their own threads. The history keeps the latest
/// <see cref="Kept"/> toasts, and a host that never shows them (headless) finds at most <see cref="MaxWaiting"/>
/// waiting: a long session must not grow.
/// </remarks>
public sealed class ToastQueue
{
    public const double ShowSeconds = 3.5;
    public const int Kept = 256;
    // behind this many a toast would come up minutes late, when it no longer means anything
    public const int MaxWaiting = 16;

    private readonly object _gate = new();
    private readonly Queue<string> _waiting = new();
    private readonly Queue<string> _history = new();
    private int _count;
    private string _current;
    private double _currentEnds;

    /// <summary>The latest toasts asked for, oldest first (what a test or a headless run reads).</summary>
    public IReadOnlyList<string> History { get { lock (_gate) return _history.ToArray(); } }

    /// <summary>Toasts asked for so far, the ones no longer kept included.</summary>
    public int Count { get { lock (_gate) return _count; } }

    public void Show(string message)
    {
        lock (_gate)
        {
            _count++;
            if (_history.Count == Kept) _history.Dequeue();
            _history.Enqueue(message ?? "");
            if (_waiting.Count == MaxWaiting) _waiting.Dequeue();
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
