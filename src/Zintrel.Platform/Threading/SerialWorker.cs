using ZT.Platform.Diagnostics;

namespace ZT.Platform.Threading;

/// <summary>Runs callbacks one after another on pool threads, never on the caller's: an SDK's own thread.</summary>
/// <remarks>
/// Order is kept: callbacks posted earlier finish before later ones start, as a single SDK thread would.
/// With a <see cref="WorkerClock"/> what is posted waits for the clock to settle, which runs it (still on the
/// pool) while the frame thread waits, and delays count the clock's time. A callback runs in the execution context
/// it was posted from, so it sees the poster's runtime and log (<see cref="Loop.GameRuntime.Current"/>).
/// </remarks>
public sealed class SerialWorker : IThreadPoolWorkItem
{
    private readonly object _gate = new();
    private readonly string _name;
    private readonly WorkerClock _clock;
    private Task _tail = Task.CompletedTask;

    // with a clock: what was posted since the last round, and the round a pool thread is running
    private List<Posted> _held = new();
    private List<Posted> _round = new();
    // the frame thread waits for a round that is usually done within microseconds: spin before sleeping, so it
    // is not put to sleep and woken again for each (the headless host settles a round every game second or so)
    private readonly ManualResetEventSlim _roundDone = new(true, spinCount: 2047);

    public SerialWorker(string name, WorkerClock clock = null)
    {
        _name = name;
        _clock = clock;
        clock?.Join(this);
    }

    public void Post(Action callback)
    {
        lock (_gate)
        {
            if (_clock != null) _held.Add(new Posted(callback, ExecutionContext.Capture()));
            else Chain(callback);
        }
    }

    // apart from Post, so the closure is made only here: a clock's worker posts without garbage
    private void Chain(Action callback) =>
        _tail = _tail.ContinueWith(_ => Run(callback), CancellationToken.None,
            TaskContinuationOptions.RunContinuationsAsynchronously, TaskScheduler.Default);

    /// <summary>Waits until everything posted so far has run, at most <paramref name="timeout"/>; false if it had not.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (_clock != null)
        {
            try { RunHeld(timeout); return true; }
            catch (TimeoutException) { return false; }
        }
        Task tail;
        lock (_gate) tail = _tail;
        return tail.Wait(timeout);
    }

    /// <summary>Posts <paramref name="callback"/> once <paramref name="delay"/> has passed (on the clock, with one).</summary>
    public void PostAfter(TimeSpan delay, Action callback)
    {
        if (delay <= TimeSpan.Zero) { Post(callback); return; }
        if (_clock != null) _clock.Schedule(this, delay, callback);
        else PostOnTheWallClock(delay, callback);
    }

    private void PostOnTheWallClock(TimeSpan delay, Action callback) => Task.Run(async () =>
    {
        await Task.Delay(delay).ConfigureAwait(false);
        Post(callback);
    });

    /// <summary>
    /// Runs what a clock's worker holds, in rounds on a pool thread, until nothing is held; true if anything ran.
    /// What its callbacks post to it runs in the next round; what they post to another worker waits for that one.
    /// </summary>
    /// <remarks>The frame thread only waits here: it allocates nothing, so a quiet frame stays free of garbage.</remarks>
    internal bool RunHeld(TimeSpan hangLimit)
    {
        bool ran = false;
        while (true)
        {
            lock (_gate)
            {
                if (_held.Count == 0) return ran;
                (_held, _round) = (_round, _held);
            }
            ran = true;
            _roundDone.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            if (!_roundDone.Wait(hangLimit)) throw new TimeoutException($"{_name}: a callback has not returned for {hangLimit.TotalSeconds} s");
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        foreach (var posted in _round)
        {
            if (posted.Context == null) Run(posted.Callback);
            else
            {
                _running = posted.Callback;
                ExecutionContext.Run(posted.Context, RunRunning, this);
            }
        }
        _round.Clear();
        _roundDone.Set();
    }

    private readonly record struct Posted(Action Callback, ExecutionContext Context);

    // the work item is queued without a context of its own: each callback gets back the one it was posted from
    private static readonly ContextCallback RunRunning = static worker => ((SerialWorker)worker).Run(((SerialWorker)worker)._running);
    private Action _running; // only the round's pool thread

    private void Run(Action callback)
    {
        // a throwing handler must not stop the callbacks after it
        try { callback(); }
        catch (Exception e) { Log.Runtime("{0}: a callback failed: {1}", _name, e); }
    }
}
