namespace ZT.Platform.Services;

/// <summary>Runs callbacks one after another on pool threads, never on the caller's: an SDK's own thread.</summary>
/// <remarks>
/// Order is kept: callbacks posted earlier finish before later ones start, as a single SDK thread would.
/// With a <see cref="WorkerClock"/> its delays count the clock's time and the clock waits for it at each frame's end.
/// </remarks>
public sealed class SerialWorker
{
    private readonly object _gate = new();
    private readonly string _name;
    private readonly WorkerClock _clock;
    private Task _tail = Task.CompletedTask;
    private int _unfinished;

    public SerialWorker(string name, WorkerClock clock = null)
    {
        _name = name;
        _clock = clock;
        clock?.Join(this);
    }

    public string Name => _name;

    public void Post(Action callback)
    {
        lock (_gate)
        {
            _unfinished++;
            _tail = _tail.ContinueWith(_ => Run(callback), CancellationToken.None,
                TaskContinuationOptions.RunContinuationsAsynchronously, TaskScheduler.Default);
        }
    }

    /// <summary>Waits until everything posted so far has run, at most <paramref name="timeout"/>; false if it had not.</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task tail;
        lock (_gate) tail = _tail;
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

    /// <summary>Waits until nothing posted is left to run, callbacks posted by callbacks included; true if there was something.</summary>
    internal bool WaitUntilIdle(TimeSpan hangLimit)
    {
        bool waited = false;
        while (true)
        {
            Task tail;
            lock (_gate)
            {
                if (_unfinished == 0) return waited;
                tail = _tail;
            }
            waited = true;
            if (!tail.Wait(hangLimit)) throw new TimeoutException($"{_name}: a callback has not returned for {hangLimit.TotalSeconds} s");
        }
    }

    private void Run(Action callback)
    {
        // a throwing handler must not stop the callbacks after it
        try { callback(); }
        catch (Exception e) { Log.Runtime("{0}: a callback failed: {1}", _name, e); }
        finally { lock (_gate) _unfinished--; }
    }
}
