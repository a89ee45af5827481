namespace ZT.Platform.Tweens;

/// <summary>One tween or delayed call of the engine; options are set right after starting it.</summary>
public sealed class Tween
{
    internal Tween(int id) { Id = id; }

    /// <summary>Never 0 and never reused within a run.</summary>
    public int Id { get; }

    internal float Delay;
    internal float Duration;
    internal float Elapsed;
    internal Ease Ease = Ease.OutQuad;
    internal bool Started;
    internal bool Paused;
    internal bool Finished;
    internal long CreatedFrame;

    internal Action Begin;              // captures the start value once the delay has passed
    internal Action<float> Apply;       // eased progress 0..1
    internal Action<float> OnUpdateValue;
    internal Action OnCompleteAction;
    internal Func<float> CurrentValue;  // for value tweens, what on-update receives

    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetOnUpdate(Action<float> onUpdate) { OnUpdateValue = onUpdate; return this; }
    public Tween SetOnComplete(Action onComplete) { OnCompleteAction = onComplete; return this; }

    public bool IsPaused => Paused;
    public bool IsFinished => Finished;
}
