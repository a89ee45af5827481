using System.Numerics;
using ZT.Platform.Input;
using ZT.Platform.Loop;

namespace ZT.Platform.Hosting;

/// <summary>Runs a game without a window on a fixed time step, with scripted input and recording devices.</summary>
/// <remarks>Tests, benchmarks and --headless all go through this small API.</remarks>
public sealed partial class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDir;

    private HeadlessHost(IGame game, HostOptions options)
    {
        options ??= new HostOptions();
        options.Headless = true;
        options.DataDirRemovedAtExit = false;
        if (options.DataDir == null)
        {
            options.DataDir = Path.Combine(Path.GetTempPath(), "zintrel-" + Guid.NewGuid().ToString("N"));
            options.DataDirRemovedAtExit = true;
            _ownsDataDir = true;
        }
        FixedStep = options.FixedStep ?? 1f / 60f;
        Host = new GameHost(game, options);
        if (Host.Trace == null) Host.UseTrace(new EventTrace(Host.Runtime, null, keepInMemory: true));
        Script = new ScriptedInput();
        Runtime.InputSource = Script;
        Runtime.Input.ScreenSize = new Vector2(options.WindowWidth, options.WindowHeight);
    }

    public static HeadlessHost Start(IGame game, HostOptions options = null) => new(game, options);

    public GameHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public ScriptedInput Script { get; }
    public float FixedStep { get; set; }

    public string ActiveScene => Runtime.Scenes.ActiveScene?.Name;
    public double Time => Runtime.Clock.Time;
    /// <summary>The latest trace lines (see <see cref="EventTrace.MemoryLines"/>); <see cref="TraceCount"/> counts them all.</summary>
    public IReadOnlyList<string> Trace => Host.Trace?.Lines ?? Array.Empty<string>();
    public int TraceCount => Host.Trace?.Count ?? 0;
    /// <summary>The latest toasts and vibrations asked for: long sessions keep a bounded history.</summary>
    public IReadOnlyList<string> Toasts => Host.Toasts.History;
    public IReadOnlyList<long> Vibrations => Host.Vibrations.Durations;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.MakeCurrent();
            Runtime.Frame(FixedStep);
            Watcher?.AfterFrame(this);
        }
    }

    /// <summary>Shown each frame after it ran, and disposed with the host; null (the default) changes nothing.</summary>
    public IFrameWatcher Watcher { get; set; }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FixedStep - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FixedStep);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs until --seconds is used up, the game quits or <paramref name="stop"/> says so (the --headless command line).</summary>
    public void RunToEnd(Func<bool> stop = null)
    {
        while (!Host.ShouldQuit && stop?.Invoke() != true) Step();
    }

    /// <summary>True when no data folder was given: this host made a temporary one and removes it when disposed.</summary>
    public bool RemovesDataDir => _ownsDataDir;

    public T Find<T>() where T : class => Runtime.FindFirst<T>();

    public void Tap(Vector2 screen) => Script.Tap(screen);
    public void Swipe(Vector2 from, Vector2 to, int frames = 3) => Script.Swipe(from, to, frames);
    public void PressKey(Key key) => Script.PressKey(key);

    public Vector2 ScreenSize => Runtime.Input.ScreenSize;

    public void Dispose()
    {
        Watcher?.Dispose();
        Watcher = null;
        Host.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(Host.DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
