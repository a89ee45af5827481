using ZT.Platform.Loop;

namespace ZT.Platform.Services;

/// <summary>Work due after seconds of game time, run at the end of the frame in which it falls due.</summary>
/// <remarks>
/// The headless host times its stand-in SDKs with this instead of the wall clock, so a run repeats whatever the
/// machine's speed. Work can be added from any thread; it runs on the frame thread, in the order it falls due.
/// A frame in which nothing falls due allocates nothing, and neither does repeating work.
/// </remarks>
public sealed class GameTimeSchedule
{
    private struct Entry
    {
        public double Due;
        public double Period; // 0: once
        public long Order;
        public Action Work;
    }

    private static readonly IComparer<Entry> DueFirst = Comparer<Entry>.Create(static (a, b) =>
        a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));

    private readonly object _gate = new();
    private readonly FrameClock _clock;
    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _due = new(); // frame thread only
    private long _added;

    public GameTimeSchedule(GameRuntime runtime)
    {
        _clock = runtime.Clock;
        runtime.FrameEnded += RunDue;
    }

    /// <summary>Runs <paramref name="work"/> once, at the end of the frame in which <paramref name="seconds"/> of game time have passed.</summary>
    public void After(double seconds, Action work) => Add(seconds, 0, work);

    /// <summary>Runs <paramref name="work"/> every <paramref name="seconds"/> of game time from now on.</summary>
    public void Every(double seconds, Action work)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), "a period of game time must be positive");
        Add(seconds, seconds, work);
    }

    private void Add(double seconds, double period, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate) _pending.Add(new Entry { Due = _clock.Time + Math.Max(0, seconds), Period = period, Order = _added++, Work = work });
    }

    private void RunDue()
    {
        lock (_gate)
        {
            if (_pending.Count == 0) return;
            // frame times summed in doubles fall a hair short of round periods
            double now = _clock.Time + 1e-9;
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                var e = _pending[i];
                if (e.Due > now) continue;
                _due.Add(e);
                if (e.Period > 0)
                {
                    e.Due += e.Period;
                    _pending[i] = e;
                }
                else _pending.RemoveAt(i);
            }
        }
        if (_due.Count == 0) return;
        if (_due.Count > 1) _due.Sort(DueFirst);
        try
        {
            for (int i = 0; i < _due.Count; i++) _due[i].Work();
        }
        finally { _due.Clear(); }
    }
}
