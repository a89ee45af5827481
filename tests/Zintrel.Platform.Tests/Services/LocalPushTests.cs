/*
 * Drives the folder-backed push service by dropping JSON files into its inbox and polling by hand
 * or through a test clock. A delivered file ends up in "read", a malformed one in "bad", and one
 * that cannot be taken yet stays where it is. Deliveries arrive on another thread, so a test
 * polls, settles the clock, and only then looks at the collected messages. Log lines and messages
 * are gathered in lists shared with that thread and are added under a lock. The token tests check
 * that one token survives from one instance to the next.
 */
using ZT.Platform.Services;
using ZT.Platform.Services.Push;
using ZT.Platform.Tests.Storage;

namespace ZT.Platform.Tests.Services;

public sealed class LocalPushTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<string> _log = new();
    private readonly List<(PushMessage message, int thread)> _messages = new();
    // the SDK's thread is waited for by hand: each Settle has its deliveries in
    private readonly WorkerClock _clock = new();

    public LocalPushTests()
    {
        Log.SetSink(line => { lock (_log) _log.Add(line); });
        // Drop writes straight into this folder, sometimes before a service exists, so it has to
        // be there first.
        Directory.CreateDirectory(_dir.File("inbox"));
    }

    public void Dispose()
    {
        // The sink is static; without this, later tests would go on logging into this instance's
        // list.
        Log.SetSink(static line => Console.Error.WriteLine(line));
        _dir.Dispose();
    }

    // polled by hand; the interval only keeps the regular polls out of the way
    private LocalPush Push(TimeSpan? settle = null, TimeSpan? poll = null)
    {
        // A settle time of zero lets a file that was written a moment ago be taken by the very
        // next poll.
        var push = new LocalPush(_dir.Path, poll ?? TimeSpan.FromHours(1), settle ?? TimeSpan.Zero, _clock);
        // Subscribing is what makes the service take files at all; the thread id is stored so that
        // a test can tell where the handler ran.
        push.MessageReceived += (_, e) => { lock (_messages) _messages.Add((e.Message, Environment.CurrentManagedThreadId)); };
        return push;
    }

    private void Drop(string name, string json) => File.WriteAllText(_dir.File(Path.Combine("inbox", name)), json);

    [Fact]
    public void A_message_file_is_delivered_on_the_sdk_thread_and_moved_to_read()
    {
        using var push = Push();
        Drop("hello.json", """{"from": "/topics/news", "messageId": "m7", "notification": {"title": "Hi", "body": "Play!"}, "data": {"level": "3"}}""");

        // PollInbox returns how many messages it accepted, but the handler has run for certain
        // only after Settle.
        Assert.Equal(1, push.PollInbox());
        _clock.Settle();
        var (message, thread) = Assert.Single(_messages);
        Assert.Equal(("/topics/news", "m7", "Hi", "Play!", "3"), (message.From, message.MessageId, message.Title, message.Body, message.Data["level"]));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Empty(Directory.GetFiles(_dir.File("inbox")));
        Assert.True(File.Exists(_dir.File(Path.Combine("inbox", "read", "hello.json"))));

        Assert.Equal(0, push.PollInbox()); // never twice
    }

    [Fact]
    public void While_someone_listens_the_inbox_is_looked_at_once_a_poll_interval_of_the_clock()
    {
        using var push = Push(poll: TimeSpan.FromSeconds(1));
        Drop("first.json", """{"from": "first"}""");
        // One millisecond short of the interval nothing may arrive; the next 0.001 s completes the
        // second and triggers the poll.
        _clock.Advance(TimeSpan.FromSeconds(0.999));
        Assert.Empty(_messages);
        _clock.Advance(TimeSpan.FromSeconds(0.001));
        Assert.Equal("first", Assert.Single(_messages).message.From);

        Drop("second.json", """{"from": "second"}""");
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(new[] { "first", "second" }, _messages.Select(m => m.message.From));

        push.Dispose();
        // Dropped after Dispose: five more intervals pass, yet the file must stay in the inbox
        // untouched.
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

        // Only the good file counts, and the bad one ahead of it by name does not stop the poll.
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
        // With an hour to settle, text that does not parse is taken as half written and is neither
        // moved nor reported.
        using var push = Push(settle: TimeSpan.FromHours(1));
        Drop("half.json", """{"from": "sen""");
        Assert.Equal(0, push.PollInbox());
        Assert.True(File.Exists(_dir.File(Path.Combine("inbox", "half.json"))));
        Drop("half.json", """{"from": "sender"}""");
        // The hour has not passed, yet the file is accepted: complete JSON does not wait for the
        // settle time.
        Assert.Equal(1, push.PollInbox());
    }

    [Fact]
    public void Messages_wait_in_the_inbox_until_someone_listens()
    {
        // Built without the Push helper, because that one subscribes a handler and this test needs
        // nobody listening.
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
        // Trim is needed because the file may end in a newline that is not part of the token.
        Assert.Equal(first, File.ReadAllText(_dir.File(LocalPush.TokenFileName)).Trim());
        using var again = new LocalPush(_dir.Path);
        Assert.Equal(first, again.Token);
    }
}
