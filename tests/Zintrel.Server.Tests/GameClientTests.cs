/*
 * Checks the game's client side against a server process on the loopback address. Most of the work
 * goes through GameClient, which runs the game's services in this process; two tests start the
 * built game as a separate process instead. State that must outlive a game lies in GameDir, so a
 * second GameClient on that folder acts as the next start and finds the first one's identity and
 * unsent runs. Results are checked from several sides: what the client reports, rows read straight
 * from the database, and the verifier's log.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using Npgsql;
using ZT.Platform.Services.GameServices.Remote;

namespace ZT.Server.Tests;

/// <summary>The game's services as a client of the real server: sign-in, the send queue, the shared board, the "server" setting.</summary>
[Collection(PostgresCollection.Name)]
public sealed class GameClientTests : IDisposable
{
    private readonly PostgresFixture _pg;
    private readonly string _dir = Paths.NewTempDir("client");
    /// <summary>
    /// Things opened through Open live until Dispose, beyond the test method's own using blocks.
    /// </summary>
    private readonly List<IDisposable> _open = new();

    public GameClientTests(PostgresFixture pg) => _pg = pg;

    public void Dispose()
    {
        // Last opened is closed first, and the folder goes only after all of them, since the
        // servers log into it.
        for (int i = _open.Count - 1; i >= 0; i--) _open[i].Dispose();
        Paths.Remove(_dir);
    }

    /// <summary>
    /// Registers the object for Dispose and hands it back, so that it can be opened within an
    /// expression.
    /// </summary>
    private T Open<T>(T thing) where T : IDisposable
    {
        _open.Add(thing);
        return thing;
    }

    /// <summary>
    /// CreateDirectory does nothing to a folder that exists, so reading this repeatedly is harmless
    /// and gives the same path.
    /// </summary>
    private string Log => Directory.CreateDirectory(Path.Combine(_dir, "verified")).FullName;
    private string GameDir => Path.Combine(_dir, "game");

    private static string Url(ServerProcess s) => $"http://127.0.0.1:{s.Port}";

    /// <summary>
    /// Asks the database directly, past the server's API, so that duplicate rows would be seen even
    /// if the API hid them.
    /// </summary>
    private static long Count(string db, string sql)
    {
        using var c = new NpgsqlConnection(db);
        c.Open();
        return Convert.ToInt64(new NpgsqlCommand(sql, c).ExecuteScalar());
    }

    [Fact]
    public async Task Sign_in_makes_the_player_on_the_server_once_and_keeps_the_token_for_the_owner_only()
    {
        string db = _pg.NewDatabase();
        var server = Open(new ServerProcess(db, doubleLog: Log));
        long playerId;
        string name;
        // The block closes the game before its files are examined, so what is checked below is
        // what the game leaves behind on disk.
        using (var game = new GameClient(GameDir, Url(server)))
        {
            game.SignIn();
            name = game.Services.UserName;
            Assert.NotNull(game.Link.PlayerId);
            playerId = game.Link.PlayerId.Value;
        }
        string file = Path.Combine(GameDir, ServerIdentity.FileName);
        Assert.True(File.Exists(file));
        // Unix file modes cannot be read on Windows. Elsewhere the mode must be exactly 600, with
        // nothing for group or others.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        var kept = ServerIdentity.Load(GameDir, Url(server));
        Assert.Equal(playerId, kept.PlayerId);
        Assert.Equal(name, kept.Name);

        // the token kept is one the server takes for this player
        var mine = new HttpRequestMessage(HttpMethod.Get, "/v1/players/me/runs");
        mine.Headers.Authorization = new AuthenticationHeaderValue("Bearer", kept.Token);
        Assert.Equal(HttpStatusCode.OK, (await server.Http.SendAsync(mine)).StatusCode);
        // and it is in no log
        foreach (string log in Directory.GetFiles(GameDir, "zintrel*.log"))
            Assert.DoesNotContain(kept.Token, File.ReadAllText(log));

        // the next start signs in silently as the same server player: no second one is made
        using (var again = new GameClient(GameDir, Url(server)))
        {
            again.SignIn();
            Assert.Equal(playerId, again.Link.PlayerId);
        }
        Assert.Equal(1, Count(db, "SELECT count(*) FROM players"));
    }

    [Fact]
    public void Runs_finished_while_the_server_is_down_are_sent_when_it_answers_each_once()
    {
        string db = _pg.NewDatabase();
        // The port is picked before there is a server, so that the client can be pointed at an
        // address where one appears only later.
        int port = ServerProcess.FreePort();
        string url = $"http://127.0.0.1:{port}";
        var runs = new[] { TestReplay.Make(TestReplay.NewRunId(), 120, 3), TestReplay.Make(TestReplay.NewRunId(), 340, 7), TestReplay.Make(TestReplay.NewRunId(), 90, 2) };
        // Sorted once here. Pending is compared as it comes and so must already be in this order,
        // while Taken is sorted before it is compared.
        var ids = runs.Select(TestReplay.HeaderRunId).Order().ToArray();
        using (var game = new GameClient(GameDir, url))
        {
            // Sign-in must succeed locally with no server answering; SignIn asserts that.
            game.SignIn();
            foreach (var r in runs) game.RunEnded(r);
            // Flush waits for the sends to finish, not to succeed: with nobody listening it
            // returns and all three runs stay pending.
            game.Flush();
            Assert.Equal(ids, game.Link.Pending());
            Assert.Empty(game.Link.Taken);
            // unanswered: the local board, as without a server
            game.OpenLeaderboard();
            Assert.Equal(new[] { "Leaderboard" }, game.TextsUnder("Title"));
            game.CloseLeaderboard();
        }

        // the queue outlives the game; the next start sends it once the server is up
        var server = Open(new ServerProcess(db, doubleLog: Log, port: port));
        using (var game = new GameClient(GameDir, url))
        {
            // Checked before sign-in, so the queue can only have come from the folder the first
            // game left.
            Assert.Equal(ids, game.Link.Pending());
            game.SignIn();
            Assert.Equal(ids, game.Link.Taken.Order());
            Assert.Empty(game.Link.Pending());
            foreach (string id in ids) Assert.Equal("verified", server.Finished(id).GetProperty("state").GetString());

            // tried again, nothing is sent twice
            game.Link.SendNow();
            game.Flush();
            Assert.Equal(3, game.Link.Taken.Count);

            // an answer lost on the way: the run is sent again, and the server still has it once
            string lost = Path.Combine(GameDir, ServerLink.PendingFolder, ids[0] + ".ztr");
            File.Copy(Path.Combine(GameDir, "made-runs", ids[0] + ".ztr"), lost);
            game.Link.SendNow();
            game.Flush();
            Assert.Empty(game.Link.Pending());
        }
        Assert.Equal(3, Count(db, "SELECT count(*) FROM runs"));
        // The count of verifications per run shows that sending a run again did not have it
        // verified again.
        Assert.Equal(3, Count(db, "SELECT count(*) FROM runs WHERE state = 'verified' AND verifications = 1"));
        Assert.Equal(ids, ServerProcess.Verifications(Log));
    }

    [Fact]
    public void A_run_that_ends_while_the_server_hangs_is_in_the_queue_when_the_game_has_closed()
    {
        using var silent = new SilentServer();
        // This game only lends its runtime. The link under test is a separate one with its own
        // folder, so its timeouts can be set and its closing timed.
        using var game = new GameClient(GameDir, silent.Url);
        string dir = Directory.CreateDirectory(Path.Combine(_dir, "closing")).FullName;
        // no grace at all for the send under way: the close must still leave the run queued
        var link = new ServerLink(game.Runtime, silent.Url, dir, timeout: TimeSpan.FromMinutes(5), closeGrace: TimeSpan.Zero);
        link.SignIn("Player");
        // Without this wait the link could be closed before any request was under way, and the
        // test would miss the case it is for.
        Wait.Until(() => silent.Requests > 0, TimeSpan.FromSeconds(60), () => "the sign-in never reached the server");

        var replay = TestReplay.Make(TestReplay.NewRunId(), 250, 5);
        string file = Path.Combine(dir, "finished.ztr");
        File.WriteAllBytes(file, replay);
        link.RunEnded(file);
        link.Dispose();

        // The run is queued under the id in its header, not under the file name "finished".
        Assert.Equal(new[] { TestReplay.HeaderRunId(replay) }, link.Pending());
    }

    /// <summary>Takes connections and reads what comes, never answering: a server that hangs.</summary>
    private sealed class SilentServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port; Url reads the chosen one from the started
        /// listener.
        /// </summary>
        private readonly System.Net.Sockets.TcpListener _listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Keeps the accepted connections open, so that the client sees silence and not a closed
        /// connection. The accept loop and Dispose run on different threads, hence the lock.
        /// </summary>
        private readonly List<System.Net.Sockets.TcpClient> _held = new();
        private int _requests;

        public SilentServer()
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                try
                {
                    while (true)
                    {
                        var c = await _listener.AcceptTcpClientAsync();
                        lock (_held) _held.Add(c);
                        var buffer = new byte[4096];
                        // Counts a connection once its first bytes arrive, so a bare connect does
                        // not pass for a request.
                        if (await c.GetStream().ReadAsync(buffer) > 0) Interlocked.Increment(ref _requests);
                    }
                }
                catch (Exception e) when (e is ObjectDisposedException or System.Net.Sockets.SocketException or IOException) { }
            });
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        public int Requests => Volatile.Read(ref _requests);

        public void Dispose()
        {
            _listener.Stop();
            lock (_held) foreach (var c in _held) c.Dispose();
        }
    }

    [Fact]
    public async Task The_leaderboard_shows_the_shared_verified_board_with_the_rank_and_the_runs_still_being_verified_apart()
    {
        string db = _pg.NewDatabase();
        var server = Open(new ServerProcess(db, doubleLog: Log));
        // two other players' verified runs, and a forged one that never reaches the board
        var (_, bob) = await server.NewPlayer("Bob");
        var (_, cid) = await server.NewPlayer("Cid");
        string bobs = TestReplay.NewRunId(), cids = TestReplay.NewRunId(), forged = TestReplay.NewRunId();
        await server.Submit(bob, TestReplay.Make(bobs, 900, 12));
        await server.Submit(cid, TestReplay.Make(cids, 300, 5));
        // Claims 5000 while the inputs are worth 310. Neither figure may count: Cid must still
        // show 300 on the board.
        await server.Submit(cid, TestReplay.Make(forged, 5000, 5, trueScore: 310));
        foreach (string id in new[] { bobs, cids, forged }) server.Finished(id);

        string gate = Path.Combine(_dir, "gate");
        try
        {
            using var game = new GameClient(GameDir, Url(server));
            game.SignIn();
            var verified = TestReplay.Make(TestReplay.NewRunId(), 500, 9);
            game.RunEnded(verified);
            game.Flush();
            // The 500-point run must be verified before the next one is held, as the rank and best
            // score below rest on it.
            server.Finished(TestReplay.HeaderRunId(verified));
            // held in the verifier until the board was read
            var held = TestReplay.Make(TestReplay.NewRunId(), 700, 10, extra: new { gate });
            game.RunEnded(held);
            game.Flush();
            // The marker shows that the verifier has the 700-point run in hand. It stays undecided
            // until the gate file appears, so the board below cannot change in between.
            Wait.Until(() => File.Exists(gate + ".started"), TimeSpan.FromSeconds(120), () => "the verifier never started\n" + server.Output);

            game.OpenLeaderboard();
            Assert.Equal(new[] { "Leaderboard: everyone" }, game.TextsUnder("Title"));
            Assert.Equal(new[] { "1", "Bob", "900" }, game.TextsUnder("Row1"));
            Assert.Equal(new[] { "2", game.Services.UserName, "500" }, game.TextsUnder("Row2"));
            Assert.Equal(new[] { "3", "Cid", "300" }, game.TextsUnder("Row3"));
            Assert.Null(game.TextsUnder("Row4"));
            // Were the held run counted, the best score would be 700 here; instead 700 appears
            // only in the list of runs being verified.
            Assert.Equal(new[] { "500" }, game.TextsUnder("Best"));
            Assert.Equal(new[] { "Rank 2" }, game.TextsUnder("YourRank"));
            Assert.Equal(new[] { "700" }, game.TextsUnder("Verifying1"));
            Assert.Null(game.TextsUnder("Verifying2"));
            game.CloseLeaderboard();
        }
        finally
        {
            // In finally, so that a failed assertion does not leave the verifier waiting for the
            // gate while the server is being closed.
            File.WriteAllText(gate, "open");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_in_the_setting_changes_nothing_a_headless_run_plays(bool serverUp)
    {
        ServerProcess server = serverUp ? Open(new ServerProcess(_pg.NewDatabase(), doubleLog: Log)) : null;
        string url = server != null ? Url(server) : $"http://127.0.0.1:{ServerProcess.FreePort()}";
        string with = Path.Combine(_dir, "with.json"), without = Path.Combine(Paths.Root, "src", "Zintrel.Desktop", "zintrel.json");
        File.WriteAllText(with, GameClient.Config(url));
        var (withTrace, withLog) = Play(with, "a");
        var (withoutTrace, _) = Play(without, "b");
        // Two empty traces would be equal too, so the comparison means something only if the run
        // produced events.
        Assert.NotEmpty(withoutTrace);
        Assert.Equal(withoutTrace, withTrace);
        // the client did talk to it (or tried to)
        Assert.Contains(serverUp ? "Server: signed in as player" : "Server: not answering", withLog);
    }

    /// <summary>One autoplay run of the real game, headless; its event trace and its log.</summary>
    private (string[] trace, string log) Play(string config, string name)
    {
        Assert.True(File.Exists(Paths.GameDll), "the game is not built: " + Paths.GameDll);
        string data = Path.Combine(_dir, name), trace = Path.Combine(_dir, name + ".trace");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { Paths.GameDll, "--headless", "--autoplay", "--seed", "5", "--seconds", "60", "--config", config, "--data-dir", data, "--trace", trace })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        game.StandardOutput.ReadToEnd();
        string stderr = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(600_000));
        Assert.Equal(0, game.ExitCode);
        return (File.ReadAllLines(trace), stderr);
    }

    /// <summary>
    /// The first address is a link of the wrong scheme; the second has a host and port but no
    /// scheme at all.
    /// </summary>
    [Theory]
    [InlineData("ftp://scores.example.com", "not an http(s) link")]
    [InlineData("127.0.0.1:5080", "not an http(s) link")]
    [InlineData("", "is empty")]
    public void A_malformed_server_setting_is_refused_at_the_start(string server, string problem)
    {
        Assert.True(File.Exists(Paths.GameDll), "the game is not built: " + Paths.GameDll);
        string config = Path.Combine(_dir, "zintrel.json");
        File.WriteAllText(config, GameClient.Config(server));
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { Paths.GameDll, "--headless", "--config", config, "--data-dir", GameDir, "--seconds", "1" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        string stdout = game.StandardOutput.ReadToEnd();
        string stderr = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(120_000));
        Assert.Equal(2, game.ExitCode);
        // Exactly one line of output, which names the file, the key and the problem. Dropping
        // empty entries keeps the final newline from counting as a second line.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(config, line);
        Assert.Contains("\"server\"", line);
        Assert.Contains(problem, line);
        Assert.Equal("", stdout);
    }
}
