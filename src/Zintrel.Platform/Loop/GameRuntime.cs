using ZT.Platform.Input;
using ZT.Platform.Physics;
using ZT.Platform.Routines;
using ZT.Platform.Diagnostics;
using ZT.Platform.Services;
using ZT.Platform.Storage;
using ZT.Platform.Tweens;

namespace ZT.Platform.Loop;

/// <summary>One running game: its objects, scenes, frame loop and the subsystems components reach.</summary>
/// <remarks>
/// Components reach their runtime through their object, static facades through <see cref="Current"/>. Hosts
/// create it, plug devices in and call <see cref="Frame"/>. Several can run at once (tests do, one per thread):
/// what would be process-wide state lives in the runtime (<see cref="Single{T}"/>).
/// </remarks>
public sealed partial class GameRuntime
{
    // flows with the execution context: into the threads and tasks a host's code starts, and into the SDK workers,
    // which run their callbacks in the context they were made in; each host sets it again as it runs its frames
    private static readonly AsyncLocal<GameRuntime> _current = new();
    private readonly Dictionary<Type, object> _singles = new();

    /// <summary>The runtime whose frames this code runs in (or whose host made the thread); null outside any.</summary>
    public static GameRuntime Current => _current.Value;

    public GameRuntime(PreferencesStore preferences = null)
    {
        Clock = new FrameClock();
        Scenes = new SceneManager(this);
        Tweens = new TweenEngine(() => Clock.FrameCount);
        Routines = new RoutineScheduler(this);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        App = new AppSettings();
        Preferences = preferences ?? PreferencesStore.InMemory();
        LogScope = Log.Own();
        _current.Value = this;
        Created?.Invoke(this);
    }

    /// <summary>Heard on the making thread as each runtime is made: a tool watching the process finds it here,
    /// since <see cref="Current"/> is only its own threads'.</summary>
    public static event Action<GameRuntime> Created;

    public FrameClock Clock { get; }
    public SceneManager Scenes { get; }
    public TweenEngine Tweens { get; }
    public RoutineScheduler Routines { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public AppSettings App { get; }
    public PreferencesStore Preferences { get; }

    /// <summary>Widget input: hit testing, clicks, drags, hover and keyboard focus.</summary>
    public ZT.Platform.UI.UIEventSystem UI { get; } = new();

    /// <summary>The game's random numbers; hosts seed it from --seed.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Devices and services the host plugs in; null-object defaults record nothing.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Where input comes from each frame (a real device or a script); none means no input.</summary>
    public IInputSource InputSource { get; set; }

    /// <summary>Called at the end of every frame, after scene changes (the host renders here).</summary>
    public event Action FrameEnded;

    /// <summary>Where this runtime's log lines go: the host's log, set up before the runtime was made.</summary>
    internal LogScope LogScope { get; }

    /// <summary>Makes this runtime the current one, for this thread and what it starts (hosts call it before each frame).</summary>
    public void MakeCurrent()
    {
        _current.Value = this;
        Log.Scope = LogScope;
    }

    /// <summary>This runtime's one <typeparamref name="T"/>, made by <paramref name="make"/> on first use (any thread).</summary>
    /// <remarks>The game's hub, settings and caches: one per running game, never one per process.</remarks>
    public T Single<T>(Func<T> make) where T : class
    {
        lock (_singles)
        {
            if (_singles.TryGetValue(typeof(T), out var made)) return (T)made;
            var single = make();
            _singles[typeof(T)] = single;
            return single;
        }
    }

    /// <summary>Drops this runtime's <typeparamref name="T"/>: the next <see cref="Single{T}"/> makes a fresh one.</summary>
    public void ResetSingle<T>() where T : class
    {
        lock (_singles) _singles.Remove(typeof(T));
    }

    /// <summary>Starts the game on the named scene; it is built at the end of the first frame.</summary>
    public void Start(string firstScene)
    {
        MakeCurrent();
        Scenes.LoadFirst(firstScene);
    }
}
