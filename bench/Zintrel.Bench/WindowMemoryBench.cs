/*
 * Plays the game by itself in a desktop window and prints a row of memory figures at a fixed
 * interval of game time. Run prepares a throwaway data folder, wraps the game in SamplingGame and
 * hands the wrapper to DesktopHost.Run, which returns once the session ends. The wrapper's
 * Configure passes through to the real game, then hooks the runtime's FrameEnded, where Sample
 * reads the collector, glibc and /proc/self/status.
 */
using System.Runtime.InteropServices;
using ZT.Common;
using ZT.Desktop.Hosting;
using ZT.Platform.Hosting;
using ZT.Platform.Loop;
using ZT.Scenes;

namespace ZT.Bench;

/// <summary>
/// The real game in a window (DesktopHost), playing itself, with the managed heap, the C heap (glibc's
/// mallinfo2: in use and free) and the live renderers read every `--every` seconds: tells a window's growth
/// in managed memory from one in native memory (GL, raylib) and from the C heap's own fragmentation.
/// </summary>
/// <remarks>`-- soak-window [--seconds S] [--every S] [--census] [--no-collect]`; needs a display (xvfb-run).</remarks>
public static class WindowMemoryBench
{
    public static int Run(string[] args)
    {
        float seconds = FloatArg(args, "--seconds", 600);
        float every = FloatArg(args, "--every", 60);
        bool census = args.Contains("--census");
        // --no-collect reads the heap as the game leaves it: what a player's process holds between the collector's own runs
        bool collect = !args.Contains("--no-collect");
        string dir = Path.Combine(Path.GetTempPath(), "zintrel-soak-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"TutorialFinished\":1}");
        try
        {
            var options = HostOptions.Parse(new[] { "--autoplay", "--ads", "fill", "--data-dir", dir }, out string error)
                          ?? throw new ArgumentException(error);
            options.Seconds = seconds;
            options.ConfigFile = DeploymentConfig();
            var game = new SamplingGame(new ZintrelGame(), every, census, collect);
            Console.WriteLine("game_s runs rss_kib rss_anon_kib heap_kib gc_committed_kib gen2_collections malloc_used_kib malloc_free_kib malloc_mmap_kib renderers objects");
            int rc = DesktopHost.Run(game, options);
            Console.WriteLine($"exit {rc}");
            return rc;
        }
        finally
        {
            // An IOException is swallowed so that a leftover folder neither changes the exit code
            // nor hides an exception already leaving the try.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string DeploymentConfig()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "zintrel.json");
        return File.Exists(path) ? path : null;
    }

    private sealed class SamplingGame : IGame
    {
        private readonly IGame _game;
        private readonly float _every;
        private readonly bool _census, _collect;
        private GameRuntime _runtime;
        private double _next;
        private int _runs;
        private HeapCensus _first;
        private int _firstRuns;

        public SamplingGame(IGame game, float every, bool census, bool collect)
        {
            _game = game;
            _every = every;
            _census = census;
            _collect = collect;
        }

        public string FirstScene => _game.FirstScene;

        public void Configure(GameRuntime runtime, HostOptions options)
        {
            _game.Configure(runtime, options);
            _runtime = runtime;
            _next = _every;
            runtime.FrameEnded += Sample;
            bool hooked = false;
            // The game-over handler is added at the first frame's end rather than during
            // Configure; without the flag each frame would add another, and one game over would
            // count many times.
            runtime.FrameEnded += () =>
            {
                if (hooked) return;
                hooked = true;
                EventManager.GetInstance().onGameOver += () => _runs++;
            };
        }

        private void Sample()
        {
            if (_runtime.Clock.UnscaledTime < _next) return;
            // Steps from the due time, not the current one, so lateness doesn't add up: with 60, a
            // sample taken at 60.4 leaves the next due at 120.
            _next += _every;
            if (_collect)
            {
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
            }
            // When collecting, this collects again after the finalizers have run, so what they let
            // go is not counted. These forced collections also raise the gen2 column.
            long heap = GC.GetTotalMemory(forceFullCollection: _collect);
            // Describes the latest collection, so under --no-collect the committed figure can be
            // older than the row.
            var info = GC.GetGCMemoryInfo();
            var m = MallInfo();
            // The order must match the header printed in Run. Status already gives KiB, while the
            // other sizes are bytes and are divided here.
            Console.WriteLine(string.Join(" ", _runtime.Clock.UnscaledTime.ToString("0"), _runs, Status("VmRSS"), Status("RssAnon"),
                heap / 1024, info.TotalCommittedBytes / 1024, GC.CollectionCount(2), m.uordblks / 1024, m.fordblks / 1024, m.hblkhd / 1024, ZT.Platform.Rendering.RenderRegistry.Of(_runtime).Renderers.Count, _runtime.Objects.Count));
            if (!_census) return;
            var now = HeapCensus.Take(new object[] { _runtime });
            // Later censuses compare with the first, not the previous one. With 2 runs then and 7
            // now, growth is spread over 5; Math.Max keeps the divisor at 1 when no run has ended
            // since.
            if (_first == null) { _first = now; _firstRuns = _runs; }
            else now.PrintGrowth(_first, Math.Max(1, _runs - _firstRuns), top: 10);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        /// <summary>
        /// Must mirror glibc's struct, ten size_t fields in this order, because the call returns it
        /// by value.
        /// </summary>
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 NativeMallInfo2();

    private static (long uordblks, long fordblks, long hblkhd) MallInfo()
    {
        try
        {
            var m = NativeMallInfo2();
            return ((long)m.uordblks, (long)m.fordblks, (long)m.hblkhd);
        }
        catch (EntryPointNotFoundException) { return (-1, -1, -1); }
    }

    private static long Status(string key)
    {
        // "VmRSS: 123456 kB" splits into key, number and unit, so item 1 is the number. A missing
        // key gives 0.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key + ":"))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        return 0;
    }

    private static float FloatArg(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        // The fallback also covers a name given last without a value, and text that is no number.
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out float v) ? v : fallback;
    }
}
