using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using ZT.Desktop.Rendering;
using ZT.Desktop.UI;
using ZT.Platform.Services;

namespace ZT.Bench;

/// <summary>
/// The desktop renderer (world and widgets) drawing a run in a real window with the frame cap off, against a bare
/// raylib program drawing the same picture (sky, meshes, widgets) with plain raylib calls, in the same window.
/// </summary>
/// <remarks>
/// The run is the real game at full length, played by the autopilot and stepped as the headless host steps it.
/// Each of the game's frames is followed by the bare program drawing exactly what that frame drew.
/// Run under xvfb-run. Prints frames per second of each, their ratio, draw calls per frame and the widget items the
/// bare side replayed. With ZINTREL_BENCH_SHOTS set to a folder, the last warm-up frame of each side is saved there.
/// </remarks>
public static class RenderBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Frames = 600;
    private const int WarmupFrames = 120;

    public static int Run()
    {
        using var run = FullLengthRun.Start("render");
        if (run == null) return 1;
        if (!OpenWindow()) return 1;
        var scene = new SceneRenderer();
        var ui = new UIRenderer();
        var recorder = new FrameRecorder();
        var bare = new BareRenderer();
        try
        {
            scene.Load();
            ui.Load();
            bare.Load();
            var game = run.Game;
            game.Runtime.Input.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var toasts = game.Runtime.Services.Get<ToastQueue>();
            var host = new HostFrame(run, scene, ui, toasts);

            // warm-up: JIT, uploads, driver caches of both; the shots come from it so no timed frame pays for them
            string shots = Environment.GetEnvironmentVariable(ScreenShot.Variable);
            var warm = new List<DrawnFrame>();
            for (int i = 0; i < WarmupFrames; i++)
            {
                if (shots != null && i == WarmupFrames - 1) host.ShotPath = Path.Combine(shots, "render-ours.png");
                host.Draw();
                warm.Add(recorder.Record(game.Runtime, host.Width, host.Height));
            }
            for (int i = 0; i < warm.Count; i++)
                DrawBare(bare, warm[i], shots != null && i == warm.Count - 1 ? Path.Combine(shots, "render-bare.png") : null);

            var ours = new List<long>(Frames);
            var bareTicks = new List<long>(Frames);
            var oursCalls = new List<int>(Frames);
            var bareCalls = new List<int>(Frames);
            var bareItems = new List<int>(Frames);
            int refills = 0;
            while (ours.Count < Frames)
            {
                // a run that ended is played back to full length off screen, then its fresh meshes are uploaded untimed
                if (!run.InFullRun)
                {
                    if (!run.Refill()) { Console.Error.WriteLine("render bench: could not get back to a full run"); return 1; }
                    host.Draw();
                    refills++;
                    continue;
                }
                ours.Add(host.Draw());
                oursCalls.Add(DrawStats.LastFrame);
                var drawn = recorder.Record(game.Runtime, host.Width, host.Height);
                // frame by frame in turns, so a busy moment of the machine falls on both
                bareTicks.Add(DrawBare(bare, drawn));
                bareCalls.Add(drawn.DrawCalls);
                bareItems.Add(drawn.WidgetItems);
            }

            double oursFps = Fps(ours), bareFps = Fps(bareTicks);
            Console.WriteLine($"render_frames {ours.Count}");
            Console.WriteLine($"render_size {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
            Console.WriteLine($"render_ours_fps {oursFps:0.0}");
            Console.WriteLine($"render_bare_fps {bareFps:0.0}");
            Console.WriteLine($"render_ratio {bareFps / oursFps:0.000}");
            Console.WriteLine($"render_ours_median_ms {MedianMs(ours):0.000}");
            Console.WriteLine($"render_bare_median_ms {MedianMs(bareTicks):0.000}");
            Console.WriteLine($"render_draw_calls {Median(oursCalls)}");
            Console.WriteLine($"render_draw_calls_max {oursCalls.Max()}");
            Console.WriteLine($"render_bare_draw_calls {Median(bareCalls)}");
            Console.WriteLine($"render_bare_ui_items {Median(bareItems)}");
            Console.WriteLine($"render_refills {refills}");
            return 0;
        }
        finally
        {
            recorder.Unload();
            bare.Unload();
            ui.Unload();
            scene.Unload();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The desktop host's window, as it opens it, with the frame cap off.</summary>
    private static bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(Width, Height, "Zintrel render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("render bench: no window; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return false;
        }
        Raylib.SetTargetFPS(0);
        return true;
    }

    private static long DrawBare(BareRenderer bare, DrawnFrame frame, string shotPath = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        bare.Draw(frame);
        if (shotPath != null) ScreenShot.Save(shotPath);
        Raylib.EndDrawing();
        return Stopwatch.GetTimestamp() - t0;
    }

    private static double Fps(List<long> ticks) => ticks.Count * (double)Stopwatch.Frequency / ticks.Sum();

    private static double MedianMs(List<long> ticks)
    {
        var sorted = ticks.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2] * 1e3 / Stopwatch.Frequency;
    }

    private static int Median(List<int> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
