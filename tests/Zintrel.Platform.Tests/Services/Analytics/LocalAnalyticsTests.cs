/*
 * Checks the analytics that write events to a local file: the line format, the roll-over to fresh
 * files, the dependency check, and what happens when the file cannot or must not be written. Tests
 * write through LogEvent into a temporary folder and read the files straight back, so an event has
 * to be on disk when LogEvent returns. The dependency check runs on a WorkerClock that the test
 * moves by hand.
 */
using System.Text.Json;
using ZT.Platform.Diagnostics;
using ZT.Platform.Services.Analytics;
using ZT.Platform.Tests.Storage;
using ZT.Platform.Threading;

namespace ZT.Platform.Tests.Services.Analytics;

public class LocalAnalyticsTests
{
    [Fact]
    public void Events_are_appended_as_json_lines_with_their_parameters()
    {
        using var dir = new TempFolder();
        string path = dir.File(LocalAnalytics.FileName);
        // A line already in the file shows that a new LocalAnalytics adds to what is there; it
        // ends in a newline so the next event starts a line of its own.
        File.WriteAllText(path, "{\"time\":\"earlier\",\"event\":\"kept\"}\n");
        var sdk = new LocalAnalytics(path);

        sdk.LogEvent("game_over");
        sdk.LogEvent("score", new AnalyticsParameter("type", "1230"));
        // A quote or a raw newline would break the one-event-a-line format if it were not escaped.
        // The file must hold four lines, the seeded one and three new, and parsing must give the
        // text back unchanged.
        sdk.LogEvent("odd", new AnalyticsParameter("type", "quote \" and\nnewline"));

        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "kept", "game_over", "score", "odd" }, events.Select(e => e.GetProperty("event").GetString()));
        // An event without parameters has no "params" property at all, not an empty one.
        Assert.False(events[1].TryGetProperty("params", out _));
        Assert.Equal("1230", events[2].GetProperty("params").GetProperty("type").GetString());
        Assert.Equal("quote \" and\nnewline", events[3].GetProperty("params").GetProperty("type").GetString());
        Assert.True(DateTimeOffset.TryParse(events[2].GetProperty("time").GetString(), out _));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Events_past_the_size_go_to_a_fresh_file_and_only_the_newest_files_are_kept(int files)
    {
        using var dir = new TempFolder();
        string path = dir.File(LocalAnalytics.FileName);
        // The files count includes the one being written: 1 keeps no older file, and 3 keeps the
        // current one plus those ending in .1 and .2.
        var sdk = new LocalAnalytics(path, fileBytes: 300, files: files);

        // The numbers are padded to two digits, e00 to e39. Forty events are far more than 300
        // bytes can hold, so the oldest must be dropped in each of the cases.
        for (int i = 0; i < 40; i++) sdk.LogEvent("e" + i.ToString("00"));

        // The higher the number after the name, the older the file. With files at 1 the range is
        // empty and only the plain name is expected.
        var expected = new[] { LocalAnalytics.FileName }.Concat(Enumerable.Range(1, files - 1).Select(n => LocalAnalytics.FileName + "." + n));
        Assert.Equal(expected.Order(StringComparer.Ordinal), dir.Names());
        // oldest file first: whole lines, one run of the latest events ending with the last one
        var names = Enumerable.Range(1, files - 1).Reverse().Select(n => path + "." + n).Append(path)
            .SelectMany(f => { Assert.InRange(new FileInfo(f).Length, 1, 300); return File.ReadAllLines(f); })
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Equal("e39", names[^1]);
        // How many events survive depends on the line length, so the run is worked out from the
        // count: if 10 names are left, they must be e30 to e39 with no gap or repeat.
        Assert.Equal(Enumerable.Range(40 - names.Count, names.Count).Select(i => "e" + i.ToString("00")), names);
    }

    [Fact]
    public void A_new_file_starts_with_the_first_event_and_no_byte_order_mark()
    {
        using var dir = new TempFolder();
        string path = dir.File(LocalAnalytics.FileName);
        new LocalAnalytics(path).LogEvent("start_session");
        // A UTF-8 byte order mark would put 0xEF here, before the opening brace.
        Assert.Equal((byte)'{', File.ReadAllBytes(path)[0]);
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    public void The_dependency_check_reports_its_status_from_a_worker_thread_once_its_time_has_passed(DependencyStatus status)
    {
        using var dir = new TempFolder();
        var clock = new WorkerClock();
        var sdk = new LocalAnalytics(dir.File("a.jsonl"), status, TimeSpan.FromMilliseconds(200), clock);
        // The continuation runs synchronously on the thread that completes the task, so the id it
        // records is the SDK's answering thread, to be compared with this one.
        int caller = Environment.CurrentManagedThreadId;
        (DependencyStatus status, int thread)? heard = null;
        // as the game takes it: handled right where the SDK answers
        sdk.CheckAndFixDependenciesAsync().ContinueWith(t => heard = (t.Result, Environment.CurrentManagedThreadId),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

        // One millisecond short of the 200 the check was given, then exactly at it. The asserts
        // follow at once, so Advance has to return only after the work that fell due has run.
        clock.Advance(TimeSpan.FromMilliseconds(199));
        Assert.Null(heard);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(status, heard?.status);
        Assert.NotEqual(caller, heard?.thread);
    }

    [Fact]
    public void An_unwritable_file_loses_the_event_without_failing_the_caller()
    {
        using var dir = new TempFolder();
        // The folder is not there, so the file cannot be opened. LogEvent must return normally and
        // must not create the folder's file.
        var sdk = new LocalAnalytics(dir.File(Path.Combine("missing-folder", "a.jsonl")));
        sdk.LogEvent("pause");
        Assert.False(File.Exists(dir.File(Path.Combine("missing-folder", "a.jsonl"))));
    }

    [Theory]
    [InlineData("a link to a file outside")]
    [InlineData("a named pipe")]
    public void Events_never_go_through_a_link_or_into_a_pipe_the_file_becomes_a_plain_one_and_it_is_logged_once(string kind)
    {
        // Where such files cannot be made, the test passes without checking anything.
        if (!SpecialFiles.Supported) return;
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        string path = dir.File(LocalAnalytics.FileName);
        File.WriteAllText(outside.File("theirs.txt"), "their own words\n");
        if (kind == "a named pipe") SpecialFiles.MakePipe(path);
        else SpecialFiles.MakeLink(path, outside.File("theirs.txt"));
        var log = new List<string>();
        // The sink is set through a static method and reaches beyond this test, so the finally
        // block puts one back that writes to the error stream even when an assert or a call
        // throws.
        Log.SetSink(line => { lock (log) log.Add(line); });
        try
        {
            var sdk = new LocalAnalytics(path);
            // Opening a named pipe can block until the other end is opened, so the calls run under
            // a guard that is also given the path.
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
        // Two events were written but only one log line may name the file: the odd file is
        // replaced and reported at the first, and the second finds a plain one.
        Assert.Single(log, l => l.Contains(LocalAnalytics.FileName));
    }
}
