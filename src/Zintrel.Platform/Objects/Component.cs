using System.Collections;
using ZT.Platform.Loop;
using ZT.Platform.Routines;
using ZT.Platform.Tweens;

namespace ZT.Platform.Objects;

/// <summary>Behaviour attached to a scene object, driven through the lifecycle steps of the frame loop.</summary>
/// <remarks>
/// Order: created (once, first time live), activated (each time live: object active in hierarchy and
/// component enabled), first frame (once), per frame, after all per-frame steps, contact begins,
/// deactivated (each time it stops being live, and before destruction), destroyed.
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; private set; }
    public Pose Pose => Object.Pose;
    public GameRuntime Runtime => Object.Runtime;

    /// <summary>The tween engine with this component's object as owner: what starts here ends with the object and its scene.</summary>
    protected TweenScope Tweens => Runtime.Tweens.For(Object);

    internal bool Created;
    internal bool Live;
    internal bool FirstFrameDone;
    internal bool FirstFramePending;
    internal int FrameSlot = -1;
    internal int AfterFrameSlot = -1;
    internal long ActivationOrder;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component is enabled; it is live only while its object is active in the hierarchy too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object == null || Object.IsBeingBuilt) return;
            if (value && Object.ActiveInHierarchy) Runtime.ComponentBecameLive(this);
            else if (!value) Runtime.ComponentBecameDormant(this);
        }
    }

    /// <summary>True while the component is enabled on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    internal void Attach(SceneObject obj) => Object = obj;

    protected virtual void OnCreated() { }
    protected virtual void OnActivated() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnContactBegin(Contact contact) { }
    protected virtual void OnDeactivated() { }
    protected virtual void OnDestroyed() { }

    // the runtime drives the lifecycle through these; components override the protected steps
    internal void CallCreated() => OnCreated();
    internal void CallActivated() => OnActivated();
    internal void CallFirstFrame() => OnFirstFrame();
    internal void CallFrame() => OnFrame();
    internal void CallAfterFrame() => OnAfterFrame();
    internal void CallContactBegin(Contact contact) => OnContactBegin(contact);
    internal void CallDeactivated() => OnDeactivated();
    internal void CallDestroyed() => OnDestroyed();

    /// <summary>Starts a routine; it runs at once up to its first wait and ends with this component's deactivation.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Runtime.Routines.Stop(handle);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public T GetComponent<T>() where T : class => Object.GetComponent<T>();

    public override string ToString() => $"{Object?.Name}.{GetType().Name}";
}
