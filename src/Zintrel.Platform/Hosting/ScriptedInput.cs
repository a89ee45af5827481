using System.Numerics;
using ZT.Platform.Input;

namespace ZT.Platform.Hosting;

/// <summary>Input from a script: taps, swipes, key and button presses queued frame by frame.</summary>
/// <remarks>Screen coordinates have their origin at the bottom left, y up, like real touches.</remarks>
public sealed class ScriptedInput : IInputSource
{
    /// <summary>One frame of scripted input; a struct so that steering presses allocate nothing.</summary>
    private struct ScriptFrame
    {
        public Action<InputState> Custom;
        public bool HasTouch;
        public Touch Touch;
        public Key Key;
        public bool KeyDown;
        public bool HasButton;
        public PadButton Button;
        public bool ButtonDown;
    }

    private readonly Queue<ScriptFrame> _frames = new();
    private readonly object _gate = new();

    /// <summary>Another source polled first (the real devices); the script adds on top.</summary>
    public IInputSource Inner { get; set; }

    public int Pending { get { lock (_gate) return _frames.Count; } }

    public void Poll(InputState state, long frame)
    {
        Inner?.Poll(state, frame);
        ScriptFrame next;
        lock (_gate)
        {
            if (_frames.Count == 0) return;
            next = _frames.Dequeue();
        }
        next.Custom?.Invoke(state);
        if (next.HasTouch) state.AddTouch(next.Touch);
        if (next.Key != Key.None) state.SetKey(next.Key, next.KeyDown);
        if (next.HasButton) state.SetPadButton(next.Button, next.ButtonDown);
    }

    /// <summary>Queues one frame's worth of input after whatever is queued already.</summary>
    public void Enqueue(Action<InputState> frame) => Push(new ScriptFrame { Custom = frame });

    public void Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Push(default);
    }

    private void Push(ScriptFrame f)
    {
        lock (_gate) _frames.Enqueue(f);
    }

    private void PushTouch(TouchPhase phase, Vector2 position, Vector2 delta = default) =>
        Push(new ScriptFrame { HasTouch = true, Touch = new Touch { FingerId = 0, Phase = phase, Position = position, DeltaPosition = delta } });

    public void Tap(Vector2 position)
    {
        PushTouch(TouchPhase.Began, position);
        PushTouch(TouchPhase.Ended, position);
    }

    /// <summary>A finger down at <paramref name="from"/>, moving over <paramref name="frames"/> frames, up at <paramref name="to"/>.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames = 3)
    {
        frames = Math.Max(1, frames);
        PushTouch(TouchPhase.Began, from);
        var last = from;
        for (int i = 1; i < frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            var d = p - last;
            last = p;
            PushTouch(TouchPhase.Moved, p, d);
        }
        var end = to - last;
        PushTouch(TouchPhase.Ended, to, end);
    }

    public void PressKey(Key key)
    {
        Push(new ScriptFrame { Key = key, KeyDown = true });
        Push(new ScriptFrame { Key = key, KeyDown = false });
    }

    public void PressButton(PadButton button)
    {
        Push(new ScriptFrame { HasButton = true, Button = button, ButtonDown = true });
        Push(new ScriptFrame { HasButton = true, Button = button, ButtonDown = false });
    }
}
