/*
 * Keeps the runtime's objects and moves their components between live and dormant. A new object
 * registers and joins a scene; during a build its lifecycle calls wait until the outermost Build
 * ends and DeliverBuilt handles the whole batch. ComponentBecameLive enters a component in the
 * lists the frame loop walks, and ComponentBecameDormant blanks its slots there, which the loop
 * compacts at the end of the frame. Queued destroys wait for that point too, and end in
 * DestroyNow, which takes down the whole tree.
 */
using System.Reflection;
using ZT.Platform.Objects;

namespace ZT.Platform.Loop;

public sealed partial class GameRuntime
{
    private readonly List<SceneObject> _objects = new(512);
    private long _creationCounter;
    private long _activationCounter;
    private long _deactivationCounter;

    private readonly List<Component> _frameList = new(256);
    private readonly List<Component> _afterFrameList = new(32);
    private readonly List<Component> _firstFramePending = new(64);
    /// <summary>
    /// Set when a list holds null slots, so frames in which nothing went dormant skip compaction.
    /// </summary>
    private bool _frameListDirty, _afterFrameListDirty;

    private readonly List<SceneObject> _destroyQueue = new();

    // builds (scenes and prefab instances) hold lifecycle calls back until the whole tree exists
    private int _buildDepth;
    private Scene _buildScene;
    private readonly List<SceneObject> _built = new();

    /// <summary>
    /// Static, so runtimes on different threads share it and access goes through a lock; the answer
    /// for a type never changes.
    /// </summary>
    private static readonly Dictionary<Type, (bool frame, bool after)> _overrides = new();

    /// <summary>Components activated since start: a frame that activated none placed nothing (benchmarks read it).</summary>
    public long ActivationCount => _activationCounter;

    /// <summary>Components switched off or destroyed since start: a frame that switched none off removed nothing (benchmarks read it).</summary>
    public long DeactivationCount => _deactivationCounter;

    /// <summary>Every live object in creation order (kept-alive ones included).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    internal void Register(SceneObject obj)
    {
        obj.CreationIndex = ++_creationCounter;
        _objects.Add(obj);
        var scene = _buildDepth > 0 ? _buildScene : Scenes.ActiveScene;
        scene ??= Scenes.EnsureActiveScene();
        obj.Scene = scene;
        // Every object starts as a root; OnParentChanged takes it out of Roots once it gets a
        // parent.
        scene.Roots.Add(obj);
        if (_buildDepth > 0)
        {
            obj.IsBeingBuilt = true;
            _built.Add(obj);
            obj.RefreshActiveQuietly();
        }
        else obj.RefreshActive();
    }

    internal void OnParentChanged(SceneObject obj, bool wasRoot)
    {
        var parent = obj.Pose.Parent;
        if (wasRoot && parent != null) obj.Scene?.Roots.Remove(obj);
        if (!wasRoot && parent == null) obj.Scene?.Roots.Add(obj);
        // A child takes its parent's scene, while a detached object stays in the scene it had.
        var scene = parent != null ? parent.Object.Scene : obj.Scene;
        SetSceneRecursive(obj, scene);
    }

    internal static void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        var children = obj.Pose.Children;
        for (int i = 0; i < children.Count; i++) SetSceneRecursive(children[i].Object, scene);
    }

    /// <summary>Runs <paramref name="build"/> with lifecycle calls held back, then creates and activates what it made.</summary>
    public T Build<T>(Scene target, Func<T> build)
    {
        _buildDepth++;
        var previous = _buildScene;
        // A nested build without a target inherits the outer build's scene before falling back to
        // the active one.
        _buildScene = target ?? previous ?? Scenes.ActiveScene ?? Scenes.EnsureActiveScene();
        T result;
        try { result = build(); }
        finally
        {
            _buildScene = previous;
            _buildDepth--;
        }
        // Only the outermost build delivers, so a prefab built inside a scene waits for the rest
        // of that scene.
        if (_buildDepth == 0) DeliverBuilt();
        return result;
    }

    private void DeliverBuilt()
    {
        // Copied and cleared first, because a lifecycle call may start another Build that fills
        // the list again. The separate passes settle flags and active states for the whole batch
        // before any component is called.
        var made = _built.ToArray();
        _built.Clear();
        foreach (var o in made) o.IsBeingBuilt = false;
        foreach (var o in made) if (!o.IsDestroyed) o.RefreshActiveQuietly();
        foreach (var o in made)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components.ToArray()) ComponentBecameLive(c);
        }
    }

    public SceneObject Instantiate(Prefab prefab) => Build(Scenes.ActiveScene, prefab.BuildRaw);

    internal void ComponentBecameLive(Component c)
    {
        var obj = c.Object;
        if (c.IsDestroyed || c.Live || obj.IsBeingBuilt || !obj.ActiveInHierarchy) return;
        if (!c.Created)
        {
            // Set before the call, so re-entry cannot create the component twice. The call may
            // also destroy it, make it live or deactivate its object, hence the second check.
            c.Created = true;
            c.CallCreated();
            if (c.IsDestroyed || c.Live || !obj.ActiveInHierarchy) return;
        }
        // A disabled component on an active object is still created, but goes no further until
        // enabled.
        if (!c.Enabled) return;
        c.Live = true;
        c.ActivationOrder = ++_activationCounter;
        var (frame, after) = OverridesOf(c.GetType());
        // The slot is the component's index in the list. Appending keeps activation order, so a
        // component switched off and on again moves to the end.
        if (frame) { c.FrameSlot = _frameList.Count; _frameList.Add(c); }
        if (after) { c.AfterFrameSlot = _afterFrameList.Count; _afterFrameList.Add(c); }
        // FirstFrameDone outlasts deactivation, so the step runs once per component; the pending
        // flag prevents a second entry when it is toggled before that step.
        if (!c.FirstFrameDone && !c.FirstFramePending) { c.FirstFramePending = true; _firstFramePending.Add(c); }
        c.CallActivated();
    }

    internal void ComponentBecameDormant(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        _deactivationCounter++;
        // Blanked rather than removed, since removal would shift other components' slots and upset
        // a loop in progress. With slots 0, 1 and 2, blanking 1 leaves the last at 2 until
        // compaction moves it to 1.
        if (c.FrameSlot >= 0) { _frameList[c.FrameSlot] = null; c.FrameSlot = -1; _frameListDirty = true; }
        if (c.AfterFrameSlot >= 0) { _afterFrameList[c.AfterFrameSlot] = null; c.AfterFrameSlot = -1; _afterFrameListDirty = true; }
        Routines.StopAll(c);
        c.CallDeactivated();
    }

    private static (bool, bool) OverridesOf(Type t)
    {
        lock (_overrides)
        {
            if (_overrides.TryGetValue(t, out var v)) return v;
            const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Reflection finds the most derived version; if Component itself declares it, the type
            // has no override and stays out of that list.
            bool frame = t.GetMethod("OnFrame", f, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            bool after = t.GetMethod("OnAfterFrame", f, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            return _overrides[t] = (frame, after);
        }
    }

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // deactivation first (children before parents), then the destroyed step
        obj.IsDestroyed = true;
        obj.RefreshActive();
        DestroyTree(obj);
        // Read before detaching, because afterwards the parent no longer tells whether the object
        // was a root.
        bool wasRoot = obj.Pose.Parent == null;
        obj.Pose.DetachFromParentForDestroy();
        if (wasRoot) obj.Scene?.Roots.Remove(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        // Children go before this object's own components, over a copy because callbacks may
        // change the list.
        foreach (var child in obj.Pose.Children.ToArray()) DestroyTree(child.Object);
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed) continue;
            ComponentBecameDormant(c);
            c.IsDestroyed = true;
            // A component whose creation step never ran, such as one on an object that was never
            // active, gets no destroyed step.
            if (c.Created) c.CallDestroyed();
        }
        _objects.Remove(obj);
        Tweens.EndOwnedBy(obj);
        Physics.ObjectDestroyed(obj);
    }

    /// <summary>First enabled component of type T (or derived) on an active object, in creation order.</summary>
    public T FindFirst<T>() where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && comps[j].Enabled && !comps[j].IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>Every enabled component of type T on active objects, in creation order.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // index loops: a foreach over the read-only views would box an enumerator per object
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                // Including inactive ones lifts both the active and the enabled test, but
                // destroyed components stay out. Matches are appended; the caller's list is not
                // cleared.
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) into.Add(t);
            }
        }
    }

    /// <summary>Number of components whose per-frame step runs (for diagnostics and leak checks).</summary>
    public int LiveFrameComponents
    {
        // Blanked slots awaiting compaction are skipped, so the count is right in mid-frame too.
        get { int n = 0; foreach (var c in _frameList) if (c != null) n++; return n; }
    }
}
