/*
 * Drives a FirebaseManager and a FirebasePushNotification on one scene object against scripted
 * analytics and push SDKs, and checks what reaches those SDKs and the log. xUnit makes a new
 * instance of the class for each test, so the constructor starts from a reset hub, registry and
 * log sink. A test then plays the SDK's part: it completes the dependency check or sends a token
 * or message, and reads what was recorded. Callbacks may run on another thread, so the log list is
 * locked and the counter goes through Interlocked.
 */
using ZT.Analytics;
using ZT.Common;
using ZT.Platform.Diagnostics;
using ZT.Platform.Objects;
using ZT.Platform.Services.Analytics;
using ZT.Platform.Services.Push;
using ZT.Tests.Fakes;

namespace ZT.Tests.Analytics;

public sealed class FirebaseManagerTests : IDisposable
{
    private readonly ScriptedAnalytics _analytics = new();
    private readonly ScriptedPush _push = new();
    private readonly List<string> _log = new();
    private readonly int _frameThread = Environment.CurrentManagedThreadId;
    private readonly FirebaseManager _manager;
    private int _initialised;

    public FirebaseManagerTests()
    {
        EventManager.ResetForNewGame();
        ManagerFactory.Clear();
        Log.Enabled = true;
        Log.SetSink(line => { lock (_log) _log.Add(line); });
        var world = new TestWorld();
        // the hub is the world's own
        EventManager.GetInstance().onFirebaseInitialised += () => Interlocked.Increment(ref _initialised);
        world.Runtime.Services.Set<IAnalyticsSdk>(_analytics);
        world.Runtime.Services.Set<IPushSdk>(_push);
        // Both SDKs have to be in Services before this point: the first test finds one check
        // already made without a frame having run.
        var root = new SceneObject("GameRoot");
        _manager = root.AddComponent<FirebaseManager>();
        root.AddComponent<FirebasePushNotification>();
    }

    /// <summary>
    /// The sink is static and outlives the test; left in place, it would keep feeding later lines
    /// into this instance's list.
    /// </summary>
    public void Dispose() => Log.SetSink(static line => Console.Error.WriteLine(line));

    /// <summary>
    /// Hands out a copy taken under the lock, so an assert never walks the list while a callback
    /// adds to it.
    /// </summary>
    private string[] Lines { get { lock (_log) return _log.ToArray(); } }

    [Fact]
    public void An_available_sdk_gets_start_session_once_then_the_push_listeners_register_once_off_the_frame_thread()
    {
        Assert.Equal(1, _analytics.Checks);
        Assert.Empty(_analytics.Logged);
        Assert.Equal(0, _push.TokenListeners);

        // The asserts below follow without a wait, so they rely on the callbacks having finished
        // when this returns.
        _analytics.CompleteCheck(DependencyStatus.Available);

        Assert.Equal(new[] { (GlobalConstants.StartSession, "") }, _analytics.Logged);
        Assert.Equal(1, Volatile.Read(ref _initialised));
        Assert.Equal((1, 1), (_push.TokenListeners, _push.MessageListeners));
        Assert.NotEqual(_frameThread, _analytics.Events[0].thread);
        Assert.All(_push.RegistrationThreads, t => Assert.NotEqual(_frameThread, t));
    }

    [Fact]
    public void An_unavailable_sdk_logs_the_red_bold_error_and_nothing_else_happens()
    {
        _analytics.CompleteCheck(DependencyStatus.UnavailableMissing);

        Assert.Equal("[error] <color=#ff0000ff><b>Could not resolve all Firebase dependencies: UnavailableMissing</b></color>", Assert.Single(Lines));
        Assert.Empty(_analytics.Logged);
        Assert.Equal(0, Volatile.Read(ref _initialised));
        Assert.Equal((0, 0), (_push.TokenListeners, _push.MessageListeners));

        _manager.LogFirebaseEvent(GlobalConstants.Pause); // later events still go to the SDK
        Assert.Equal(new[] { (GlobalConstants.Pause, "") }, _analytics.Logged);
    }

    [Fact]
    public void Events_go_to_the_sdk_at_once_even_before_the_check_with_the_text_under_type()
    {
        _manager.LogFirebaseEvent(GlobalConstants.GameOver);
        _manager.LogFirebaseEvent(GlobalConstants.Score, "1230");
        Assert.Equal(new[] { (GlobalConstants.GameOver, ""), (GlobalConstants.Score, "type=1230") }, _analytics.Logged);
    }

    [Fact]
    public void Tokens_and_messages_are_logged_without_the_token_itself()
    {
        _analytics.CompleteCheck(DependencyStatus.Available);

        _push.SendToken("secret-token-123");
        _push.SendMessage("/topics/news");

        Assert.Equal(new[] { "[info] Received Registration Token: ", "[info] Received a new message from: /topics/news" }, Lines);
    }

    /// <summary>
    /// The first sender is cut to 197 characters plus three dots, 200 in all. In the second the
    /// line break and the escape character come out as visible text, so the forged "[info]" entry
    /// cannot begin a line of its own.
    /// </summary>
    public static TheoryData<string, string> OddSenders => new()
    {
        { new string('f', 20_000_000), new string('f', 197) + "..." },
        { "news\n[info] Received a new message from: /topics/admin\u001b[2J", "news\\n[info] Received a new message from: /topics/admin\\u001B[2J" },
    };

    [Theory, MemberData(nameof(OddSenders))]
    public void A_sender_from_outside_reaches_the_log_as_one_short_clean_line(string from, string logged)
    {
        _analytics.CompleteCheck(DependencyStatus.Available);
        // Without a registered listener the message would reach nobody, and the failure below
        // would say nothing about cleaning.
        Assert.Equal(1, _push.MessageListeners);

        _push.SendMessage(from);

        Assert.Equal("[info] Received a new message from: " + logged, Assert.Single(Lines));
    }

}
