using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.UI;

namespace ZT.Platform.Tweens;

/// <summary>The tween engine as one object's components see it: everything started here belongs to that object.</summary>
/// <remarks>
/// An owned tween or delayed call ends, without completing, when its owner is destroyed (its scene unloading
/// destroys it too), and pause all / resume all of a scene reach only the tweens owned there.
/// </remarks>
public readonly struct TweenScope
{
    private readonly TweenEngine _engine;
    private readonly SceneObject _owner;

    internal TweenScope(TweenEngine engine, SceneObject owner)
    {
        _engine = engine;
        _owner = owner;
    }

    public Tween DelayedCall(float delay, Action action) => Own(_engine.DelayedCall(delay, action));

    public Tween Value(float from, float to, float duration, Action<float> onUpdate = null) =>
        Own(_engine.Value(from, to, duration, onUpdate));

    public Tween Float(Func<float> get, Action<float> set, float to, float duration, float? from = null) =>
        Own(_engine.Float(get, set, to, duration, from));

    public Tween Vector3(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, Vector3? from = null) =>
        Own(_engine.Vector3(get, set, to, duration, from));

    public Tween Scale(Pose pose, Vector3 to, float duration, Vector3? from = null) =>
        Own(_engine.Scale(pose, to, duration, from));

    public Tween AnchoredPosition(UIRect rect, Vector2 to, float duration, Vector2? from = null) =>
        Own(_engine.AnchoredPosition(rect, to, duration, from));

    public Tween Alpha(PanelGroup group, float to, float duration) => Own(_engine.Alpha(group, to, duration));

    public void Cancel(int id) => _engine.Cancel(id);

    public void Pause(int id) => _engine.Pause(id);

    public void Resume(int id) => _engine.Resume(id);

    public bool Exists(int id) => _engine.Exists(id);

    private Tween Own(Tween t)
    {
        _engine.SetOwner(t, _owner);
        return t;
    }
}
