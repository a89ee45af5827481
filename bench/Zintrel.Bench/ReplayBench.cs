/*
 * Measures how fast recorded runs re-simulate compared with how long they took to play. For each
 * frame rate, Run has Record play an autopilot session in a throwaway data folder and return the
 * saved replays in memory, then re-simulates each one and checks its score and meals against the
 * header. The summed played and spent seconds give the speedup. Child then repeats the longest run
 * in a separate process, so that figure also carries the cost of starting up.
 */
using System.Diagnostics;
using System.Globalization;
using ZT.Gameplay.Inputs;
using ZT.Platform.Hosting;
using ZT.Platform.Replay;
using ZT.Replay;
using ZT.Scenes;

namespace ZT.Bench;

/// <summary>
/// Played seconds per re-simulated second: ten minutes of the calm autopilot recorded at 60 frames a second (and
/// again at 144), every run of it re-run from its replay in this process after one warm-up, then the longest run
/// verified by a child `zintrel --headless --replay FILE --verify`, process start included.
/// </summary>
public static class ReplayBench
{
    private const float SessionSeconds = 600f;

    /// <summary>
    /// Returns 1 when a session leaves no readable replay or a re-run ends with another score or
    /// meal count, since a speed for a different result would mean nothing.
    /// </summary>
    public static int Run(string[] args)
    {
        // Takes the argument that follows --exe, else zintrel.dll beside the bench. If that file
        // does not exist, the child process figure is left out and the bench still succeeds.
        string exe = args.SkipWhile(a => a != "--exe").Skip(1).FirstOrDefault() ?? Path.Combine(AppContext.BaseDirectory, "zintrel.dll");
        foreach (var (fps, name) in new[] { (60, "replay_speedup"), (144, "replay_speedup_144") })
        {
            var runs = Record(1f / fps);
            if (runs.Count == 0) { Console.Error.WriteLine("replay bench: no run was kept"); return 1; }
            ReplayVerifier.Resimulate(runs[0].Header, runs[0].Body); // warm-up
            double played = 0, spent = 0;
            long bytes = 0;
            foreach (var (header, body, file) in runs)
            {
                var watch = Stopwatch.StartNew();
                var outcome = ReplayVerifier.Resimulate(header, body);
                spent += watch.Elapsed.TotalSeconds;
                played += header.Seconds;
                bytes += file.Length;
                if (outcome.Score != header.Score || outcome.Meals != header.Meals)
                {
                    Console.Error.WriteLine($"replay bench: run {header.RunId} re-ran to {outcome.Score}/{outcome.Meals}, played {header.Score}/{header.Meals}");
                    return 1;
                }
            }
            Console.WriteLine($"{name} {F(played / spent)}");
            // Size is scaled to 600 played seconds: 30,000 bytes over 900 s prints 20000.
            Console.WriteLine($"{name}_runs {runs.Count} played_s {F(played)} resim_s {F(spent)} bytes_per_10min {F(bytes * 600 / played)}");
            var longest = runs.OrderByDescending(r => r.Header.Seconds).First();
            if (File.Exists(exe)) Child(exe, longest, name);
        }
        return 0;
    }

    private static List<(ReplayHeader Header, ReplayBody Body, byte[] File)> Record(float step)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zintrel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Has to be in place before the host starts, because this folder is handed to it as its
        // data folder.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"TutorialFinished\":1}");
        var kept = new List<(ReplayHeader, ReplayBody, byte[])>();
        try
        {
            var options = HostOptions.Parse(new[] { "--autoplay", "--seed", "1" }, out _);
            options.DataDir = dir;
            options.FixedStep = step;
            var game = HeadlessHost.Start(new ZintrelGame(), options);
            game.Step();
            game.Find<AutoPilot>().Calm = true;
            var tapes = RunTapes.Of(game.Runtime);
            string last = null;
            while (game.Time < SessionSeconds)
            {
                game.Step();
                // A changed path is the sign that another run has been saved. The file is read
                // into memory at once, so what later happens to the folder does not matter to the
                // kept run.
                if (tapes.LastSaved == null || tapes.LastSaved == last) continue;
                last = tapes.LastSaved;
                byte[] bytes = File.ReadAllBytes(last);
                if (ReplayFile.TryRead(bytes, out var h, out var b, out _)) kept.Add((h, b, bytes));
            }
            // the run still on at the end is kept as the game closes
            game.Dispose();
            // The folder can still hold runs already collected in the loop, so the run id decides
            // which are new. This must come after Dispose, which saves the last run, and before
            // the folder is deleted.
            foreach (string path in Directory.GetFiles(Path.Combine(dir, ReplayKeeper.FolderName), "*" + ReplayFile.Extension))
            {
                byte[] bytes = File.ReadAllBytes(path);
                if (ReplayFile.TryRead(bytes, out var h, out var b, out _) && !kept.Any(k => k.Item1.RunId == h.RunId)) kept.Add((h, b, bytes));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
        return kept;
    }

    /// <summary>
    /// The replay goes back to disk because the child takes a file path. The exit code is printed
    /// with the figure and does not change the bench's own result.
    /// </summary>
    private static void Child(string exe, (ReplayHeader Header, ReplayBody Body, byte[] File) run, string name)
    {
        string file = Path.Combine(Path.GetTempPath(), "zintrel-bench-" + Guid.NewGuid().ToString("N") + ".ztr");
        File.WriteAllBytes(file, run.File);
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { exe, "--headless", "--replay", file, "--verify" }) start.ArgumentList.Add(a);
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(start);
            string output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            double wall = watch.Elapsed.TotalSeconds;
            Console.WriteLine($"{name}_process {F(run.Header.Seconds / wall)} (a {F(run.Header.Seconds)} s run verified in {F(wall)} s, exit {p.ExitCode}, start included)");
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// At most two decimals and a point whatever the machine's culture: 12.5 prints as 12.5, and 12
    /// as 12.
    /// </summary>
    private static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
