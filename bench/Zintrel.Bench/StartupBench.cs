using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace ZT.Bench;

/// <summary>
/// Starts the real game in a window several times and times process start to the first frame in which the main
/// menu takes a tap on Play, as it is (<c>startup_interactive_ms</c>), and minus the fixed waits the game is designed
/// with: the scene change's 2 s (one second's wait and a one-second bar) and the menu's slide-in, during which the
/// panel ignores taps on purpose (<c>startup_ms</c>).
/// </summary>
/// <remarks>
/// Run under xvfb-run. By default the game is published first as a player gets it (self-contained, compiled ahead);
/// --built times the plain build beside the bench instead, --exe PATH any other. The moment is noted inside the
/// game by <see cref="StartupHook"/>; one start warms the disk cache first.
/// </remarks>
public static class StartupBench
{
    private const double SceneChangeMs = 2000;
    private const int Runs = 7;
    private const int MaxCrashes = 3;

    public static int Run(string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zintrel-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string exe = args.Contains("--built") || args.Contains("--exe") ? ExecutablePath(args) : PublishedBuild(dir);
        if (exe == null)
        {
            Console.Error.WriteLine("startup bench: no zintrel to start; build src/Zintrel.Desktop, or pass --exe PATH");
            return 1;
        }
        Console.WriteLine($"startup_exe {exe}");
        // a returning player: the tutorials are done and the menu is what opens
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"TutorialFinished\":1}");
        try
        {
            var ready = new List<double>();
            var firstFrames = new List<double>();
            var menuShown = new List<double>();
            var raw = new List<double>();
            var interactive = new List<double>();
            var sceneChange = new List<double>();
            int crashes = 0;
            for (int i = 0; ready.Count < Runs;)
            {
                var start = StartOnce(exe, dir);
                if (start == null)
                {
                    // a start that dies is reported, and another one is made in its place
                    if (++crashes > MaxCrashes) return 1;
                    continue;
                }
                if (i++ == 0) continue; // warm-up: the disk cache and the data folder's files
                var s = start.Value;
                ready.Add(s.Ready - SceneChangeMs - s.SlideInMs);
                raw.Add(s.Ready - SceneChangeMs);
                interactive.Add(s.Ready);
                sceneChange.Add(s.MenuShown - s.FirstFrame);
                firstFrames.Add(s.FirstFrame);
                menuShown.Add(s.MenuShown - SceneChangeMs);
                Console.WriteLine(Invariant($"startup_run_ms {s.Ready - SceneChangeMs - s.SlideInMs:0.0} (slide-in {s.SlideInMs:0})"));
            }
            Console.WriteLine($"startup_runs {ready.Count}");
            Console.WriteLine($"startup_crashes {crashes}");
            Console.WriteLine(Invariant($"startup_first_frame_ms {Median(firstFrames):0.0}"));
            Console.WriteLine(Invariant($"startup_menu_scene_ms {Median(menuShown):0.0}"));
            // the scene change's wait counts from the first frame on, so the menu can never come sooner than this
            Console.WriteLine(Invariant($"startup_first_frame_to_menu_ms {Median(sceneChange):0.0}"));
            Console.WriteLine(Invariant($"startup_interactive_ms {Median(interactive):0.0}"));
            Console.WriteLine(Invariant($"startup_with_slide_in_ms {Median(raw):0.0}"));
            Console.WriteLine(Invariant($"startup_ms {Median(ready):0.0}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>Milliseconds from process start: end of the first frame, end of the frame that built the menu, the frame that reads a tap; and the menu's slide-in.</summary>
    private readonly record struct Start(double FirstFrame, double MenuShown, double Ready, double SlideInMs);

    private static Start? StartOnce(string exe, string dataDir)
    {
        string report = Path.Combine(dataDir, "menu-ready.txt");
        File.Delete(report);
        var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "--data-dir", dataDir, "--seconds", "3.5" }) info.ArgumentList.Add(a);
        info.Environment["DOTNET_STARTUP_HOOKS"] = typeof(StartupBench).Assembly.Location;
        info.Environment[StartupHook.ReportVariable] = report;

        long started = Stopwatch.GetTimestamp();
        using var child = Process.Start(info);
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(30_000))
        {
            child.Kill(entireProcessTree: true);
            Console.Error.WriteLine("startup bench: the game did not quit after --seconds 3.5");
            return null;
        }
        if (child.ExitCode != 0 || !File.Exists(report))
        {
            Console.Error.WriteLine($"startup bench: the game exited with {child.ExitCode} and no menu-ready note");
            Console.Error.WriteLine(string.Join('\n', stderr.Result.Split('\n').Where(l => !l.StartsWith("ALSA lib")).TakeLast(20)));
            return null;
        }
        var values = File.ReadAllLines(report).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p[1]);
        double Ms(string key) => (long.Parse(values[key], CultureInfo.InvariantCulture) - started) * 1000.0 / Stopwatch.Frequency;
        double slideIn = double.Parse(values["slide_in_s"], CultureInfo.InvariantCulture) * 1000.0;
        return new Start(Ms("first_frame"), Ms("menu_shown"), Ms("ready"), slideIn);
    }

    /// <summary>Publishes the game as README's publish section does, into <paramref name="dir"/>; null when that fails.</summary>
    internal static string PublishedBuild(string dir)
    {
        string root = RepositoryRoot();
        if (root == null) return null;
        string output = Path.Combine(dir, "zintrel");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(root, "src", "Zintrel.Desktop"), "-c", "Release", "-r", "linux-x64", "--self-contained",
                     "-o", output, "--artifacts-path", Path.Combine(dir, "artifacts"), "-nologo", "-v", "q" })
            info.ArgumentList.Add(a);
        using var publish = Process.Start(info);
        var stdout = publish.StandardOutput.ReadToEndAsync();
        string errors = publish.StandardError.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode != 0)
        {
            Console.Error.WriteLine("startup bench: dotnet publish failed\n" + stdout.Result + errors);
            return null;
        }
        string exe = Path.Combine(output, OperatingSystem.IsWindows() ? "zintrel.exe" : "zintrel");
        return File.Exists(exe) ? exe : null;
    }

    private static string RepositoryRoot()
    {
        string built = typeof(StartupBench).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value;
        foreach (string candidate in new[] { built, Directory.GetCurrentDirectory() })
            if (candidate != null && File.Exists(Path.Combine(candidate, "Zintrel.sln"))) return candidate;
        return null;
    }

    /// <summary>The built zintrel next to this bench (the desktop project's own output), or the one named with --exe.</summary>
    internal static string ExecutablePath(string[] args)
    {
        int at = Array.IndexOf(args, "--exe");
        if (at >= 0 && at + 1 < args.Length) return File.Exists(args[at + 1]) ? Path.GetFullPath(args[at + 1]) : null;
        string here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        string name = OperatingSystem.IsWindows() ? "zintrel.exe" : "zintrel";
        var candidates = new[]
        {
            // artifacts layout: bin/<project>/<configuration>
            Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(here)), "Zintrel.Desktop", Path.GetFileName(here), name),
            // classic layout: <project>/bin/<configuration>/<framework>
            Path.Combine(here, "..", "..", "..", "..", "..", "src", "Zintrel.Desktop", "bin",
                Path.GetFileName(Path.GetDirectoryName(here)), Path.GetFileName(here), name),
            Path.Combine(here, name),
        };
        return candidates.Select(Path.GetFullPath).FirstOrDefault(File.Exists);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
