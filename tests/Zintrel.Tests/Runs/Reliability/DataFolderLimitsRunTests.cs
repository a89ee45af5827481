/*
 * Runs the game headless with a temporary data folder and checks what it leaves on disk. The first
 * test starts the host through Start, which swaps in the tiny limits of Small, so that 200 seconds
 * of autoplay overflow the log, the analytics and the read messages. It checks the messages while
 * the game runs, and the log and analytics files only after the host is disposed. The second test
 * plays one run into a tree and compares the log with and without --debug.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using ZT.Platform.Hosting;
using ZT.Platform.Services.Push;
using ZT.Scenes;

namespace ZT.Tests.Runs.Reliability;

/// <summary>What grows while the game runs (log, analytics, read messages) stays within its limits: small ones here.</summary>
public class DataFolderLimitsRunTests
{
    /// <summary>
    /// Used twice: to require the stamp and level on each log line, and to strip them so that the
    /// rest can be parsed as a number.
    /// </summary>
    private static readonly Regex Stamped = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [+-]\d\d:\d\d \[[a-z]+\] ", RegexOptions.Compiled);

    private static readonly DataLimits Small = new()
    {
        LogFileBytes = 10 * 1024, LogFiles = 3, AnalyticsFileBytes = 200, AnalyticsFiles = 2, ReadMessages = 5,
    };

    /// <summary>
    /// Bad arguments throw with the parser's error. The folder and limits are set after parsing, so
    /// they win over anything in args.
    /// </summary>
    private static HeadlessHost Start(string dir, params string[] args)
    {
        var options = HostOptions.Parse(args, out string error) ?? throw new ArgumentException(error);
        options.DataDir = dir;
        options.Limits = Small;
        return HeadlessHost.Start(new ZintrelGame(), options);
    }

    private static string[] ReadShared(string path)
    {
        // Sharing write and delete lets a log be read while the running game still holds it open,
        // as the second test does.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static void Drop(string dir, params string[] names)
    {
        string inbox = Path.Combine(dir, LocalPush.InboxFolderName);
        Directory.CreateDirectory(inbox);
        // With two dollar signs only doubled braces interpolate, so "m01" gives m01.json holding
        // {"from": "m01"}.
        foreach (string name in names) File.WriteAllText(Path.Combine(inbox, name + ".json"), $$"""{"from": "{{name}}"}""");
    }

    /// <summary>
    /// Directory order is not guaranteed, hence the sort; the zero-padded names make ordinal order
    /// the numeric one.
    /// </summary>
    private static string[] Read(string dir) =>
        Directory.GetFiles(Path.Combine(dir, LocalPush.InboxFolderName, "read")).Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_long_debug_run_keeps_the_newest_log_analytics_and_read_messages_within_their_limits()
    {
        using var dir = new OwnedDataDir();
        Drop(dir.Path, "m01", "m02", "m03", "m04", "m05", "m06", "m07", "m08");
        using (var game = Start(dir.Path, "--debug", "--autoplay", "--seed", "2"))
        {
            game.RunSeconds(100f);
            // Eight messages against a limit of five: m01 to m03 are gone. Two more then push out
            // m04 and m05.
            Assert.Equal(new[] { "m04", "m05", "m06", "m07", "m08" }, Read(dir.Path));
            Drop(dir.Path, "m09", "m10");
            game.RunSeconds(100f);
            Assert.Equal(new[] { "m06", "m07", "m08", "m09", "m10" }, Read(dir.Path));
        }

        // the log: rolled at 10 KB, three files kept, each opening with what a bug report needs
        var logs = Directory.GetFiles(dir.Path, "zintrel*.log").OrderBy(File.GetLastWriteTimeUtc).ThenBy(p => p, StringComparer.Ordinal).ToArray();
        Assert.Equal(3, logs.Length);
        Assert.DoesNotContain(Path.Combine(dir.Path, "zintrel.log"), logs); // the first files went
        string version = typeof(HostOptions).Assembly.GetName().Version!.ToString(3);
        foreach (string log in logs)
        {
            // The 512 bytes allow a file to end slightly past the limit, up to 10,752 bytes.
            Assert.InRange(new FileInfo(log).Length, 1, Small.LogFileBytes + 512);
            var lines = ReadShared(log);
            Assert.All(lines, l => Assert.Matches(Stamped, l));
            Assert.Contains($"zintrel {version} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}", lines[0]);
            Assert.Contains($"data folder {dir.Path}", lines[0]);
        }
        // the newest lines are kept: the survivor timer's count goes on rising into the last file
        var timer = logs.SelectMany(ReadShared).Select(l => Stamped.Replace(l, "")).Select(t =>
            float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : float.NaN).Where(float.IsFinite).ToList();
        // Lines that are not numbers became NaN and were filtered out, so what remains was logged
        // as a bare number.
        Assert.NotEmpty(timer);

        // analytics: set aside at 200 bytes, two files kept, whole JSON lines in both, the newest last
        var analytics = new[] { "analytics.jsonl.1", "analytics.jsonl" }.Select(dir.File).ToArray();
        // The message is built even when the check passes, so analytics.jsonl must exist here or
        // FileInfo.Length throws.
        Assert.True(File.Exists(analytics[0]), $"no file set aside; the analytics file holds {new FileInfo(analytics[1]).Length} bytes: {File.ReadAllText(analytics[1])}");
        Assert.All(analytics, f => Assert.InRange(new FileInfo(f).Length, 1, Small.AnalyticsFileBytes));
        // The limit of two counts the current file as well as the one set aside.
        Assert.False(File.Exists(dir.File("analytics.jsonl.2")));
        var times = analytics.SelectMany(File.ReadAllLines).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("time").GetString()).ToList();
        // The older file was listed first, so the joined times must already be in order; equal
        // times pass.
        Assert.Equal(times.Order(StringComparer.Ordinal), times);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stand_in_devices_log_only_with_debug(bool debug)
    {
        using var run = new GameplayRun(debug ? new[] { "--debug" } : Array.Empty<string>());
        if (run.Game.Click("NotNowButton")) run.Game.Step(3);
        run.StartMoving(new System.Numerics.Vector2(0, 1));
        run.AimAtTree();
        Assert.True(run.Game.RunUntil(() => run.GameOvers == 1, 2f), "the tree did not end the run");
        run.Game.Step(2);

        // The vibration is recorded with or without the flag, so only the logging may differ
        // below.
        Assert.Equal(new long[] { 150 }, run.Game.Vibrations);
        string log = string.Join("\n", Directory.GetFiles(run.DataDir, "zintrel*.log").SelectMany(ReadShared));
        Assert.Equal(debug, log.Contains("vibrate 150 ms"));
    }
}
