using System.Numerics;
using ZT.Platform.Objects;

namespace ZT.Platform.Tweens;

/// <summary>One tween or delayed call of the engine; options are set right after starting it.</summary>
/// <remarks>
/// The engine reuses records: this one is valid only until it finishes or is cancelled. Keep the
/// <see cref="Id"/>, not the record; an old id is ignored even once its record runs another tween.
/// </remarks>
public sealed class Tween
{
    internal Tween() { }

    /// <summary>Never 0 and never reused within a run.</summary>
    public int Id { get; private set; }

    internal TweenKind Kind;
    internal float Delay;
    internal float Duration;
    internal float Elapsed;
    internal Ease Ease;
    internal bool Started;
    internal bool Paused;
    internal bool Finished;
    internal long CreatedFrame;
    internal SceneObject Owner;         // null: the engine's own, ended by nothing but itself

    internal Action Begin;              // captures the start value once the delay has passed
    internal Action<float> Apply;       // eased progress 0..1
    internal Action<float> OnUpdateValue;
    internal Action OnCompleteAction;
    internal Func<float> CurrentValue;  // for value tweens, what on-update receives

    // scale tweens keep their target here instead of in closures, so starting one allocates nothing
    internal Pose ScalePose;
    internal Vector3 ScaleFrom;
    internal Vector3 ScaleTo;
    internal bool ScaleFromGiven;

    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetOnUpdate(Action<float> onUpdate) { OnUpdateValue = onUpdate; return this; }
    public Tween SetOnComplete(Action onComplete) { OnCompleteAction = onComplete; return this; }

    public bool IsPaused => Paused;
    public bool IsFinished => Finished;

    /// <summary>Clears everything a previous tween left behind and takes a fresh id.</summary>
    internal void Reset(int id, float delay, long frame)
    {
        Id = id;
        Kind = TweenKind.Delegates;
        Delay = MathF.Max(0f, delay);
        Duration = 0f;
        Elapsed = 0f;
        Ease = Ease.OutQuad;
        Started = false;
        Paused = false;
        Finished = false;
        CreatedFrame = frame;
        DropReferences();
        ScaleFrom = default;
        ScaleTo = default;
        ScaleFromGiven = false;
    }

    /// <summary>Lets go of callbacks and targets while the record waits in the pool.</summary>
    internal void DropReferences()
    {
        Begin = null;
        Apply = null;
        OnUpdateValue = null;
        OnCompleteAction = null;
        CurrentValue = null;
        ScalePose = null;
        Owner = null;
    }

    internal void Start()
    {
        if (Kind == TweenKind.Scale)
        {
            if (!ScaleFromGiven) ScaleFrom = ScalePose.LocalScale;
        }
        else Begin?.Invoke();
    }

    internal void Set(float eased)
    {
        if (Kind == TweenKind.Scale)
        {
            if (!ScalePose.Object.IsDestroyed) ScalePose.LocalScale = Vector3.Lerp(ScaleFrom, ScaleTo, eased);
        }
        else Apply?.Invoke(eased);
    }
}
