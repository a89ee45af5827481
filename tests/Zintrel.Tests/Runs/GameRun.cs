using System.Diagnostics;
using ZT.Desktop.Hosting;
using ZT.Platform.Hosting;
using ZT.Scenes;

namespace ZT.Tests.Runs;

/// <summary>Starts the real game on the headless host with a data folder the test owns.</summary>
public static class GameRun
{
    /// <param name="dataDir">The test's folder; without one the host makes its own and removes it when disposed.</param>
    public static HeadlessHost Start(string dataDir = null, float step = 1f / 60f, params string[] args) =>
        Start(dataDir, step, null, args);

    /// <param name="configure">Sets what no command line reaches (failures the disk meets, storage threads).</param>
    public static HeadlessHost Start(string dataDir, float step, Action<HostOptions> configure, params string[] args)
    {
        var options = HostOptions.Parse(args, out var error) ?? throw new ArgumentException(error);
        options.DataDir = dataDir;
        options.FixedStep = step;
        configure?.Invoke(options);
        var host = HeadlessHost.Start(new ZintrelGame(), options);
        // ZINTREL_WATCH=1 shows the run in a window (the same frames; see README)
        if (WatchWindow.SpeedAsked() != null) WatchWindow.AttachIfAsked(host, TestName());
        return host;
    }

    private static string TestName()
    {
        foreach (var frame in new StackTrace().GetFrames())
        {
            var method = frame.GetMethod();
            if (method != null && method.IsDefined(typeof(FactAttribute), inherit: true))
                return $"{method.DeclaringType?.Name}.{method.Name}";
        }
        return "a test";
    }

    /// <summary>A new empty folder under the temp folder; whoever asks for one removes it (see <see cref="OwnedDataDir"/>).</summary>
    public static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zintrel-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
