using System.Diagnostics;
using System.Globalization;
using ZT.Common;
using ZT.Platform.Input;
using ZT.Platform.Loop;
using ZT.Platform.UI;

namespace ZT.Bench;

/// <summary>
/// Inside the game's process: waits for its runtime, then at the end of each frame checks the main menu's Play button;
/// once it is interactable, notes the moment the next frame reads its input, the first one a tap would reach.
/// Also notes the end of the first frame and of the frame that built the menu scene.
/// </summary>
/// <remarks>Writes monotonic clock ticks (shared by every process on the machine) to the report file.</remarks>
internal sealed class MenuReadyProbe : IInputSource
{
    private readonly string _report;
    private GameRuntime _runtime;
    private IInputSource _inner;
    private long _firstFrame;
    private long _menuShown;

    private MenuReadyProbe(string report) => _report = report;

    public static void Start(string report)
    {
        var probe = new MenuReadyProbe(report);
        // the host makes the runtime on its own thread, before its first frame; the game's one is the first made
        GameRuntime.Created += probe.Attach;
    }

    private void Attach(GameRuntime runtime)
    {
        GameRuntime.Created -= Attach;
        _runtime = runtime;
        _runtime.FrameEnded += OnFrameEnded;
    }

    private void OnFrameEnded()
    {
        if (_firstFrame == 0) _firstFrame = Stopwatch.GetTimestamp();
        if (_runtime.Scenes.ActiveScene?.Name != GlobalConstants.MenuScene) return;
        // the menu scene is built in this frame and drawn after it; its panel then slides in
        if (_menuShown == 0) _menuShown = Stopwatch.GetTimestamp();
        if (!PlayAcceptsTaps()) return;
        _runtime.FrameEnded -= OnFrameEnded;
        // the next frame starts by reading input: that read is the moment a tap would first count
        _inner = _runtime.InputSource;
        _runtime.InputSource = this;
    }

    /// <summary>Seconds the menu's panel ignores taps while it slides in, as the panel itself is set up.</summary>
    private float SlideIn()
    {
        var objects = _runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var body = objects[i].GetComponent<ZT.UI.MainMenuUIPanel>()?._panelBody;
            if (body != null) return body.delay + body.time;
        }
        return 0f;
    }

    private bool PlayAcceptsTaps()
    {
        var objects = _runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Name == "PlayButton" && obj.ActiveInHierarchy && obj.GetComponent<Button>() is { IsInteractableInHierarchy: true }) return true;
        }
        return false;
    }

    public void Poll(InputState state, long frame)
    {
        _inner?.Poll(state, frame);
        long ready = Stopwatch.GetTimestamp();
        _runtime.InputSource = _inner;
        File.WriteAllText(_report, string.Create(CultureInfo.InvariantCulture,
            $"first_frame {_firstFrame}\nmenu_shown {_menuShown}\nready {ready}\nready_frame {frame}\nready_game_time {_runtime.Clock.Time:0.0000}\nslide_in_s {SlideIn():0.000}\n"));
    }
}
