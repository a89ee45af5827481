/*
 * Tests the folder-backed push service both in ordinary use and when its inbox or token file is
 * something other than a plain file. Messages are dropped as JSON files, polled by hand or by a
 * test clock, and collected by a handler that runs on the service's thread. The later tests plant
 * pipes, links, oversized files and linked folders, then check that nothing outside the data
 * folder changes and that each oddity is logged once. Calls that might block on such an entry run
 * inside a guard against hanging. Where the platform lacks these special files, the cases that
 * need them return early.
 */
using ZT.Platform.Diagnostics;
using ZT.Platform.Services.Push;
using ZT.Platform.Tests.Storage;
using ZT.Platform.Threading;

namespace ZT.Platform.Tests.Services.Push;

/// <summary>
/// xunit creates a new instance for each test, so the folder, the log and the message list start
/// out empty every time.
/// </summary>
public sealed class LocalPushTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<string> _log = new();
    /// <summary>
    /// Filled from the service's thread, hence the lock when adding; tests read it after the clock
    /// has settled or advanced.
    /// </summary>
    private readonly List<(PushMessage message, int thread)> _messages = new();
    // the SDK's thread is waited for by hand: each Settle has its deliveries in
    private readonly WorkerClock _clock = new();

    public LocalPushTests()
    {
        // Replaces the process-wide sink so that tests can count the lines about a given file;
        // Dispose puts the console sink back.
        Log.SetSink(line => { lock (_log) _log.Add(line); });
        Directory.CreateDirectory(_dir.File("inbox"));
    }

    public void Dispose()
    {
        Log.SetSink(static line => Console.Error.WriteLine(line));
        _dir.Dispose();
    }

    // polled by hand; the interval only keeps the regular polls out of the way
    private LocalPush Push(TimeSpan? settle = null, TimeSpan? poll = null)
    {
        // The one-hour poll interval leaves PollInbox as the only trigger, unless a test passes a
        // shorter one and advances the clock.
        var push = new LocalPush(_dir.Path, poll ?? TimeSpan.FromHours(1), settle ?? TimeSpan.Zero, _clock);
        push.MessageReceived += (_, e) => { lock (_messages) _messages.Add((e.Message, Environment.CurrentManagedThreadId)); };
        return push;
    }

    private void Drop(string name, string json) => File.WriteAllText(_dir.File(Path.Combine("inbox", name)), json);

    [Fact]
    public void A_message_file_is_delivered_on_the_sdk_thread_and_moved_to_read()
    {
        using var push = Push();
        Drop("hello.json", """{"from": "/topics/news", "messageId": "m7", "notification": {"title": "Hi", "body": "Play!"}, "data": {"level": "3"}}""");

        Assert.Equal(1, push.PollInbox());
        _clock.Settle();
        var (message, thread) = Assert.Single(_messages);
        Assert.Equal(("/topics/news", "m7", "Hi", "Play!", "3"), (message.From, message.MessageId, message.Title, message.Body, message.Data["level"]));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Empty(Directory.GetFiles(_dir.File("inbox")));
        Assert.True(File.Exists(_dir.File(Path.Combine("inbox", "read", "hello.json"))));

        // The file now lies in "read", so a second poll finds nothing left to deliver.
        Assert.Equal(0, push.PollInbox()); // never twice
    }

    [Fact]
    public void While_someone_listens_the_inbox_is_looked_at_once_a_poll_interval_of_the_clock()
    {
        using var push = Push(poll: TimeSpan.FromSeconds(1));
        Drop("first.json", """{"from": "first"}""");
        _clock.Advance(TimeSpan.FromSeconds(0.999));
        Assert.Empty(_messages);
        _clock.Advance(TimeSpan.FromSeconds(0.001));
        Assert.Equal("first", Assert.Single(_messages).message.From);

        Drop("second.json", """{"from": "second"}""");
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(new[] { "first", "second" }, _messages.Select(m => m.message.From));

        // The explicit Dispose comes before the drop to show that the timed polls end with it; the
        // using then disposes a second time.
        push.Dispose();
        Drop("third.json", """{"from": "third"}""");
        _clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(2, _messages.Count);
        Assert.True(File.Exists(_dir.File(Path.Combine("inbox", "third.json"))));
    }

    public static TheoryData<string, string> Malformed => new()
    {
        { "{ not json", "not valid JSON" },
        { "[]", "the top level must be a JSON object" },
        { """{"messageId": "m1"}""", "\"from\" is missing" },
        { """{"from": 12}""", "\"from\" must be a text" },
        { """{"from": "x", "data": {"n": 1}}""", "data \"n\" must be a text" },
    };

    [Theory, MemberData(nameof(Malformed))]
    public void A_malformed_file_is_moved_aside_and_logged_and_the_rest_still_arrive(string json, string problem)
    {
        using var push = Push();
        Drop("a-bad.json", json);
        Drop("b-good.json", """{"from": "sender-b"}""");

        // The count leaves out the malformed file, which goes to "bad" with one log line giving
        // the reason.
        Assert.Equal(1, push.PollInbox());
        _clock.Settle();
        Assert.Equal("sender-b", Assert.Single(_messages).message.From);
        Assert.True(File.Exists(_dir.File(Path.Combine("inbox", "bad", "a-bad.json"))));
        string line = Assert.Single(_log, l => l.Contains("a-bad.json"));
        Assert.Contains(problem, line);
        Assert.StartsWith("[runtime]", line);
    }

    [Fact]
    public void A_file_that_may_still_be_written_is_left_for_a_later_poll()
    {
        using var push = Push(settle: TimeSpan.FromHours(1));
        Drop("half.json", """{"from": "sen""");
        Assert.Equal(0, push.PollInbox());
        Assert.True(File.Exists(_dir.File(Path.Combine("inbox", "half.json"))));
        Drop("half.json", """{"from": "sender"}""");
        // The same name now holds complete JSON and is accepted at once, although the one-hour
        // settle time is far from over.
        Assert.Equal(1, push.PollInbox());
    }

    [Fact]
    public void Messages_wait_in_the_inbox_until_someone_listens()
    {
        // No handler is attached, so the poll must report zero and leave the message for a later
        // listener.
        using var push = new LocalPush(_dir.Path, TimeSpan.FromHours(1), TimeSpan.Zero);
        Drop("early.json", """{"from": "early"}""");
        Assert.Equal(0, push.PollInbox());
        Assert.True(File.Exists(_dir.File(Path.Combine("inbox", "early.json"))));
    }

    [Fact]
    public void The_token_is_kept_in_the_data_folder_and_each_new_listener_hears_it()
    {
        string first;
        using (var push = new LocalPush(_dir.Path, clock: _clock))
        {
            var heard = new List<string>();
            push.TokenReceived += (_, e) => { lock (heard) heard.Add(e.Token); };
            _clock.Settle();
            first = Assert.Single(heard);
            Assert.Equal(64, first.Length);
        }
        Assert.Equal(first, File.ReadAllText(_dir.File(LocalPush.TokenFileName)).Trim());
        // A second instance on the same folder must take the token from the file instead of making
        // a new one.
        using var again = new LocalPush(_dir.Path);
        Assert.Equal(first, again.Token);
    }

    private string Inbox(string name) => _dir.File(Path.Combine("inbox", name));

    /// <summary>
    /// Copies the matches under the lock, so the caller can count them while the service's thread
    /// may still be logging.
    /// </summary>
    private string[] LinesAbout(string name) { lock (_log) return _log.Where(l => l.Contains(name)).ToArray(); }

    /// <summary>An odd entry put into the inbox as "a-odd.json"; returns what must stay as it was (a pipe, a link target).</summary>
    private string PutOdd(string kind, string outside)
    {
        // Sorts before "b-good.json", so in name order a poll meets the odd entry first and still
        // has to reach the good one.
        string path = Inbox("a-odd.json");
        switch (kind)
        {
            case "a named pipe": SpecialFiles.MakePipe(path); return path;
            // Reading this device never reaches an end, so a service that followed the link would
            // not come back.
            case "a link to an endless device": SpecialFiles.MakeLink(path, "/dev/zero"); return "/dev/zero";
            case "a link to a message outside":
                File.WriteAllText(Path.Combine(outside, "elsewhere.json"), """{"from": "elsewhere"}""");
                SpecialFiles.MakeLink(path, Path.Combine(outside, "elsewhere.json"));
                return Path.Combine(outside, "elsewhere.json");
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a link to an endless device")]
    [InlineData("a link to a message outside")]
    public void Only_plain_files_in_the_inbox_are_read_the_rest_is_left_alone_and_logged_once(string kind)
    {
        if (!SpecialFiles.Supported) return;
        using var outside = new TempFolder();
        // Has no using, because Dispose is called inside the guard below, where a hang would be
        // noticed.
        var push = Push();
        PutOdd(kind, outside.Path);
        Drop("b-good.json", """{"from": "sender-b"}""");

        SpecialFiles.WithoutHanging(() =>
        {
            // The 1 is b-good.json alone; the two polls after it show that the odd entry is passed
            // over each time without being counted.
            Assert.Equal(1, push.PollInbox());
            Assert.Equal(0, push.PollInbox());
            Assert.Equal(0, push.PollInbox());
            push.Dispose(); // the quit
        }, Inbox("a-odd.json"));

        _clock.Settle();
        Assert.Equal("sender-b", _messages[0].message.From);
        // The entry must still exist: unlike a malformed file it is not moved, and so the "bad"
        // folder is never made.
        Assert.NotEqual("missing", SpecialFiles.Kind(Inbox("a-odd.json")));
        Assert.False(Directory.Exists(_dir.File(Path.Combine("inbox", "bad"))));
        Assert.Equal(new[] { "b-good.json" }, Directory.GetFiles(_dir.File(Path.Combine("inbox", "read"))).Select(Path.GetFileName));
        // The link's target keeps its place too; a move into "read" or "bad" on that side would
        // show up as another name.
        if (kind.Contains("outside")) Assert.Equal(new[] { "elsewhere.json" }, outside.Names());
        // Three polls and a quit met the entry, yet only one line may mention it.
        string line = Assert.Single(LinesAbout("a-odd.json"));
        Assert.Contains("left alone", line);
    }

    [Fact]
    public void A_message_file_over_64_KB_is_not_read_and_is_moved_aside_with_a_short_line()
    {
        Drop("big.json", "{\"from\": \"" + new string('f', 20_000_000) + "\"}");
        // 60,000 letters plus 12 characters of JSON around them make 60,012 bytes, just below the
        // limit of 64 KB (65,536).
        Drop("small.json", "{\"from\": \"" + new string('f', 60_000) + "\"}");
        using var push = Push();

        Assert.Equal(1, push.PollInbox());
        _clock.Settle();
        Assert.Equal(60_000, _messages[0].message.From.Length);
        Assert.True(File.Exists(_dir.File(Path.Combine("inbox", "bad", "big.json"))));
        string line = Assert.Single(LinesAbout("big.json"));
        Assert.Contains("64 KB", line);
        // The line has to stay short although the file holds 20 million characters, so the content
        // cannot have been copied into the log.
        Assert.InRange(line.Length, 1, 600);
    }

    [Theory]
    [InlineData("inbox")]
    [InlineData("inbox/read")]
    public void A_linked_inbox_folder_is_never_written_into(string linked)
    {
        if (!SpecialFiles.Supported) return;
        using var outside = new TempFolder();
        File.WriteAllText(outside.File("theirs.json"), """{"from": "theirs"}""");
        string link = _dir.File(linked);
        // The constructor already made a plain inbox, which must go before a link can take its
        // name; "inbox/read" does not exist yet, so that case skips this.
        if (linked == "inbox") Directory.Delete(link);
        SpecialFiles.MakeLink(link, outside.Path);
        // When the inbox itself is the link, this write lands in the outside folder, which is why
        // two names are expected there below.
        Drop("mine.json", """{"from": "mine"}""");
        var push = Push();

        SpecialFiles.WithoutHanging(() => { push.PollInbox(); push.PollInbox(); push.Dispose(); });

        // the folder the link points to is someone else's: nothing is made, moved or read there
        Assert.Equal(linked == "inbox" ? new[] { "mine.json", "theirs.json" } : new[] { "theirs.json" }, outside.Names());
        // The link must still be a link, neither removed nor replaced by a real folder.
        Assert.Equal("symbolic link", SpecialFiles.Kind(link));
        if (linked == "inbox")
        {
            Assert.Empty(_messages);
        }
        else
        {
            // the message arrives once and waits in the inbox, as when it cannot be moved
            _clock.Settle();
            // With "read" being a link there is no place to move the message to, so it stays in
            // the inbox.
            Assert.True(File.Exists(Inbox("mine.json")));
        }
        // Both cases poll twice, so a single line shows that the refusal is not repeated on each
        // poll.
        Assert.Single(LinesAbout(linked == "inbox" ? "inbox is" : "read is"));
    }

    public static TheoryData<string> OddTokens => new() { "a link to a file outside", "a named pipe", "100 MB", "not a token" };

    [Theory, MemberData(nameof(OddTokens))]
    public void A_token_file_that_is_not_a_plain_file_holding_a_token_is_replaced_by_a_fresh_token(string kind)
    {
        // The "or" belongs to the pattern, so both the link and the pipe case are skipped without
        // support; the other two run everywhere.
        if (!SpecialFiles.Supported && kind is "a link to a file outside" or "a named pipe") return;
        using var outside = new TempFolder();
        string path = _dir.File(LocalPush.TokenFileName);
        string theirs = outside.File("theirs.txt");
        File.WriteAllText(theirs, "their own words\n");
        switch (kind)
        {
            case "a link to a file outside": SpecialFiles.MakeLink(path, theirs); break;
            case "a named pipe": SpecialFiles.MakePipe(path); break;
            // SetLength gives the file its size without the test having to write 100 MB of
            // content.
            case "100 MB": using (var f = File.Create(path)) f.SetLength(100L * 1024 * 1024); break;
            case "not a token": File.WriteAllText(path, "hello\nworld\n"); break;
        }
        string token = null;
        var push = new LocalPush(_dir.Path, TimeSpan.FromHours(1), TimeSpan.Zero);

        // Reading the token is what touches the odd file, so it happens under the guard, together
        // with the quit.
        SpecialFiles.WithoutHanging(() => { token = push.Token; push.Dispose(); }, path);

        Assert.Matches("^[0-9a-f]{64}$", token);
        Assert.True(SpecialFiles.IsRegularFile(path), SpecialFiles.Kind(path));
        // The file holds exactly the token and one newline, so nothing of the old content is left,
        // not even of the 100 MB.
        Assert.Equal(token + "\n", File.ReadAllText(path));
        // A link must be replaced by a file of its own; writing through it would have changed this
        // text.
        Assert.Equal("their own words\n", File.ReadAllText(theirs));
        Assert.Equal(token, new LocalPush(_dir.Path).Token);
        // The instance created just above found a valid token and added no line, so only the
        // replacement was logged.
        Assert.Single(LinesAbout(LocalPush.TokenFileName));
    }
}
