using ZT.Platform.Loop;

namespace ZT.Platform.Threading;

/// <summary>
/// Makes the SDKs' worker threads answer in a known frame: their delays count the host's time instead of the
/// machine's, and each frame ends only once every worker has run what it was given by then.
/// </summary>
/// <remarks>
/// The headless host's: a run comes out the same however busy the machine is. The callbacks still run on the
/// workers' own threads, but only while the clock settles. A worker's answer may post to another worker;
/// settling goes on until all are idle.
/// </remarks>
public sealed class WorkerClock
{
    // only a callback that never returns gets near this: a hang turns into an error instead of a frozen run
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(1);

    private readonly object _gate = new();
    private readonly Func<double> _time;
    private SerialWorker[] _workers = Array.Empty<SerialWorker>();
    private readonly List<Timed> _timed = new();
    private readonly List<Timed> _due = new(); // only Settle's
    private double _manualTime;
    private long _order;

    private readonly record struct Timed(double Due, long Order, SerialWorker Worker, Action Callback);

    /// <summary>A clock whose time moves only by <see cref="Advance"/>.</summary>
    public WorkerClock() => _time = () => _manualTime;

    private WorkerClock(Func<double> time) => _time = time;

    /// <summary>A clock on <paramref name="runtime"/>'s unscaled time, settled at the end of each of its frames.</summary>
    /// <remarks>SDKs that drain their own frame queue settle it first as well, so their answers land in the same frame.</remarks>
    public static WorkerClock For(GameRuntime runtime)
    {
        var clock = new WorkerClock(() => runtime.Clock.UnscaledTime);
        runtime.FrameEnded += clock.Settle;
        return clock;
    }

    /// <summary>Seconds on this clock.</summary>
    public double Now => _time();

    /// <summary>Moves a manual clock on and settles.</summary>
    public void Advance(TimeSpan time)
    {
        lock (_gate) _manualTime += time.TotalSeconds;
        Settle();
    }

    internal void Join(SerialWorker worker)
    {
        lock (_gate) _workers = [.. _workers, worker];
    }

    internal void Schedule(SerialWorker worker, TimeSpan delay, Action callback)
    {
        lock (_gate) _timed.Add(new Timed(Now + delay.TotalSeconds, _order++, worker, callback));
    }

    /// <summary>Posts what is due and waits until every worker is idle.</summary>
    /// <remarks>Frame thread; allocates nothing, so it never makes a quiet frame allocate.</remarks>
    public void Settle()
    {
        while (true)
        {
            bool due = PostDue();
            bool busy = false;
            // one worker at a time, so their callbacks never run alongside each other or the frame
            foreach (var w in Volatile.Read(ref _workers)) busy |= w.RunHeld(HangLimit);
            if (!due && !busy) return;
        }
    }

    /// <summary>Posts the timed callbacks whose time has come, the earlier due first and equals in the order asked; false if none had.</summary>
    private bool PostDue()
    {
        lock (_gate)
        {
            if (_timed.Count == 0) return false;
            double now = Now + 1e-9;
            for (int i = _timed.Count - 1; i >= 0; i--)
            {
                if (_timed[i].Due > now) continue;
                _due.Add(_timed[i]);
                _timed.RemoveAt(i);
            }
        }
        if (_due.Count == 0) return false;
        if (_due.Count > 1) _due.Sort(EarlierFirst);
        foreach (var t in _due) t.Worker.Post(t.Callback);
        _due.Clear();
        return true;
    }

    private static readonly Comparison<Timed> EarlierFirst = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);
}
