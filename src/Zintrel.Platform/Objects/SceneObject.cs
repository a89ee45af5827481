using System.Numerics;
using ZT.Platform.Loop;

namespace ZT.Platform.Objects;

/// <summary>A named object in a scene: a pose, a tag, a layer, an active flag and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    public string Name;
    public string Tag = Untagged;

    /// <summary>Creates an object at the top level of the runtime's active scene (or the scene being built).</summary>
    public SceneObject(string name = "Object") : this(name, GameRuntime.Current) { }

    public SceneObject(string name, GameRuntime runtime)
    {
        Name = name;
        Runtime = runtime ?? throw new InvalidOperationException("no game runtime is running");
        Pose = new Pose(this);
        Runtime.Register(this);
    }

    public GameRuntime Runtime { get; }
    public Pose Pose { get; }
    public Scene Scene { get; internal set; }
    internal long CreationIndex;
    internal bool IsBeingBuilt;

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0-31");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Object != null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        _components.Add(component);
        if (_activeInHierarchy && !IsBeingBuilt) Runtime.ComponentBecameLive(component);
        return component;
    }

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++) if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
    }

    /// <summary>First component of T on this object or its descendants, depth first, this object first.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Pose.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(into);
        var children = Pose.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.GetComponentsInChildren(into, includeInactive);
    }

    public SceneObject FindChild(string name)
    {
        var children = Pose.Children;
        for (int i = 0; i < children.Count; i++) if (children[i].Object.Name == name) return children[i].Object;
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "Panel/Header/Title".</summary>
    public SceneObject FindPath(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    public SceneObject SetParent(SceneObject parent, bool keepWorldPose = true)
    {
        Pose.SetParent(parent?.Pose, keepWorldPose);
        return this;
    }

    /// <summary>Places the object by local pose in one call (handy for scene builders).</summary>
    public SceneObject At(Vector3 localPosition, Quaternion? localRotation = null, Vector3? localScale = null)
    {
        Pose.LocalPosition = localPosition;
        if (localRotation.HasValue) Pose.LocalRotation = localRotation.Value;
        if (localScale.HasValue) Pose.LocalScale = localScale.Value;
        return this;
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public static void Destroy(SceneObject obj) => obj?.Runtime.QueueDestroy(obj);

    internal void OnParentChanged(bool wasRoot)
    {
        Runtime.OnParentChanged(this, wasRoot);
        RefreshActive();
    }

    internal bool ParentActive => Pose.Parent == null || Pose.Parent.Object._activeInHierarchy;

    internal void RefreshActive()
    {
        bool now = _activeSelf && ParentActive && !IsDestroyed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (!IsBeingBuilt)
        {
            // components first on activation (parents before children), children first on deactivation
            if (now) ComponentsBecome(live: true);
        }
        RefreshChildren();
        if (!now && !IsBeingBuilt) ComponentsBecome(live: false);
    }

    // what a change of state walks is copied first (a callback may add or remove components and children), into one
    // list per thread used as a stack, nested changes above the outer ones: placing an item makes no garbage
    [ThreadStatic] private static List<Component> _componentsWalked;
    [ThreadStatic] private static List<Pose> _childrenWalked;

    private void ComponentsBecome(bool live)
    {
        var walked = _componentsWalked ??= new List<Component>();
        int start = walked.Count;
        walked.AddRange(_components);
        int end = walked.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                if (live) Runtime.ComponentBecameLive(walked[i]);
                else Runtime.ComponentBecameDormant(walked[i]);
            }
        }
        finally { walked.RemoveRange(start, walked.Count - start); }
    }

    private void RefreshChildren()
    {
        var walked = _childrenWalked ??= new List<Pose>();
        int start = walked.Count;
        walked.AddRange(Pose.Children);
        int end = walked.Count;
        try
        {
            for (int i = start; i < end; i++) walked[i].Object.RefreshActive();
        }
        finally { walked.RemoveRange(start, walked.Count - start); }
    }

    /// <summary>Recomputes the active state without lifecycle calls; the builder delivers them afterwards.</summary>
    internal void RefreshActiveQuietly()
    {
        _activeInHierarchy = _activeSelf && ParentActive && !IsDestroyed;
        foreach (var child in Pose.Children) child.Object.RefreshActiveQuietly();
    }

    public override string ToString() => Name;
}
