using ZT.Platform.Hosting;
using ZT.Scenes;

namespace ZT.Tests.Scenes;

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
        return HeadlessHost.Start(new ZintrelGame(), options);
    }

    /// <summary>A new empty folder under the temp folder; whoever asks for one removes it (see <see cref="Reliability.OwnedDataDir"/>).</summary>
    public static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zintrel-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
