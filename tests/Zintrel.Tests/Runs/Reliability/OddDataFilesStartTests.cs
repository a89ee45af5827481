using ZT.Platform.Diagnostics;
using ZT.Platform.Hosting;
using ZT.Platform.Services.Push;
using ZT.Platform.Tests.Storage;

namespace ZT.Tests.Runs.Reliability;

/// <summary>
/// Links and named pipes where the game keeps its files: it starts, plays and quits, never writes through a
/// link out of its data folder and never waits on a pipe.
/// </summary>
public class OddDataFilesStartTests
{
    private const string Theirs = "their own words\n";

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (string name in new[] { "zintrel.log", "analytics.jsonl", LocalPush.TokenFileName, "prefs.json" })
            foreach (string kind in new[] { "a link to a file outside", "a named pipe" })
                cases.Add(name, kind);
        return cases;
    }

    [Theory, MemberData(nameof(Cases))]
    public void The_game_plays_and_quits_and_the_file_becomes_its_own_plain_file(string name, string kind)
    {
        if (!SpecialFiles.Supported) return;
        using var dir = new OwnedDataDir();
        using var outside = new OwnedDataDir();
        string path = dir.File(name);
        File.WriteAllText(outside.File("theirs.txt"), Theirs);
        if (kind == "a named pipe") SpecialFiles.MakePipe(path);
        else SpecialFiles.MakeLink(path, outside.File("theirs.txt"));

        SpecialFiles.WithoutHanging(() =>
        {
            // --debug: the token's arrival is in the log
            using var start = new PlayableRun(dir.Path, "--debug");
            Assert.True(start.PlaysAndEats(), "the game did not get to a run in which the snake eats");
            // a log that is still a pipe is not opened here: the game holds its writing end, so a read would never end
            WhileStepping(start.Game, () => start.Game.Trace.Any(l => l.Contains("\"onFirebaseInitialised\""))
                && SpecialFiles.IsRegularFile(dir.File("zintrel.log")) && start.Log.Contains("Received Registration Token"),
                "start_session and the push token");
        }, path);

        Assert.Equal(Theirs, File.ReadAllText(outside.File("theirs.txt")));
        Assert.True(SpecialFiles.IsRegularFile(path), $"{name} is a {SpecialFiles.Kind(path)}");
        string log = File.ReadAllText(dir.File("zintrel.log"));
        Assert.Contains(name, log);
        if (name == "prefs.json" && kind == "a named pipe")
        {
            // an unreadable preferences file is kept aside, as any other
            string aside = Assert.Single(Directory.GetFileSystemEntries(dir.Path, "prefs.json.corrupt-*"));
            Assert.True(SpecialFiles.IsPipe(aside));
        }
    }

    [Fact]
    public void The_inbox_gives_only_its_plain_small_files_and_a_sender_reaches_the_log_as_one_clean_line()
    {
        if (!SpecialFiles.Supported) return;
        using var dir = new OwnedDataDir();
        string inbox = dir.File(LocalPush.InboxFolderName);
        Directory.CreateDirectory(inbox);
        string pipe = Path.Combine(inbox, "a-pipe.json");
        SpecialFiles.MakePipe(pipe);
        File.WriteAllText(Path.Combine(inbox, "b-forged.json"), """{"from": "news\n[runtime] forged\u001b[2J"}""");
        File.WriteAllText(Path.Combine(inbox, "c-big.json"), "{\"from\": \"" + new string('f', 20_000_000) + "\"}");
        File.WriteAllText(Path.Combine(inbox, "d-good.json"), """{"from": "zintrel-team"}""");

        string log = null;
        SpecialFiles.WithoutHanging(() =>
        {
            using var start = new PlayableRun(dir.Path, "--debug");
            var push = (LocalPush)start.Game.Runtime.Services.Get<IPushSdk>();
            WhileStepping(start.Game, () => start.Log.Contains("Received a new message from: zintrel-team"), "the good message", pump: () => push.PollInbox());
            // a few more looks at the inbox: nothing is said twice
            for (int i = 0; i < 3; i++) push.PollInbox();
            log = start.Log;
        }, pipe);

        Assert.Contains("[info] Received a new message from: news\\n[runtime] forged\\u001B[2J", log);
        var lines = log.Split('\n');
        Assert.DoesNotContain(lines, l => l.StartsWith("[runtime] forged", StringComparison.Ordinal));
        Assert.DoesNotContain(log, c => char.IsControl(c) && c != '\n');
        Assert.All(lines, l => Assert.InRange(l.Length, 0, 1000));
        Assert.True(SpecialFiles.IsPipe(pipe));
        Assert.Single(lines, l => l.Contains("a-pipe.json"));
        Assert.True(File.Exists(Path.Combine(inbox, "bad", "c-big.json")));
    }

    private static void WhileStepping(HeadlessHost game, Func<bool> condition, string what, Action pump = null)
    {
        // SDK threads answer on the wall clock: keep the game running while they do; the limit only ends a broken run
        var limit = DateTime.UtcNow.AddSeconds(15);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, $"waited in vain for {what}");
            pump?.Invoke();
            game.Step();
            Thread.Sleep(5);
        }
    }
}
