using ZT.Platform.Input;
using ZT.Platform.Physics;
using ZT.Platform.Routines;
using ZT.Platform.Services;
using ZT.Platform.Storage;
using ZT.Platform.Tweens;

namespace ZT.Platform.Loop;

/// <summary>One running game: its objects, scenes, frame loop and the subsystems components reach.</summary>
/// <remarks>
/// One runtime is current at a time (<see cref="Current"/>); components reach it through their object,
/// static facades through <see cref="Current"/>. Hosts create it, plug devices in and call <see cref="Frame"/>.
/// </remarks>
public sealed partial class GameRuntime
{
    private static GameRuntime _current;

    public static GameRuntime Current => _current;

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
        _current = this;
    }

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

    /// <summary>Makes this runtime the current one (hosts call it when several exist, as tests do).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Starts the game on the named scene; it is built at the end of the first frame.</summary>
    public void Start(string firstScene)
    {
        _current = this;
        Scenes.LoadFirst(firstScene);
    }
}
