/*
 * Runs server processes against a PostgreSQL database made for each test, and checks how submitted
 * runs are queued, verified, retried after a crash and refused. A test starts one or two servers
 * through the Start helper, makes a player to get a token, submits made-up replays over HTTP and
 * waits for each run to finish. It then checks the outcome through the server's answers, by SQL
 * straight on the database, or in the log the verifier double leaves in the test's folder. Servers
 * given the same connection string share one queue, which the first two tests depend on.
 */
using System.Net;
using Npgsql;

namespace ZT.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class QueueTests : IDisposable
{
    private readonly PostgresFixture _pg;
    /// <summary>
    /// xUnit makes a new instance for each test case, so this folder and the server list are never
    /// shared between cases; only the cluster is.
    /// </summary>
    private readonly string _dir = Paths.NewTempDir("queue");
    private readonly List<ServerProcess> _servers = new();

    public QueueTests(PostgresFixture pg) => _pg = pg;

    public void Dispose()
    {
        // Servers stop before the folder goes, because the double's log and the gate file live in
        // it.
        foreach (var s in _servers) s.Dispose();
        Paths.Remove(_dir);
    }

    private ServerProcess Start(string db, Dictionary<string, string> settings = null, string log = null)
    {
        // By default servers of one test log to the same folder, so a run verified by both would
        // show up twice there.
        var s = new ServerProcess(db, settings: settings, doubleLog: log ?? Directory.CreateDirectory(Path.Combine(_dir, "verified")).FullName);
        _servers.Add(s);
        return s;
    }

    private static long Count(string db, string sql)
    {
        using var c = new NpgsqlConnection(db);
        c.Open();
        // Reads the first column of the first row; a query with no rows gives 0, since Convert
        // turns null into 0.
        return Convert.ToInt64(new NpgsqlCommand(sql, c).ExecuteScalar());
    }

    [Fact]
    public async Task Two_servers_sharing_one_database_verify_every_run_once()
    {
        string db = _pg.NewDatabase();
        var a = Start(db, new() { ["Workers"] = "3" });
        var b = Start(db, new() { ["Workers"] = "3" });
        var (_, token) = await a.NewPlayer("Ann");
        var ids = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            string runId = TestReplay.NewRunId();
            ids.Add(runId);
            // Even runs go to a and odd ones to b, 30 each, yet all are asked of a below: the
            // state is in the shared database.
            var via = i % 2 == 0 ? a : b;
            Assert.Equal(HttpStatusCode.Accepted, (await via.Submit(token, TestReplay.Make(runId, 10 * i, i))).StatusCode);
        }
        foreach (string id in ids) Assert.Equal("verified", a.Finished(id).GetProperty("state").GetString());
        Assert.Equal(60, Count(db, "SELECT count(*) FROM runs WHERE state = 'verified' AND verifications = 1"));
        // the double's own log: each run went through a verifier exactly once
        Assert.Equal(ids.Order(), ServerProcess.Verifications(Path.Combine(_dir, "verified")));
    }

    [Fact]
    public async Task A_server_killed_during_verification_loses_nothing_and_the_next_one_finishes_the_queue()
    {
        string db = _pg.NewDatabase();
        // One worker, so the held run keeps the five behind it waiting; a short lease, so the next
        // server can soon take over the run the killed one had claimed.
        var lease = new Dictionary<string, string> { ["Workers"] = "1", ["LeaseSeconds"] = "2" };
        var first = Start(db, lease);
        var (_, token) = await first.NewPlayer("Ann");
        string gate = Path.Combine(_dir, "gate");
        string held = TestReplay.NewRunId();
        Assert.Equal(HttpStatusCode.Accepted, (await first.Submit(token, TestReplay.Make(held, 500, 9, extra: new { gate }))).StatusCode);
        var rest = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            string runId = TestReplay.NewRunId();
            rest.Add(runId);
            Assert.Equal(HttpStatusCode.Accepted, (await first.Submit(token, TestReplay.Make(runId, 10 + i, 1))).StatusCode);
        }
        // the first server's worker is inside the verifier of the held run: kill it there, verifier and all
        Wait.Until(() => File.Exists(gate + ".started"), TimeSpan.FromSeconds(120), () => "the verifier never started\n" + first.Output);
        first.Kill();
        // The held run plus the five waiting.
        Assert.Equal(6, Count(db, "SELECT count(*) FROM runs WHERE state <> 'verified'"));

        // Opened only after the kill, or the first server could have finished the held run itself.
        File.WriteAllText(gate, "open");
        var second = Start(db, lease);
        foreach (string id in rest.Prepend(held)) Assert.Equal("verified", second.Finished(id).GetProperty("state").GetString());
        // The held run also counts one verification, so the attempt cut off by the kill is not
        // counted.
        Assert.Equal(6, Count(db, "SELECT count(*) FROM runs WHERE state = 'verified' AND verifications = 1"));
        // Ann is the only player, and 500 beats her other scores of 10 to 14.
        Assert.Equal(500, Count(db, "SELECT score FROM best"));
    }

    [Theory]
    [InlineData("hang", "time limit")]
    [InlineData("memory", "memory limit")]
    public async Task A_verifier_past_its_limits_is_stopped_and_the_run_refused(string kind, string reason)
    {
        string db = _pg.NewDatabase();
        // With a single attempt allowed, the first stop settles the run as refused.
        var s = Start(db, new() { ["VerifyTimeoutSeconds"] = "5", ["VerifyMemoryMb"] = "200", ["MaxAttempts"] = "1" });
        var (_, token) = await s.NewPlayer("Ann");
        string runId = TestReplay.NewRunId();
        // The memory case asks for 1024 MB against the limit of 200.
        object extra = kind == "hang" ? new { hang = true } : new { nativeMb = 1024 };
        Assert.Equal(HttpStatusCode.Accepted, (await s.Submit(token, TestReplay.Make(runId, 10, 1, extra: extra))).StatusCode);
        var run = s.Finished(runId);
        Assert.Equal("refused", run.GetProperty("state").GetString());
        Assert.Contains(reason, run.GetProperty("reason").GetString());
    }

    [Fact]
    public async Task Too_many_requests_from_one_player_or_one_address_are_refused()
    {
        string db = _pg.NewDatabase();
        // The window of 600 seconds is meant to outlast the test, so counts do not start afresh
        // midway.
        var s = Start(db, new() { ["WritesPerPlayer"] = "3", ["RequestsPerAddress"] = "40", ["RateWindowSeconds"] = "600" });
        var (_, token) = await s.NewPlayer("Ann");
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 4; i++) codes.Add((await s.Submit(token, TestReplay.Make(TestReplay.NewRunId(), 10, 1))).StatusCode);
        Assert.Equal(new[] { HttpStatusCode.Accepted, HttpStatusCode.Accepted, HttpStatusCode.Accepted, HttpStatusCode.TooManyRequests }, codes);
        // another player is not held back by the first one's limit
        var (_, other) = await s.NewPlayer("Bob");
        Assert.Equal(HttpStatusCode.Accepted, (await s.Submit(other, TestReplay.Make(TestReplay.NewRunId(), 10, 1))).StatusCode);
        // reads count against the address: 40 in the window, whoever asks
        int refused = 0;
        for (int i = 0; i < 45; i++)
            if ((await s.Http.GetAsync("/v1/leaderboard")).StatusCode == HttpStatusCode.TooManyRequests) refused++;
        // At least 45 - 40 = 5; more when earlier requests have used up part of the 40.
        Assert.True(refused >= 5, $"{refused} reads refused");
    }
}
