using ZT.Platform.Objects;

namespace ZT.Platform.Loop;

/// <summary>Scenes registered by name and built by code; one loaded at a time, plus the kept-alive objects.</summary>
public sealed class SceneManager
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly Scene _keptAlive = new("KeptAlive", isKeptAlive: true) { IsLoaded = true };
    private SceneLoadOperation _pending;

    internal SceneManager(GameRuntime runtime) { _runtime = runtime; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene is built and its components were created and activated.</summary>
    public event Action<Scene, LoadSceneMode> SceneLoaded;

    /// <summary>Raised after a scene's objects were deactivated and destroyed.</summary>
    public event Action<Scene> SceneUnloaded;

    public IReadOnlyCollection<string> RegisteredScenes => _builders.Keys;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = build ?? throw new ArgumentNullException(nameof(build));
    }

    public bool IsRegistered(string name) => name != null && _builders.ContainsKey(name);

    /// <summary>Starts replacing the loaded scene; the change completes once activation is allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!IsRegistered(name)) throw new ArgumentException($"no scene named \"{name}\" is registered", nameof(name));
        if (_pending != null) _pending.Superseded = true;
        _pending = new SceneLoadOperation(name);
        return _pending;
    }

    internal void LoadFirst(string name)
    {
        var op = LoadSceneAsync(name);
        op.AllowSceneActivation = true;
    }

    /// <summary>Keeps a top-level object (and everything beneath it) alive across scene loads.</summary>
    public void KeepAlive(SceneObject obj)
    {
        var root = obj;
        while (root.Pose.Parent != null) root = root.Pose.Parent.Object;
        if (root.Scene == _keptAlive) return;
        root.Scene?.Roots.Remove(root);
        _keptAlive.Roots.Add(root);
        GameRuntime.SetSceneRecursive(root, _keptAlive);
    }

    public Scene KeptAliveScene => _keptAlive;

    internal Scene EnsureActiveScene()
    {
        // objects made before any scene exists (tests, tools) live in an untitled scene
        ActiveScene ??= new Scene("Untitled") { IsLoaded = true };
        return ActiveScene;
    }

    // kept apart from CompletePending: a lambda's captures there would allocate on every frame
    private Scene BuildScene(string name)
    {
        var scene = new Scene(name);
        ActiveScene = scene;
        var build = _builders[name];
        _runtime.Build<object>(scene, () => { build(scene); return null; });
        return scene;
    }

    internal void CompletePending()
    {
        var op = _pending;
        if (op == null || !op.AllowSceneActivation) return;
        _pending = null;

        var old = ActiveScene;
        if (old != null)
        {
            foreach (var root in old.Roots.ToArray()) _runtime.DestroyNow(root);
            old.IsLoaded = false;
            SceneUnloaded?.Invoke(old);
        }

        var scene = BuildScene(op.SceneName);
        scene.IsLoaded = true;
        op.IsDone = true;
        SceneLoaded?.Invoke(scene, LoadSceneMode.Single);
    }
}
