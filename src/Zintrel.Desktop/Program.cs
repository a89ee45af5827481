/*
 * Turns the command line into one run of the game and an exit code. Main wraps Start so that a
 * temporary folder made for watching a replay is deleted however Start ends. Start goes through
 * its checks in a fixed order: options, help and version, deployment config, replay, display, data
 * folder; a failed check prints to standard error and returns 2. Only then does it create the game
 * and hand it to the headless or the window host, where an unexpected exception becomes a crash
 * report and exit code 1.
 */
using ZT.Desktop.Hosting;
using ZT.Platform.Hosting;
using ZT.Platform.Services;
using ZT.Platform.Storage;
using ZT.Platform.Diagnostics;

namespace ZT.Desktop;

/// <summary>The `zintrel` command: reads the command line and runs the game headless or in a window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try { return Start(args); }
        finally
        {
            if (watchDir != null)
            {
                // A failed delete is swallowed so the exit code from Start stands. That includes a
                // folder that was never created, as when the display check returns first:
                // DirectoryNotFoundException is an IOException.
                try { Directory.Delete(watchDir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>
    /// Set only when Start picks the folder itself, so one named in the options is never deleted.
    /// </summary>
    private static string watchDir;

    private static int Start(string[] args)
    {
        MallocArenas.Cap();
        var options = HostOptions.Parse(args, out string error);
        if (options == null)
        {
            Console.Error.WriteLine($"zintrel: {error}");
            Console.Error.Write(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(HostOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine("zintrel " + BuildInfo.BuildId);
            return 0;
        }

        // identifiers the services need: a missing or broken file stops here, before any window opens
        options.ConfigFile ??= DeploymentConfig.DefaultPath;
        // Comes after help and version, which therefore work without a config file, but before
        // verifying, which does not.
        try { DeploymentConfig.Load(options.ConfigFile); }
        catch (DeploymentConfigException e)
        {
            Console.Error.WriteLine($"zintrel: {e.Message}");
            return 2;
        }

        if (options.Verify)
        {
            if (!options.Headless || options.ReplayFile == null)
            {
                Console.Error.WriteLine("zintrel: --verify needs --headless and --replay FILE");
                return 2;
            }
            // Returns ahead of the display and data folder checks, so verifying depends on
            // neither.
            return ZT.Replay.ReplayVerifier.Verify(options.ReplayFile, Console.Out, Console.Error);
        }

        if (options.ReplayFile != null)
        {
            if (options.Headless)
            {
                Console.Error.WriteLine("zintrel: a replay plays in a window; with --headless add --verify");
                return 2;
            }
            if (!ZT.Replay.ReplayVerifier.TryLoad(options.ReplayFile, out var header, out var body, out string why))
            {
                Console.Error.WriteLine($"zintrel: {options.ReplayFile}: {why}");
                return 2;
            }
            options.ReplayPlayer = new ZT.Platform.Replay.RunPlayer(header, body);
            // watching never touches the player's own scores, settings or replays
            if (options.DataDir == null)
            {
                // The GUID keeps two replays watched at once out of each other's folder.
                options.DataDir = Path.Combine(Path.GetTempPath(), "zintrel-watch-" + Guid.NewGuid().ToString("N"));
                watchDir = options.DataDir;
            }
        }

        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }

        // the headless host swaps in a temporary folder when none is given; a crash report goes to the asked one
        string dataDirAsked = options.DataDir;
        // Skipped only for a headless run with no folder given; a windowed run without one passes
        // null to Resolve.
        if (dataDirAsked != null || !options.Headless)
        {
            // a folder that cannot be made is the command line's problem (or the home folder's), not a crash
            try { DataFolder.Resolve(dataDirAsked); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Console.Error.WriteLine($"zintrel: cannot use the data folder: {OutsideText.Clip(e.Message, 1000)}");
                return 2;
            }
        }
        try
        {
            return options.Headless ? RunHeadless(options) : DesktopHost.Run(CreateGame(), options);
        }
        catch (WindowUnavailableException e)
        {
            // Caught ahead of the general handler, so this ends with a message and 2 instead of a
            // crash report and 1.
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e)
        {
            CrashReport.Write(e, dataDirAsked);
            return 1;
        }
    }

    private static IGame CreateGame() => new ZT.Scenes.ZintrelGame();

    private static int RunHeadless(HostOptions options)
    {
        using var host = HeadlessHost.Start(CreateGame(), options);
        using var stop = new StopSignal();
        if (!options.Seconds.HasValue)
        {
            string kept = host.RemovesDataDir ? ", removed at exit" : "";
            Console.Error.WriteLine($"zintrel: headless without --seconds: running until Ctrl+C (data in {host.Host.DataDir}{kept})");
        }
        // Asks for the stop signal through a callback; a run that returns after Ctrl+C still gives
        // 0.
        host.RunToEnd(() => stop.Requested);
        return 0;
    }

}
