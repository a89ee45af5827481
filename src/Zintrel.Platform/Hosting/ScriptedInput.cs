using System.Numerics;
using ZT.Platform.Input;

namespace ZT.Platform.Hosting;

/// <summary>Input from a script: taps, swipes, key and button presses queued frame by frame.</summary>
/// <remarks>Screen coordinates have their origin at the bottom left, y up, like real touches.</remarks>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _frames = new();
    private readonly object _gate = new();

    /// <summary>Another source polled first (the real devices); the script adds on top.</summary>
    public IInputSource Inner { get; set; }

    public int Pending { get { lock (_gate) return _frames.Count; } }

    public void Poll(InputState state, long frame)
    {
        Inner?.Poll(state, frame);
        Action<InputState> next = null;
        lock (_gate) if (_frames.Count > 0) next = _frames.Dequeue();
        next?.Invoke(state);
    }

    /// <summary>Queues one frame's worth of input after whatever is queued already.</summary>
    public void Enqueue(Action<InputState> frame)
    {
        lock (_gate) _frames.Enqueue(frame);
    }

    public void Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Enqueue(static _ => { });
    }

    public void Tap(Vector2 position)
    {
        Enqueue(s => s.AddTouch(new Touch { FingerId = 0, Phase = TouchPhase.Began, Position = position }));
        Enqueue(s => s.AddTouch(new Touch { FingerId = 0, Phase = TouchPhase.Ended, Position = position }));
    }

    /// <summary>A finger down at <paramref name="from"/>, moving over <paramref name="frames"/> frames, up at <paramref name="to"/>.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames = 3)
    {
        frames = Math.Max(1, frames);
        Enqueue(s => s.AddTouch(new Touch { FingerId = 0, Phase = TouchPhase.Began, Position = from }));
        var last = from;
        for (int i = 1; i < frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            var d = p - last;
            last = p;
            Enqueue(s => s.AddTouch(new Touch { FingerId = 0, Phase = TouchPhase.Moved, Position = p, DeltaPosition = d }));
        }
        var end = to - last;
        Enqueue(s => s.AddTouch(new Touch { FingerId = 0, Phase = TouchPhase.Ended, Position = to, DeltaPosition = end }));
    }

    public void PressKey(Key key)
    {
        Enqueue(s => s.SetKey(key, true));
        Enqueue(s => s.SetKey(key, false));
    }

    public void PressButton(PadButton button)
    {
        Enqueue(s => s.SetPadButton(button, true));
        Enqueue(s => s.SetPadButton(button, false));
    }
}
