using System.Diagnostics;
using Raylib_cs;
using ZT.Desktop.Rendering;
using ZT.Desktop.UI;
using ZT.Platform.Services;

namespace ZT.Bench;

/// <summary>One frame as the desktop host runs it: the game's frame, then the world, the widgets and the toasts.</summary>
internal sealed class HostFrame
{
    private static readonly Color Background = new(38, 44, 58, 255);

    private readonly FullLengthRun _run;
    private readonly SceneRenderer _scene;
    private readonly UIRenderer _ui;
    private readonly ToastQueue _toasts;

    public HostFrame(FullLengthRun run, SceneRenderer scene, UIRenderer ui, ToastQueue toasts)
    {
        _run = run;
        _scene = scene;
        _ui = ui;
        _toasts = toasts;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>When set, the next frame is saved there as a PNG before it is shown (that frame's time includes it).</summary>
    public string ShotPath { get; set; }

    /// <summary>Runs and draws one frame; returns its ticks.</summary>
    public long Draw()
    {
        long t0 = Stopwatch.GetTimestamp();
        var runtime = _run.Game.Runtime;
        _run.Game.Step();
        Width = Raylib.GetRenderWidth();
        Height = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        _scene.Draw(runtime, Width, Height);
        _ui.Draw(runtime, Width, Height);
        ToastPill.Draw(_toasts, runtime, Raylib.GetTime(), Width, Height);
        if (ShotPath != null) { ScreenShot.Save(ShotPath); ShotPath = null; }
        Raylib.EndDrawing();
        DrawStats.EndFrame();
        return Stopwatch.GetTimestamp() - t0;
    }
}
