using System.Numerics;
using ZT.Platform.Objects;

namespace ZT.Platform.Tweens;

/// <summary>Tweens of values, scales, positions and alphas, and delayed calls, tracked by 32-bit ids.</summary>
/// <remarks>
/// Time is the scaled frame time. A tween does not advance in the frame it was started, so a
/// delayed call of 0.5 s fires 0.5 s after the request. Unknown or finished ids are ignored.
/// Finished records go back to a pool, so callers keep ids rather than <see cref="Tween"/>s.
/// </remarks>
public sealed class TweenEngine
{
    // frame times summed in floats fall a hair short of round delays
    private const float Epsilon = 1e-5f;

    private readonly List<Tween> _tweens = new(64);
    private readonly Dictionary<int, Tween> _byId = new(64);
    private readonly Stack<Tween> _free = new(64);
    private int _lastId;
    private readonly Func<long> _frameSource;
    private long _frame;
    private bool _updating;

    /// <param name="frameSource">The loop's frame number; without it each update counts as a frame.</param>
    public TweenEngine(Func<long> frameSource = null) { _frameSource = frameSource; }

    /// <summary>Tweens that exist (running, delayed or paused).</summary>
    public int Count => _byId.Count;

    public Tween DelayedCall(float delay, Action action)
    {
        var t = New(delay);
        t.Duration = 0f;
        t.Ease = Ease.Linear;
        t.OnCompleteAction = action;
        return t;
    }

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>; on-update receives each value.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onUpdate = null)
    {
        var t = New(0f);
        t.Duration = duration;
        float value = from;
        t.Apply = p => value = from + (to - from) * p;
        t.CurrentValue = () => value;
        t.OnUpdateValue = onUpdate;
        return t;
    }

    /// <summary>Tweens any float property; the start value is read when the tween begins (after its delay).</summary>
    public Tween Float(Func<float> get, Action<float> set, float to, float duration, float? from = null)
    {
        var t = New(0f);
        t.Duration = duration;
        float start = 0f;
        t.Begin = () => { start = from ?? get(); };
        t.Apply = p => set(start + (to - start) * p);
        t.CurrentValue = get;
        return t;
    }

    public Tween Vector2(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration, Vector2? from = null)
    {
        var t = New(0f);
        t.Duration = duration;
        Vector2 start = default;
        t.Begin = () => { start = from ?? get(); };
        t.Apply = p => set(System.Numerics.Vector2.Lerp(start, to, p));
        return t;
    }

    public Tween Vector3(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, Vector3? from = null)
    {
        var t = New(0f);
        t.Duration = duration;
        Vector3 start = default;
        t.Begin = () => { start = from ?? get(); };
        t.Apply = p => set(System.Numerics.Vector3.Lerp(start, to, p));
        return t;
    }

    /// <summary>Tweens the local scale of an object's pose, from <paramref name="from"/> if given, else from its scale when the tween begins.</summary>
    /// <remarks>Stops writing once the object is destroyed. Allocates nothing once the pool is warm.</remarks>
    public Tween Scale(Pose pose, Vector3 to, float duration, Vector3? from = null)
    {
        var t = New(0f);
        t.Kind = TweenKind.Scale;
        t.Duration = duration;
        t.ScalePose = pose;
        t.ScaleTo = to;
        t.ScaleFromGiven = from.HasValue;
        t.ScaleFrom = from.GetValueOrDefault();
        return t;
    }

    public bool Exists(int id) => id != 0 && _byId.ContainsKey(id);

    public bool IsPaused(int id) => _byId.TryGetValue(id, out var t) && t.Paused;

    public void Cancel(int id)
    {
        if (id == 0 || !_byId.Remove(id, out var t)) return;
        t.Finished = true;
        // inside an update the loop still holds it; it goes back to the pool once the loop is done
        if (!_updating && _tweens.Remove(t)) Release(t);
    }

    public void Pause(int id)
    {
        if (_byId.TryGetValue(id, out var t)) t.Paused = true;
    }

    public void Resume(int id)
    {
        if (_byId.TryGetValue(id, out var t)) t.Paused = false;
    }

    /// <summary>Pauses every tween that exists now; later tweens run.</summary>
    public void PauseAll()
    {
        foreach (var t in _tweens) if (!t.Finished) t.Paused = true;
    }

    public void ResumeAll()
    {
        foreach (var t in _tweens) if (!t.Finished) t.Paused = false;
    }

    /// <summary>Pauses every tween owned by an object of <paramref name="scene"/>; kept-alive and unowned ones run on.</summary>
    public void PauseAll(Scene scene)
    {
        foreach (var t in _tweens) if (!t.Finished && OwnedIn(t, scene)) t.Paused = true;
    }

    /// <summary>Resumes the paused tweens owned by an object of <paramref name="scene"/>.</summary>
    public void ResumeAll(Scene scene)
    {
        foreach (var t in _tweens) if (!t.Finished && OwnedIn(t, scene)) t.Paused = false;
    }

    /// <summary>Tweens that exist and are owned by an object of <paramref name="scene"/> (diagnostics and leak checks).</summary>
    public int CountIn(Scene scene)
    {
        int n = 0;
        foreach (var t in _tweens) if (!t.Finished && OwnedIn(t, scene)) n++;
        return n;
    }

    /// <summary>Ends, without completing, every tween owned by <paramref name="owner"/>: its owner is gone.</summary>
    public void EndOwnedBy(SceneObject owner)
    {
        if (owner == null || _byId.Count == 0) return;
        bool any = false;
        foreach (var t in _tweens)
        {
            if (t.Finished || t.Owner != owner) continue;
            t.Finished = true;
            _byId.Remove(t.Id);
            any = true;
        }
        if (any && !_updating) RemoveFinished();
    }

    /// <summary>This engine with <paramref name="owner"/> as the owner of what is started through it.</summary>
    public TweenScope For(SceneObject owner) => new(this, owner);

    internal void SetOwner(Tween t, SceneObject owner) => t.Owner = owner;

    private static bool OwnedIn(Tween t, Scene scene) => t.Owner != null && t.Owner.Scene == scene && !t.Owner.IsDestroyed;

    public void CancelAll()
    {
        foreach (var t in _tweens) t.Finished = true;
        _byId.Clear();
        if (!_updating) RemoveFinished();
    }

    /// <summary>Advances every running tween by <paramref name="dt"/> scaled seconds.</summary>
    public void Update(float dt)
    {
        _frame = _frameSource?.Invoke() ?? _frame + 1;
        _updating = true;
        try
        {
            int n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (t.Finished || t.Paused || t.CreatedFrame == _frame) continue;
                if (t.Owner != null && t.Owner.IsDestroyed)
                {
                    // its owner went without telling us (destroyed outside the loop): end it, never complete it
                    t.Finished = true;
                    _byId.Remove(t.Id);
                    continue;
                }
                Advance(t, dt);
            }
        }
        finally
        {
            // a throwing callback must not leave cancels deferred and records out of the pool for good
            _updating = false;
            RemoveFinished();
        }
    }

    /// <summary>Drops finished records from the list in order and pools them.</summary>
    private void RemoveFinished()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Finished) Release(t);
            else _tweens[kept++] = t;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    private void Release(Tween t)
    {
        t.DropReferences();
        _free.Push(t);
    }

    private void Advance(Tween t, float dt)
    {
        if (t.Delay > 0f)
        {
            t.Delay -= dt;
            if (t.Delay > Epsilon) return;
            dt = -t.Delay; // what is left of this frame after the delay runs out
            t.Delay = 0f;
        }
        if (!t.Started)
        {
            t.Started = true;
            t.Start();
        }
        t.Elapsed += dt;
        float linear = t.Duration <= 0f || t.Elapsed >= t.Duration - Epsilon ? 1f : t.Elapsed / t.Duration;
        float eased = linear >= 1f ? 1f : Easing.Apply(t.Ease, linear);
        t.Set(eased);
        if (t.OnUpdateValue != null) t.OnUpdateValue(t.CurrentValue != null ? t.CurrentValue() : eased);
        if (t.Finished) return; // cancelled from its own update
        if (linear >= 1f)
        {
            t.Finished = true;
            _byId.Remove(t.Id);
            t.OnCompleteAction?.Invoke();
        }
    }

    private Tween New(float delay)
    {
        int id = ++_lastId;
        if (id == 0) id = ++_lastId; // wrapped after four billion: still never 0
        // in the loop a tween does not advance in the update of the frame that started it;
        // standalone, each update is its own frame and a tween waits only when started inside one
        long frame = _frameSource?.Invoke() ?? _frame;
        // a pooled record left the list before it was pooled, so the loop never sees it twice
        var t = _free.Count > 0 ? _free.Pop() : new Tween();
        t.Reset(id, delay, frame);
        _tweens.Add(t);
        _byId[id] = t;
        return t;
    }
}
