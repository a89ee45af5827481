using System.Diagnostics;
using System.Runtime;
using ZT.Audio;
using ZT.Common;
using ZT.Platform.Audio;
using ZT.Platform.Hosting;
using ZT.Platform.Rendering;
using ZT.Scenes;

namespace ZT.Bench;

/// <summary>
/// The headless game played by the autopilot for many runs, as `zintrel --headless --autoplay` plays it,
/// printing at intervals the runs played, resident memory, the managed heap after a full compacting
/// collection and the sizes of what the host and the runtime keep, so growth per run shows and can be traced.
/// </summary>
/// <remarks>
/// `-- soak-memory [--runs N] [--every N] [--census] [--why TYPE] [--large-allocs] [--trace FILE]`: --census adds a heap histogram of what the
/// game holds at each sample and prints what grew since the first one (slow: use it on a few hundred runs);
/// --why TYPE prints how each object of that type is reached (--why large: the objects on the large-object heap).
/// </remarks>
public static class SoakMemoryBench
{
    private static readonly TimeSpan Stuck = TimeSpan.FromSeconds(120);

    public static int Run(string[] args)
    {
        int runs = IntArg(args, "--runs", 5000);
        int every = IntArg(args, "--every", 500);
        string why = StringArg(args, "--why");
        bool census = args.Contains("--census") || why != null;
        string trace = StringArg(args, "--trace");
        using var large = args.Contains("--large-allocs") ? new LargeAllocationLog() : null;

        string dir = Path.Combine(Path.GetTempPath(), "zintrel-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var argv = new List<string> { "--headless", "--autoplay", "--data-dir", dir };
            if (trace != null) argv.AddRange(new[] { "--trace", trace });
            var options = HostOptions.Parse(argv, out string error) ?? throw new ArgumentException(error);
            using var game = HeadlessHost.Start(new ZintrelGame(), options);
            int ended = 0;
            var hub = EventManager.GetInstance();
            hub.onGameOver += () => ended++;
            // samples are taken a second into a run, when every run's scene is in the same state
            long frames = 0, sampleAt = -1;
            hub.onSceneLoaded += s => { if (s.Name == GlobalConstants.GameplayScene) sampleAt = frames + 60; };

            var wall = Stopwatch.StartNew();
            var sinceRun = Stopwatch.StartNew();
            HeapCensus first = null;
            int firstRuns = 0;
            Console.WriteLine("runs game_s wall_s rss_kib heap_kib gc_heap_kib gc_committed_kib trace_events trace_kept toasts vibrations audio_events objects tweens routines handlers renderers db_kib gen2_kib loh_kib poh_kib rss_anon_kib rss_file_kib sqlite_kib");
            Sample(game, 0, wall, dir);
            int next = every;
            // the last sample is a second into the run after the last counted one
            while (next <= runs)
            {
                int before = ended;
                game.Step();
                frames++;
                if (ended != before) sinceRun.Restart();
                else if (sinceRun.Elapsed > Stuck) { Console.WriteLine($"soak-memory: no run ended for {Stuck.TotalSeconds:0} s at {ended} runs"); return 1; }
                if (frames != sampleAt || ended < next) continue;
                next += every;
                Sample(game, ended, wall, dir);
                if (!census) continue;
                var now = HeapCensus.Take(new object[] { game }, why);
                foreach (var path in now.Paths.Take(40)) Console.WriteLine("  path " + path);
                if (first == null) { first = now; firstRuns = ended; Console.WriteLine($"census_objects {now.Objects} census_bytes {now.Bytes}"); }
                else now.PrintGrowth(first, ended - firstRuns);
            }
            Console.WriteLine($"bytes_per_run_rss {PerRun(_rss)}");
            Console.WriteLine($"bytes_per_run_heap {PerRun(_heap)}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static readonly List<(int runs, long bytes)> _rss = new(), _heap = new();

    /// <summary>Growth per run between the second sample (the JIT and the first runs' caches settled) and the last.</summary>
    private static string PerRun(List<(int runs, long bytes)> samples)
    {
        if (samples.Count < 3) return "n/a";
        var (r0, b0) = samples[1];
        var (r1, b1) = samples[^1];
        return ((b1 - b0) / (double)(r1 - r0)).ToString("0.0");
    }

    private static void Sample(HeadlessHost game, int ended, Stopwatch wall, string dir)
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        long rss = ResidentBytes();
        if (ended > 0) { _rss.Add((ended, rss)); _heap.Add((ended, heap)); }
        var rt = game.Runtime;
        var audio = rt.Services.Get<IAudioDevice>() as RecordingAudioDevice;
        long db = 0;
        foreach (var f in Directory.GetFiles(dir, "services.db*")) db += new FileInfo(f).Length;
        Console.WriteLine(string.Join(" ",
            ended, rt.Clock.Time.ToString("0"), wall.Elapsed.TotalSeconds.ToString("0"),
            rss / 1024, heap / 1024, info.HeapSizeBytes / 1024, info.TotalCommittedBytes / 1024,
            game.TraceCount, game.Trace.Count, game.Toasts.Count, game.Vibrations.Count, audio?.Events.Count ?? -1,
            rt.Objects.Count, rt.Tweens.Count, rt.Routines.Count, EventManager.GetInstance().HandlerCount,
            RenderRegistry.Of(rt).Renderers.Count, db / 1024,
            info.GenerationInfo[2].SizeAfterBytes / 1024, info.GenerationInfo[3].SizeAfterBytes / 1024, info.GenerationInfo[4].SizeAfterBytes / 1024,
            Status("RssAnon"), Status("RssFile"), SQLitePCL.raw.sqlite3_memory_used() / 1024));
    }

    /// <summary>VmRSS of this process from /proc/self/status, in bytes.</summary>
    public static long ResidentBytes() => Status("VmRSS") * 1024;

    /// <summary>A KiB figure of /proc/self/status (VmRSS, RssAnon, RssFile ...); 0 where there is none.</summary>
    private static long Status(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key + ":"))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        return 0;
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    private static string StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
