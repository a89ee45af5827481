using ZT.Platform.Loop;
using ZT.Platform.Storage;
using ZT.Platform.Threading;
using ZT.Platform.Diagnostics;

namespace ZT.Platform.Services.GameServices.Remote;

/// <summary>
/// The game as a client of the leaderboard server: the player's server identity, a send queue of finished runs'
/// replays in the data folder, and the shared board for the leaderboard screen.
/// </summary>
/// <remarks>
/// Every network call is on a worker. Sends run on a worker of their own, never paced by a <see cref="WorkerClock"/>:
/// nothing they learn reaches the game, only the queue's files. Board reads answer on the frame thread; headless,
/// their worker is the clock's, so the screen opens in the frame it would anyway. A queued run stays a file in
/// <see cref="PendingFolder"/> until the server took it (202); the server takes a run once by its id, so a resend
/// after a lost answer is harmless, and a taken run's file is gone, so it is never sent again.
/// </remarks>
public sealed class ServerLink : IFinishedRuns, IDisposable
{
    public const string PendingFolder = "pending-runs";
    // far above any real replay (ten minutes of play fit in 100 KB): only so a stray huge file is never read whole
    private const int MaxReplayBytes = 1024 * 1024;
    // what a send under way may still take when the game closes: the queue keeps the run for the next start anyway
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(2), LastRetry = TimeSpan.FromMinutes(2);

    private readonly GameRuntime _runtime;
    private readonly string _server, _dataDir, _pending;
    private readonly ServerClient _client;
    private readonly SerialWorker _queue;
    private readonly SerialWorker _sends;
    private readonly SerialWorker _reads;
    private readonly FrameQueue _answers = new();
    private readonly object _gate = new();
    private readonly List<string> _taken = new();
    private volatile ServerIdentity _identity;
    private volatile string _signedInAs;
    private volatile bool _closed;
    private int _retryArmed;
    private TimeSpan _retry = FirstRetry;
    private bool _toldOffline;
    private readonly TimeSpan _closeGrace;

    public ServerLink(GameRuntime runtime, string server, string dataDir, WorkerClock clock = null, TimeSpan? timeout = null,
        TimeSpan? closeGrace = null)
    {
        _closeGrace = closeGrace ?? CloseGrace;
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _server = server;
        _dataDir = dataDir;
        _pending = Path.Combine(dataDir, PendingFolder);
        _client = new ServerClient(server, timeout ?? TimeSpan.FromSeconds(10));
        // queueing is the disk only, apart from the sends, so a send that hangs never holds a finished run back
        _queue = new SerialWorker("Server queue");
        _sends = new SerialWorker("Server sends");
        _reads = new SerialWorker("Server reads", clock);
        // a few hundred bytes, read once at the start like the preferences
        _identity = ServerIdentity.Load(dataDir, server);
        runtime.FrameEnded += _answers.Drain;
        // what an earlier start could not send goes first, once the player is known
        if (_identity != null) SendNow();
    }

    public string Server => _server;

    /// <summary>The run ids the server took from this link, in order (tests and the log).</summary>
    public IReadOnlyList<string> Taken { get { lock (_gate) return _taken.ToArray(); } }

    /// <summary>The player's id on the server, once known.</summary>
    public long? PlayerId => _identity?.PlayerId;

    /// <summary>The local player signed in: make or reuse their server identity, then send what waits.</summary>
    public void SignIn(string name)
    {
        _signedInAs = name;
        SendNow();
    }

    public void RunEnded(string replayPath)
    {
        if (string.IsNullOrEmpty(replayPath) || _closed) return;
        _queue.Post(() =>
        {
            Queue(replayPath);
            SendNow();
        });
    }

    /// <summary>Tries the queue now (as a retry does when its time comes).</summary>
    public void SendNow() => _sends.Post(SendPending);

    /// <summary>Waits until the runs handed over so far are queued and their sends done; false if they were not in time.</summary>
    public bool FlushSends(TimeSpan timeout) => _queue.Flush(timeout) && _sends.Flush(timeout);

    /// <summary>The run ids waiting in the queue.</summary>
    public string[] Pending()
    {
        try { return Directory.Exists(_pending) ? Directory.GetFiles(_pending, "*.ztr").Select(Path.GetFileNameWithoutExtension).Order().ToArray() : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>Reads the shared board on a worker; <paramref name="then"/> gets it on the frame thread, or null when the server did not answer.</summary>
    internal void FetchBoard(int top, Action<RemoteBoard> then) => _reads.Post(() =>
    {
        RemoteBoard board = null;
        try { board = ReadBoard(top); }
        catch (Exception e) when (IsOffline(e)) { Log.Runtime("Server: the leaderboard was not answered ({0}); showing the local one", Why(e)); }
        _answers.Post(() => then(board));
    });

    private RemoteBoard ReadBoard(int top)
    {
        var rows = _client.Top(top);
        var me = _identity;
        ServerClient.BoardRow mine = null;
        var verifying = new List<(string runId, long score)>();
        if (me != null)
        {
            mine = _client.Me(me.PlayerId);
            try
            {
                foreach (var r in _client.MyRuns(me.Token))
                    if (r.State is "queued" or "verifying") verifying.Add((r.RunId, r.Recorded?.Score ?? 0));
            }
            catch (HttpRequestException e) when (e.StatusCode == System.Net.HttpStatusCode.Unauthorized) { }
        }
        // runs not sent yet wait for verification as well, as far as the player can tell
        foreach (string runId in Pending())
        {
            if (verifying.Any(v => v.runId == runId)) continue;
            var header = ReadHeader(Path.Combine(_pending, runId + ".ztr"));
            if (header != null) verifying.Add((runId, header.Score));
        }
        return new RemoteBoard(rows, mine, verifying.Select(v => v.score).ToList());
    }

    private static ReplayHeaderInfo ReadHeader(string path)
    {
        try { return DataFile.KindOf(path) == EntryKind.File && DataFile.TryReadAtMost(path, MaxReplayBytes, out var b) ? ReplayHeaderInfo.Read(b) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Copies a finished run's replay into the queue under its run id (worker).</summary>
    private void Queue(string replayPath)
    {
        try
        {
            var kind = DataFile.KindOf(replayPath, followLinks: true);
            if (kind != EntryKind.File) { Log.Runtime("Server: the replay {0} is {1}; not sent", OutsideText.Clip(replayPath), DataFile.Describe(replayPath, kind)); return; }
            if (!DataFile.TryReadAtMost(replayPath, MaxReplayBytes, out var bytes)) { Log.Runtime("Server: the replay {0} is too big to send", OutsideText.Clip(replayPath)); return; }
            var header = ReplayHeaderInfo.Read(bytes);
            if (header == null) { Log.Runtime("Server: {0} is not a replay; not sent", OutsideText.Clip(replayPath)); return; }
            Directory.CreateDirectory(_pending);
            string queued = Path.Combine(_pending, header.RunId + ".ztr");
            if (DataFile.KindOf(queued) == EntryKind.Missing) DataFile.WriteReplacing(queued, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Runtime("Server: the replay {0} could not be queued: {1}", OutsideText.Clip(replayPath), OutsideText.Clip(e.Message));
        }
    }

    /// <summary>Sends the queue, oldest run id order, until done or the server stops answering (worker).</summary>
    private void SendPending()
    {
        if (_closed) return;
        try
        {
            if (_identity == null && !MakeIdentity()) return;
            foreach (string runId in Pending())
            {
                if (_closed) return;
                if (!ReplayHeaderInfo.IsRunId(runId)) continue;
                string path = Path.Combine(_pending, runId + ".ztr");
                if (DataFile.KindOf(path) != EntryKind.File || !DataFile.TryReadAtMost(path, MaxReplayBytes, out var bytes))
                {
                    Forget(path);
                    continue;
                }
                var (outcome, why) = _client.Submit(_identity.Token, runId, bytes);
                switch (outcome)
                {
                    case ServerClient.Sent.Taken:
                        lock (_gate) _taken.Add(runId);
                        Forget(path);
                        break;
                    case ServerClient.Sent.Refused:
                        Log.Runtime("Server: run {0} was refused ({1}); not sent again", runId, OutsideText.Clip(why));
                        Forget(path);
                        break;
                    case ServerClient.Sent.Unauthorized:
                        // the server no longer knows the player (a new database): a new identity at the next try
                        Log.Runtime("Server: the player's token was refused; signing in anew");
                        _identity = null;
                        ArmRetry();
                        return;
                    default:
                        Offline(why);
                        return;
                }
            }
            _retry = FirstRetry;
            _toldOffline = false;
        }
        catch (Exception e) when (IsOffline(e)) { Offline(Why(e)); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Creates the player on the server once the local player signed in; false when not (yet).</summary>
    private bool MakeIdentity()
    {
        string name = _signedInAs;
        if (name == null) return false;
        var (id, shown, token) = _client.CreatePlayer(name);
        var identity = new ServerIdentity(_server, id, shown, token);
        try { identity.Save(_dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // kept for this run only; the next start makes another player
            Log.Runtime("Server: the player's identity could not be saved: {0}", OutsideText.Clip(e.Message));
        }
        _identity = identity;
        Log.Runtime("Server: signed in as {0}", identity);
        return true;
    }

    private void Offline(string why)
    {
        if (!_toldOffline)
            Log.Runtime("Server: not answering ({0}); {1}{2} runs wait to be sent", OutsideText.Clip(why), _identity == null ? "the sign-in and " : "", Pending().Length);
        _toldOffline = true;
        ArmRetry();
    }

    /// <summary>One retry waits at a time, each twice as long as the last up to two minutes.</summary>
    private void ArmRetry()
    {
        if (_closed || Interlocked.Exchange(ref _retryArmed, 1) == 1) return;
        var delay = _retry;
        _retry = TimeSpan.FromTicks(Math.Min(_retry.Ticks * 2, LastRetry.Ticks));
        _sends.PostAfter(delay, () =>
        {
            Volatile.Write(ref _retryArmed, 0);
            SendPending();
        });
    }

    private static void Forget(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Runtime("Server: {0} could not be removed from the queue: {1}", OutsideText.Clip(path), OutsideText.Clip(e.Message));
        }
    }

    private static bool IsOffline(Exception e) =>
        e is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException
            or InvalidOperationException or KeyNotFoundException;

    private static string Why(Exception e) => e is TaskCanceledException ? "no answer in time" : OutsideText.Clip(e.Message);

    public void Dispose()
    {
        if (_closed) return;
        // a run handed over just before the close is in the queue before the game goes; a send under way gets a
        // moment, then is cut off (the next start sends it), so a server that hangs never holds the window open
        if (!_queue.Flush(TimeSpan.FromSeconds(15))) Log.Runtime("Server: a finished run could not be queued before the game closed");
        if (!_sends.Flush(_closeGrace)) Log.Runtime("Server: a send was still under way when the game closed; the queue keeps its run");
        _closed = true;
        _runtime.FrameEnded -= _answers.Drain;
        _client.Dispose();
    }
}
