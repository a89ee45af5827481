using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using ZT.Desktop.Audio;
using ZT.Desktop.Rendering;
using ZT.Desktop.UI;
using ZT.Platform.Hosting;

namespace ZT.Desktop.Hosting;

/// <summary>Shows a headless host's frames in a real window, paced to real time or a speed factor: a test, watched.</summary>
/// <remarks>
/// Turned on by <c>ZINTREL_WATCH</c> (<c>1</c> real time, <c>0.25</c> a quarter speed, <c>4</c> four times as fast).
/// The host keeps its fixed steps and scripted input; the window only draws what each frame left, so the test plays
/// the same frames with the same result. Closing the window lets the test finish unwatched. One window at a time:
/// a second watched host waits until the first is done.
/// </remarks>
public sealed class WatchWindow : IFrameWatcher
{
    public const string Switch = "ZINTREL_WATCH";

    private static readonly SemaphoreSlim OneAtATime = new(1, 1);
    private static readonly Color Background = new(38, 44, 58, 255);

    private readonly SceneRenderer _scene = new();
    private readonly UiBridge _ui = new();
    private readonly double _speed;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _shown; // game seconds drawn so far
    private bool _open;
    private bool _released;

    private WatchWindow(double speed, int width, int height, string title)
    {
        _speed = speed;
        NativeLogRoute.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, "Zintrel watch: " + title);
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        GameIcon.SetOnWindow();
        Raylib.SetExitKey(KeyboardKey.Null);
        Fonts.Locate();
        _scene.Load();
        _ui.Load();
        _open = true;
    }

    /// <summary>The speed asked for by the switch, or null when it is off (or not a positive number).</summary>
    public static double? SpeedAsked()
    {
        string text = Environment.GetEnvironmentVariable(Switch);
        if (string.IsNullOrWhiteSpace(text) || text == "0") return null;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double speed) && speed > 0 ? speed : null;
    }

    /// <summary>Puts a window on <paramref name="host"/> when the switch is on; does nothing otherwise.</summary>
    public static void AttachIfAsked(HeadlessHost host, string title)
    {
        double? speed = SpeedAsked();
        if (speed == null || host == null) return;
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine($"{Switch}: no display, the test runs unwatched ({DisplayCheck.Hint})");
            return;
        }
        OneAtATime.Wait();
        var size = host.ScreenSize;
        var window = new WatchWindow(speed.Value, (int)size.X, (int)size.Y, title);
        if (!window._open)
        {
            window.Dispose();
            return;
        }
        host.Watcher = window;
    }

    public void AfterFrame(HeadlessHost host)
    {
        if (!_open) return;
        if (Raylib.WindowShouldClose())
        {
            Close();
            return;
        }
        var size = host.ScreenSize;
        if ((int)size.X != Raylib.GetScreenWidth() || (int)size.Y != Raylib.GetScreenHeight()) Raylib.SetWindowSize((int)size.X, (int)size.Y);
        _shown += host.FixedStep;
        double due = _shown / _speed, now = _clock.Elapsed.TotalSeconds;
        // behind by more than a frame: skip this picture so the pace holds (only the window's events are read)
        if (now > due + host.FixedStep / _speed)
        {
            Raylib.PollInputEvents();
            return;
        }
        Raylib.BeginDrawing();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        Raylib.ClearBackground(Background);
        _scene.Draw(host.Runtime, width, height);
        _ui.Draw(host.Runtime, width, height);
        ToastPill.Draw(host.Host.Toasts, host.Runtime, host.Time, width, height);
        Raylib.EndDrawing();
        // real time (or the asked speed): the frame is shown until the game time it stands for has passed
        double wait = due - _clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    private void Close()
    {
        if (!_open) return;
        _open = false;
        _ui.Unload();
        _scene.Unload();
        Raylib.CloseWindow();
    }

    public void Dispose()
    {
        Close();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        if (!_released) OneAtATime.Release();
        _released = true;
    }
}
