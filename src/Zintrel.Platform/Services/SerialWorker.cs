namespace ZT.Platform.Services;

/// <summary>Runs callbacks one after another on pool threads, never on the caller's: an SDK's own thread.</summary>
/// <remarks>Order is kept: callbacks posted earlier finish before later ones start, as a single SDK thread would.</remarks>
public sealed class SerialWorker
{
    private readonly object _gate = new();
    private readonly string _name;
    private Task _tail = Task.CompletedTask;
    private readonly List<Action> _held;

    /// <param name="heldUntilReleased">Callbacks wait for <see cref="Release"/> before they run (a host that
    /// repeats frame for frame runs them between frames).</param>
    public SerialWorker(string name, bool heldUntilReleased = false)
    {
        _name = name;
        _held = heldUntilReleased ? new List<Action>() : null;
    }

    public void Post(Action callback)
    {
        lock (_gate)
        {
            if (_held != null) { _held.Add(callback); return; }
            Chain(callback);
        }
    }

    /// <summary>Lets the callbacks held so far run, in the order they were posted.</summary>
    public void Release()
    {
        lock (_gate)
        {
            if (_held == null) return;
            foreach (var callback in _held) Chain(callback);
            _held.Clear();
        }
    }

    private void Chain(Action callback) =>
        _tail = _tail.ContinueWith(_ => Run(callback), CancellationToken.None,
            TaskContinuationOptions.RunContinuationsAsynchronously, TaskScheduler.Default);

    /// <summary>Waits until everything posted so far has run, at most <paramref name="timeout"/>; false if it had not.</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task tail;
        lock (_gate) tail = _tail;
        return tail.Wait(timeout);
    }

    /// <summary>Posts <paramref name="callback"/> once <paramref name="delay"/> has passed.</summary>
    public void PostAfter(TimeSpan delay, Action callback)
    {
        if (delay <= TimeSpan.Zero) { Post(callback); return; }
        Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            Post(callback);
        });
    }

    private void Run(Action callback)
    {
        // a throwing handler must not stop the callbacks after it
        try { callback(); }
        catch (Exception e) { Log.Runtime("{0}: a callback failed: {1}", _name, e); }
    }
}
