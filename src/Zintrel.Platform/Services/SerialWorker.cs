namespace ZT.Platform.Services;

/// <summary>Runs callbacks one after another on pool threads, never on the caller's: an SDK's own thread.</summary>
/// <remarks>
/// Order is kept: callbacks posted earlier finish before later ones start, as a single SDK thread would.
/// With a <see cref="WorkerClock"/> what is posted waits for the clock to settle, which runs it (still on the
/// pool) while the frame thread waits, and delays count the clock's time.
/// </remarks>
public sealed class SerialWorker
{
    private readonly object _gate = new();
    private readonly string _name;
    private readonly WorkerClock _clock;
    private readonly List<Action> _held = new();
    private Task _tail = Task.CompletedTask;
    private int _unfinished;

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
            if (_clock != null) _held.Add(callback);
            else Chain(callback);
        }
    }

    /// <summary>Waits until everything posted so far has run, at most <paramref name="timeout"/>; false if it had not.</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task tail;
        lock (_gate)
        {
            ReleaseHeld();
            tail = _tail;
        }
        return tail.Wait(timeout);
    }

    /// <summary>Posts <paramref name="callback"/> once <paramref name="delay"/> has passed (on the clock, with one).</summary>
    public void PostAfter(TimeSpan delay, Action callback)
    {
        if (delay <= TimeSpan.Zero) { Post(callback); return; }
        if (_clock != null) { _clock.Schedule(this, delay, callback); return; }
        Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            Post(callback);
        });
    }

    /// <summary>Runs what is held and waits until nothing is left to run, however long that takes; true if there was something.</summary>
    /// <remarks>What its callbacks post to it runs too; what they post to another worker with a clock waits for that one.</remarks>
    internal bool RunHeld(TimeSpan hangLimit)
    {
        bool ran = false;
        while (true)
        {
            Task tail;
            lock (_gate)
            {
                if (_held.Count > 0) { ReleaseHeld(); ran = true; }
                if (_unfinished == 0) return ran;
                tail = _tail;
            }
            ran = true;
            if (!tail.Wait(hangLimit)) throw new TimeoutException($"{_name}: a callback has not returned for {hangLimit.TotalSeconds} s");
        }
    }

    private void ReleaseHeld()
    {
        foreach (var callback in _held) Chain(callback);
        _held.Clear();
    }

    private void Chain(Action callback)
    {
        _unfinished++;
        _tail = _tail.ContinueWith(_ => Run(callback), CancellationToken.None,
            TaskContinuationOptions.RunContinuationsAsynchronously, TaskScheduler.Default);
    }

    private void Run(Action callback)
    {
        // a throwing handler must not stop the callbacks after it
        try { callback(); }
        catch (Exception e) { Log.Runtime("{0}: a callback failed: {1}", _name, e); }
        finally { lock (_gate) _unfinished--; }
    }
}
