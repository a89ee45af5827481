using System.Collections.Concurrent;

namespace ZT.Platform.Threading;

/// <summary>Work posted from any thread and run on the frame thread when the owner drains it.</summary>
public sealed class FrameQueue
{
    private readonly ConcurrentQueue<Action> _work = new();

    public void Post(Action work) => _work.Enqueue(work);

    /// <summary>Runs what was posted so far; work posted meanwhile waits for the next drain.</summary>
    public void Drain()
    {
        int n = _work.Count;
        for (int i = 0; i < n && _work.TryDequeue(out var work); i++) work();
    }
}
