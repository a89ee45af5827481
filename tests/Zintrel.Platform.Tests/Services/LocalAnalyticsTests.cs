/*
 * Runs the file-backed analytics service against a temporary folder and reads back what it wrote.
 * The tests cover the line format, a file that does not exist yet, a path that cannot be written,
 * and a path occupied by a link or a pipe. The dependency check is tested apart from the file, for
 * its result and the thread that delivers it. The link and pipe test swaps the log sink and has to
 * put it back, because the sink is static and outlives the test.
 */
using System.Text.Json;
using ZT.Platform.Services;
using ZT.Platform.Services.Analytics;
using ZT.Platform.Tests.Storage;

namespace ZT.Platform.Tests.Services;

public class LocalAnalyticsTests
{
    [Fact]
    public void Events_are_appended_as_json_lines_with_their_parameters()
    {
        using var dir = new TempFolder();
        string path = dir.File(LocalAnalytics.FileName);
        // A line from an earlier session; it must still be the first of four at the end, which
        // proves that events are appended.
        File.WriteAllText(path, "{\"time\":\"earlier\",\"event\":\"kept\"}\n");
        var sdk = new LocalAnalytics(path);

        sdk.LogEvent("game_over");
        sdk.LogEvent("score", new AnalyticsParameter("type", "1230"));
        // A raw newline in the value would split the event over two lines, so the count of four
        // also proves the escaping.
        sdk.LogEvent("odd", new AnalyticsParameter("type", "quote \" and\nnewline"));

        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "kept", "game_over", "score", "odd" }, events.Select(e => e.GetProperty("event").GetString()));
        // An event logged without parameters has no "params" property, rather than an empty one.
        Assert.False(events[1].TryGetProperty("params", out _));
        Assert.Equal("1230", events[2].GetProperty("params").GetProperty("type").GetString());
        Assert.Equal("quote \" and\nnewline", events[3].GetProperty("params").GetProperty("type").GetString());
        Assert.True(DateTimeOffset.TryParse(events[2].GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void A_new_file_starts_with_the_first_event_and_no_byte_order_mark()
    {
        using var dir = new TempFolder();
        string path = dir.File(LocalAnalytics.FileName);
        new LocalAnalytics(path).LogEvent("start_session");
        Assert.Equal((byte)'{', File.ReadAllBytes(path)[0]);
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    public void The_dependency_check_reports_its_status_from_a_worker_thread(DependencyStatus status)
    {
        using var dir = new TempFolder();
        var sdk = new LocalAnalytics(dir.File("a.jsonl"), status, TimeSpan.FromMilliseconds(10));
        int caller = Environment.CurrentManagedThreadId;
        // The continuation records the thread it runs on while .Result blocks the test's own
        // thread, so the two ids can be compared.
        var (result, thread) = sdk.CheckAndFixDependenciesAsync()
            .ContinueWith(t => (t.Result, Environment.CurrentManagedThreadId), TaskScheduler.Default).Result;
        Assert.Equal(status, result);
        Assert.NotEqual(caller, thread);
    }

    [Fact]
    public void An_unwritable_file_loses_the_event_without_failing_the_caller()
    {
        using var dir = new TempFolder();
        // The parent folder is never created, so the file cannot be opened; the test passes when
        // LogEvent returns normally and leaves no file behind.
        var sdk = new LocalAnalytics(dir.File(Path.Combine("missing-folder", "a.jsonl")));
        sdk.LogEvent("pause");
        Assert.False(File.Exists(dir.File(Path.Combine("missing-folder", "a.jsonl"))));
    }

    [Theory]
    [InlineData("a link to a file outside")]
    [InlineData("a named pipe")]
    public void Events_never_go_through_a_link_or_into_a_pipe_the_file_becomes_a_plain_one_and_it_is_logged_once(string kind)
    {
        if (!SpecialFiles.Supported) return;
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        string path = dir.File(LocalAnalytics.FileName);
        File.WriteAllText(outside.File("theirs.txt"), "their own words\n");
        if (kind == "a named pipe") SpecialFiles.MakePipe(path);
        else SpecialFiles.MakeLink(path, outside.File("theirs.txt"));
        var log = new List<string>();
        Log.SetSink(line => { lock (log) log.Add(line); });
        try
        {
            var sdk = new LocalAnalytics(path);
            // Opening a pipe that nobody reads can block forever, so both events are logged under
            // a guard against hanging.
            SpecialFiles.WithoutHanging(() =>
            {
                sdk.LogEvent("start_session");
                sdk.LogEvent("pause");
            }, path);
        }
        finally { Log.SetSink(static line => Console.Error.WriteLine(line)); }

        Assert.Equal("their own words\n", File.ReadAllText(outside.File("theirs.txt")));
        Assert.True(SpecialFiles.IsRegularFile(path), SpecialFiles.Kind(path));
        Assert.Equal(new[] { "start_session", "pause" }, File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        // Two events were logged but only one line names the file: the replacement is reported
        // once, not per event.
        Assert.Single(log, l => l.Contains(LocalAnalytics.FileName));
    }
}
