using Raylib_cs;
using ZT.Desktop.Audio;
using ZT.Desktop.Input;
using ZT.Platform.Audio;
using ZT.Desktop.Rendering;
using ZT.Desktop.UI;
using ZT.Platform.Hosting;
using ZT.Platform.Input;
using ZT.Platform.Services;

namespace ZT.Desktop.Hosting;

/// <summary>Runs a game in a Raylib window: real time, real devices, drawing, toasts and the screenshot.</summary>
public sealed class DesktopHost : IDisposable
{
    private const int DefaultFrameRate = 60;
    private static readonly Color Background = new(38, 44, 58, 255);

    private GameHost _host;
    private readonly UiBridge _ui = new();
    private readonly SceneRenderer _scene = new();
    private RaylibAudioDevice _audio;
    private readonly DebugLine _debugLine = new();
    private readonly FullscreenSwitch _fullscreen;
    private bool _appliedFullscreen;
    private readonly ScreenshotRequest _screenshot;
    private ToastQueue _toasts;
    private readonly RaylibInput _devices = new();
    private int _appliedFrameRate;
    private bool _uiLoaded;
    private bool _sceneLoaded;

    private DesktopHost(HostOptions options)
    {
        _screenshot = new ScreenshotRequest(options.ScreenshotFile, options.ScreenshotAt);
        _fullscreen = new FullscreenSwitch(options.WindowWidth, options.WindowHeight);
        _debugLine.Visible = options.Debug;

        OpenWindow(options);
        try
        {
            _scene.Load();
            _sceneLoaded = true;
            _ui.Load();
            _uiLoaded = true;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Runs the game until it quits, the --seconds budget is used or the window is closed; returns the exit code.</summary>
    public static int Run(IGame game, HostOptions options)
    {
        // the game's own set-up (data files, database, services, the sound card, the font files) runs beside the
        // window's, which takes the X server and GL the longest of anything at start
        var starting = Task.Run(() => Prepare(game, options));
        Prepared prepared = null;
        bool attached = false;
        try
        {
            using var desktop = new DesktopHost(options);
            prepared = starting.GetAwaiter().GetResult();
            desktop.Attach(prepared);
            attached = true;
            return desktop.Loop();
        }
        finally
        {
            // the window (and with it the sound card) closes first: the game's objects may still hold sounds and meshes
            prepared ??= Finished(starting);
            if (!attached) prepared?.Audio?.Dispose();
            prepared?.Host.Dispose();
        }
    }

    /// <summary>What is made off the frame thread before the first frame.</summary>
    private sealed record Prepared(GameHost Host, RaylibAudioDevice Audio);

    private static Prepared Prepare(IGame game, HostOptions options)
    {
        Fonts.Locate();
        var host = new GameHost(game, options);
        try
        {
            // no sound card means silence: the headless recorder stays in place
            return new Prepared(host, RaylibAudioDevice.TryCreate());
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>The game set up beside a window that failed to open, once it is done, so it can be closed.</summary>
    private static Prepared Finished(Task<Prepared> starting)
    {
        try { return starting.GetAwaiter().GetResult(); }
        catch (Exception) { return null; } // already on its way up from the main path
    }

    private void Attach(Prepared prepared)
    {
        _host = prepared.Host;
        _toasts = _host.Runtime.Services.Get<ToastQueue>();
        PlugInput();
        _host.Runtime.Services.Set<IClipboard>(new RaylibClipboard());
        // "Watch" opens the replay in a window of its own, beside the game
        var viewer = _host.Runtime.Services.Get<ZT.Platform.Replay.ReplayViewer>();
        if (viewer != null) viewer.Open = OpenReplayWindow;
        if ((_audio = prepared.Audio) != null) _host.Runtime.Services.Set<IAudioDevice>(_audio);
        // a scene change frees a whole scene's native memory at once: give its pages back
        _host.Runtime.Scenes.SceneLoaded += static (_, _) => MallocArenas.TrimSoon();
    }

    private static void OpenReplayWindow(string path)
    {
        string exe = Environment.ProcessPath;
        var start = new System.Diagnostics.ProcessStartInfo(exe) { UseShellExecute = false };
        // run as `dotnet zintrel.dll`, the game names its own assembly first
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(typeof(DesktopHost).Assembly.Location);
        start.ArgumentList.Add("--replay");
        start.ArgumentList.Add(path);
        System.Diagnostics.Process.Start(start)?.Dispose();
    }

    private static void OpenWindow(HostOptions options)
    {
        if (!DisplayCheck.CanOpenWindow(out string problem, out var probe))
            throw new WindowUnavailableException($"zintrel: could not open a window: {problem}; {DisplayCheck.Hint}");
        // the probe's connection is let go only once GLFW holds its own: a server left with no client resets,
        // and GLFW connecting during that reset fails, after which raylib calls into GL that was never loaded
        using (probe)
        {
            // raylib's lines go to the game's log, not the terminal
            NativeLogRoute.Install();
            // GLFW's complaints about a missing display are warnings; the caller says it in one line instead
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            // always-run: a minimised or covered window keeps the game going behind, as it does unfocused
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow);
            Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Zintrel");
        }
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException($"zintrel: could not open a window; {DisplayCheck.Hint}");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        GameIcon.SetOnWindow();
        Raylib.SetWindowMinSize(320, 240);
        // Esc belongs to the game (back and pause), not to raylib's quit
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    private void PlugInput()
    {
        var runtime = _host.Runtime;
        // a script the game already holds (autoplay) keeps working, on top of the real devices
        if (runtime.InputSource is ScriptedInput script && script.Inner == null) script.Inner = _devices;
        else runtime.InputSource = new ScriptedInput { Inner = _devices };
        runtime.Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private int Loop()
    {
        var runtime = _host.Runtime;
        var watching = _host.Options.ReplayPlayer != null ? new ReplayWatch(_host.Options.ReplayPlayer) : null;
        // a session's end (SIGTERM) or Ctrl+C closes the window as its close button does: the run on is kept
        using var stop = new StopSignal();
        while (true)
        {
            ApplyFrameRate();
            runtime.MakeCurrent();
            if (watching != null && watching.Started)
            {
                // whole microseconds: the window's clock is no finer, and a replay keeps them so
                float delta = (float)(Math.Round(Raylib.GetFrameTime() * 1e6) / 1e6);
                if (watching.Play(runtime, delta)) break;
            }
            else
            {
                // the loop works out the frame's time from the window's clock
                _host.FrameAt(Raylib.GetTime());
                HandleWindowKeys(runtime.Input);
            }
            _audio?.Update();
            ApplyWindowMode();
            bool lastFrame = _host.ShouldQuit || Raylib.WindowShouldClose() || stop.Requested;

            Raylib.BeginDrawing();
            DrawFrame();
            if (_screenshot.IsDue(runtime.Clock.Time, lastFrame)) _screenshot.Capture();
            Raylib.EndDrawing();
            DrawStats.EndFrame();

            if (lastFrame) break;
        }
        return _screenshot.Failed ? 1 : 0;
    }

    private void ApplyFrameRate()
    {
        int fps = _host.Runtime.App.TargetFrameRate > 0 ? _host.Runtime.App.TargetFrameRate : DefaultFrameRate;
        if (fps == _appliedFrameRate) return;
        // vsync does nothing under Xvfb; raylib's own pacing does
        Raylib.SetTargetFPS(fps);
        _appliedFrameRate = fps;
    }

    private void HandleWindowKeys(InputState input)
    {
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter))) _host.Runtime.Services.Get<WindowMode>()?.Toggle();
        if (input.GetKeyDown(Key.F3)) _debugLine.Toggle();
    }

    // only a changed wish moves the window: a window manager that took fullscreen away is not fought every frame
    private void ApplyWindowMode()
    {
        var mode = _host.Runtime.Services.Get<WindowMode>();
        if (mode == null || mode.Fullscreen == _appliedFullscreen) return;
        _appliedFullscreen = mode.Fullscreen;
        if (Raylib.IsWindowFullscreen() != mode.Fullscreen) _fullscreen.Toggle();
    }

    private void DrawFrame()
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        Draw3D(width, height);
        _ui.Draw(_host.Runtime, width, height);
        ToastPill.Draw(_toasts, _host.Runtime, Raylib.GetTime(), width, height);
        _debugLine.Draw(_host.Runtime);
    }

    /// <summary>The world pass, under the widgets: the sky, then the scene's meshes and particles.</summary>
    private void Draw3D(int width, int height)
    {
        Raylib.ClearBackground(Background);
        _scene.Draw(_host.Runtime, width, height);
    }

    public void Dispose()
    {
        if (_uiLoaded) _ui.Unload();
        if (_sceneLoaded) _scene.Unload();
        _audio?.Dispose();
        _devices.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
