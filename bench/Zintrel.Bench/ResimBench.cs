using System.Diagnostics;
using System.Globalization;

namespace ZT.Bench;

/// <summary>
/// Times a whole re-simulation from outside, as a replay check or a soak run starts one:
/// <c>zintrel --headless --autoplay --seconds 600 --seed 1</c>, process start to exit, several times after a warm-up.
/// Prints each run, the median and the played seconds per wall second.
/// </summary>
/// <remarks>
/// By default the game is published first as a player gets it (self-contained, compiled ahead); --built times the
/// plain build beside the bench instead, --exe PATH any other. The machine's load is printed with the figures.
/// </remarks>
public static class ResimBench
{
    private const int Runs = 5;
    private const int PlayedSeconds = 600;
    private static readonly string[] Arguments = { "--headless", "--autoplay", "--seconds", "600", "--seed", "1" };

    public static int Run(string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zintrel-resim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string exe = args.Contains("--built") || args.Contains("--exe") ? StartupBench.ExecutablePath(args) : StartupBench.PublishedBuild(dir);
            if (exe == null)
            {
                Console.Error.WriteLine("resim bench: no zintrel to start; build src/Zintrel.Desktop, or pass --exe PATH");
                return 1;
            }
            Console.WriteLine($"resim_exe {exe}");
            Console.WriteLine($"resim_command zintrel {string.Join(' ', Arguments)}");
            var walls = new List<double>();
            for (int i = 0; i <= Runs; i++)
            {
                double? wall = RunOnce(exe);
                if (wall == null) return 1;
                if (i == 0) continue; // warm-up: the disk cache
                walls.Add(wall.Value);
                Console.WriteLine(Invariant($"resim_run_s {wall.Value:0.000}"));
            }
            walls.Sort();
            double median = walls[walls.Count / 2];
            Console.WriteLine(Invariant($"resim_runs {walls.Count}"));
            Console.WriteLine(Invariant($"resim_s {median:0.000}"));
            Console.WriteLine(Invariant($"resim_played_s_per_wall_s {PlayedSeconds / median:0.0}"));
            Console.WriteLine($"resim_load {File.ReadAllText("/proc/loadavg").Trim()}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>Wall seconds from the start of the process to its exit; null when it failed.</summary>
    private static double? RunOnce(string exe)
    {
        var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in Arguments) info.ArgumentList.Add(a);
        long started = Stopwatch.GetTimestamp();
        using var child = Process.Start(info);
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(120_000))
        {
            child.Kill(entireProcessTree: true);
            Console.Error.WriteLine("resim bench: the run did not end within two minutes");
            return null;
        }
        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        if (child.ExitCode != 0)
        {
            Console.Error.WriteLine($"resim bench: the run exited with {child.ExitCode}");
            Console.Error.WriteLine(string.Join('\n', stderr.Result.Split('\n').TakeLast(20)));
            return null;
        }
        return wall;
    }
}
