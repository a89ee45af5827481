/*
 * Drives routines written as iterators. Start runs a body at once up to its first wait; Resume
 * then asks Ready about each running routine and steps those whose wait is over. Step keeps nested
 * iterators on the routine's stack and records what the innermost one yielded. Stopping only
 * clears the handle's flag, and the entry leaves the list at the end of a Resume pass.
 */
using System.Collections;
using ZT.Platform.Loop;
using ZT.Platform.Objects;

namespace ZT.Platform.Routines;

/// <summary>Runs component routines: next-frame waits (null), game-time waits, platform-operation waits and nested routines.</summary>
public sealed class RoutineScheduler
{
    private sealed class Routine
    {
        public Component Owner;
        public RoutineHandle Handle;
        public readonly Stack<IEnumerator> Stack = new(2);
        public object Waiting;
        public double ResumeAt;
        public long YieldedFrame;
    }

    private readonly GameRuntime _runtime;
    private readonly List<Routine> _routines = new(32);
    private bool _dirty;

    internal RoutineScheduler(GameRuntime runtime) { _runtime = runtime; }

    public int Count { get { int n = 0; foreach (var r in _routines) if (r.Handle.IsRunning) n++; return n; } }

    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var handle = new RoutineHandle();
        // An owner that is not live gets a handle already stopped and the body never runs; a null
        // owner skips this check.
        if (owner != null && !owner.Live) { handle.IsRunning = false; return handle; }
        var r = new Routine { Owner = owner, Handle = handle };
        r.Stack.Push(body);
        _routines.Add(r);
        Step(r); // runs at once up to its first wait
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle == null || !handle.IsRunning) return;
        handle.IsRunning = false;
        _dirty = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Handle.IsRunning) { r.Handle.IsRunning = false; _dirty = true; }
    }

    internal void Resume()
    {
        int n = _routines.Count;
        // Routines started during this pass land past n; Start has already run them to their first
        // wait, so the next pass checks them first. Removal waits until after the loop, which
        // keeps the indices valid.
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.Handle.IsRunning || !Ready(r)) continue;
            Step(r);
        }
        if (_dirty) { _routines.RemoveAll(r => !r.Handle.IsRunning); _dirty = false; }
    }

    private bool Ready(Routine r)
    {
        switch (r.Waiting)
        {
            // A null yielded in frame 7 is ready from frame 8, even if Resume runs later in frame
            // 7.
            case null: return _runtime.Clock.FrameCount > r.YieldedFrame;
            case WaitForSeconds: return _runtime.Clock.Time >= r.ResumeAt - 1e-9;
            case IPlatformOperation op: return op.IsDone;
            case WaitUntil w: return w.Condition();
            default: return true;
        }
    }

    private void Step(Routine r)
    {
        while (r.Handle.IsRunning)
        {
            var top = r.Stack.Peek();
            if (!top.MoveNext())
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.Handle.IsRunning = false; _dirty = true; return; }
                continue;
            }
            var y = top.Current;
            // A nested iterator starts within this step, and its parent goes on in the step where
            // it ends, so nesting itself costs no frame.
            if (y is IEnumerator nested) { r.Stack.Push(nested); continue; }
            r.Waiting = y;
            r.YieldedFrame = _runtime.Clock.FrameCount;
            if (y is WaitForSeconds w) r.ResumeAt = _runtime.Clock.Time + w.Seconds;
            // an operation already done or a condition already true waits for the next routine step anyway
            return;
        }
    }
}
