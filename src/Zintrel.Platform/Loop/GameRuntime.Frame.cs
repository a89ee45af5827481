using ZT.Platform.Objects;

namespace ZT.Platform.Loop;

public sealed partial class GameRuntime
{
    private const int MaxPhysicsStepsPerFrame = 4;
    private double _physicsAccumulator;
    private double _lastFrameStart = double.NaN;

    /// <summary>Runs one frame that starts at <paramref name="hostSeconds"/> on the host's clock (a window's seconds since it opened).</summary>
    /// <remarks>
    /// A frame's time is what passed since the previous frame began: the first frame has none, so setting up the
    /// window and the game never counts as play (the loading wait would end early); a stall counts up to the clock's cap.
    /// </remarks>
    public void FrameAt(double hostSeconds)
    {
        // in whole microseconds, as a replay keeps a frame's time: the run re-simulates from exactly what it played
        float delta = double.IsNaN(_lastFrameStart) ? 0f : (float)(Math.Round((hostSeconds - _lastFrameStart) * 1e6) / 1e6);
        _lastFrameStart = hostSeconds;
        Frame(delta);
    }

    /// <summary>Physics time not yet stepped; a replay starts its run with what the run had.</summary>
    internal double PhysicsAccumulator { get => _physicsAccumulator; set => _physicsAccumulator = value; }

    /// <summary>Sees each frame's input snapshot and delta as the game will (the replay recorder).</summary>
    public Replay.IFrameObserver FrameObserver { get; set; }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds through every step of the loop.</summary>
    public void Frame(float unscaledDelta)
    {
        MakeCurrent();

        // 1. input snapshot
        Input.BeginFrame();
        InputSource?.Poll(Input, Clock.FrameCount + 1);
        FrameObserver?.Observe(Input, unscaledDelta);
        UI.Update(this);

        // 2. frame time
        Clock.Advance(unscaledDelta);

        // 3. fixed physics steps
        _physicsAccumulator += Clock.Delta;
        int steps = 0;
        while (_physicsAccumulator >= GameTime.FixedDelta - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            Physics.Step(GameTime.FixedDelta);
            _physicsAccumulator -= GameTime.FixedDelta;
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame && _physicsAccumulator > GameTime.FixedDelta)
            _physicsAccumulator = 0; // too far behind: drop the backlog rather than spiral

        // 4. first-frame steps of components activated since the last frame
        RunFirstFrames();

        // 5. per-frame steps in activation order, then the tweens
        int n = _frameList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _frameList[i];
            if (c != null && c.Live && c.FirstFrameDone) c.CallFrame();
        }
        Tweens.Update(Clock.Delta);

        // 6. timed routines
        Routines.Resume();

        // 7. after-all-updates steps
        n = _afterFrameList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _afterFrameList[i];
            if (c != null && c.Live && c.FirstFrameDone) c.CallAfterFrame();
        }

        // 8. released scene changes, then deferred destroys
        Scenes.CompletePending();
        FlushDestroys();
        CompactLists();

        FrameEnded?.Invoke();
    }

    private void RunFirstFrames()
    {
        if (_firstFramePending.Count == 0) return;
        int n = _firstFramePending.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _firstFramePending[i];
            c.FirstFramePending = false;
            if (!c.Live || c.FirstFrameDone) continue;
            c.FirstFrameDone = true;
            c.CallFirstFrame();
        }
        // ones activated during these steps wait for the next frame
        _firstFramePending.RemoveRange(0, n);
    }

    private void FlushDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    private void CompactLists()
    {
        if (_frameListDirty) { Compact(_frameList, frame: true); _frameListDirty = false; }
        if (_afterFrameListDirty) { Compact(_afterFrameList, frame: false); _afterFrameListDirty = false; }
    }

    private static void Compact(List<Component> list, bool frame)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            if (frame) c.FrameSlot = w; else c.AfterFrameSlot = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }
}
