/*
 * Drives a running server over HTTP, from making a player through submitting a replay to reading
 * the board, the neighbours, the replay bytes and the achievements. xUnit builds a new instance of
 * the class for each test case, so the constructor gives each one its own server process, database
 * and log folder. A submission is answered with 202 before its outcome is known, so tests take the
 * run's final state from Finished before they look at anything that depends on it. TestReplay
 * makes the replays, with faults where a test needs a refusal.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace ZT.Server.Tests;

/// <summary>
/// Classes in one collection share its PostgresFixture and do not run in parallel with each other.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class ApiTests : IDisposable
{
    private readonly ServerProcess _server;
    /// <summary>
    /// Handed to the server as doubleLog and read back through ServerProcess.Verifications, which
    /// lets a test compare which run ids were verified. The Guid keeps cases from sharing a folder.
    /// </summary>
    private readonly string _log = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"zintrel-double-{Guid.NewGuid():N}")).FullName;

    public ApiTests(PostgresFixture pg) => _server = new ServerProcess(pg.NewDatabase(), doubleLog: _log);

    public void Dispose()
    {
        // The server goes first, since it was given the folder to log into.
        _server.Dispose();
        Paths.Remove(_log);
    }

    /// <summary>
    /// The first case loses the bell and the right-to-left override, and its outer blanks are
    /// trimmed while the inner ones shrink to one space. The second has 30 characters and keeps 24.
    /// In the third only the escape character goes: the printable rest of the colour code, such as
    /// "[31m", stays in the name.
    /// </summary>
    [Theory]
    [InlineData("  Ann\u0007  \u202eBee\t ", "Ann Bee")]
    [InlineData("ÅsaÅsaÅsaÅsaÅsaÅsaÅsaÅsaÅsaÅsa", "ÅsaÅsaÅsaÅsaÅsaÅsaÅsaÅsa")]
    [InlineData("\u001b[31mRed\u001b[0m", "[31mRed[0m")]
    public async Task A_name_is_clipped_and_freed_of_control_characters(string given, string shown)
    {
        var (id, _) = await _server.NewPlayer(given);
        var p = await _server.Http.GetFromJsonAsync<JsonElement>($"/v1/players/{id}");
        Assert.Equal(shown, p.GetProperty("name").GetString());
    }

    /// <summary>
    /// The first body is valid JSON whose name holds nothing but control characters and blanks, so
    /// nothing is left after cleaning. The second breaks off before the value.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"\\u0000\\n\\t \"}", HttpStatusCode.BadRequest)]
    [InlineData("{\"name\":", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    public async Task A_player_without_a_usable_name_is_refused(string body, HttpStatusCode expected)
    {
        var r = await _server.Http.PostAsync("/v1/players", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(expected, r.StatusCode);
    }

    [Fact]
    public async Task Verified_runs_make_the_board_ranks_neighbours_replays_and_achievements()
    {
        var players = new List<(long id, string token)>();
        foreach (string name in new[] { "Ann", "Bob", "Cid", "Dee" }) players.Add(await _server.NewPlayer(name));
        // Matched to the players by index: Ann 300, Bob 900, Cid 600, Dee 100. The board order is
        // therefore Bob, Cid, Ann, Dee, which differs from the order of submission.
        long[] scores = { 300, 900, 600, 100 };
        var runs = new List<(string runId, byte[] replay)>();
        for (int i = 0; i < players.Count; i++)
        {
            string runId = TestReplay.NewRunId();
            var replay = TestReplay.Make(runId, scores[i], meals: 30, seconds: 70);
            var r = await _server.Submit(players[i].token, replay);
            Assert.Equal(HttpStatusCode.Accepted, r.StatusCode);
            var status = await r.Content.ReadFromJsonAsync<JsonElement>();
            Assert.Equal(runId, status.GetProperty("runId").GetString());
            runs.Add((runId, replay));
        }
        // a lower second run of Bob's does not move his best
        string lower = TestReplay.NewRunId();
        Assert.Equal(HttpStatusCode.Accepted, (await _server.Submit(players[1].token, TestReplay.Make(lower, 50, 5, 20))).StatusCode);
        // The board and the achievements are read only after all five runs are verified; read
        // earlier, they could lack a run that is still waiting.
        foreach (var (runId, _) in runs) Assert.Equal("verified", _server.Finished(runId).GetProperty("state").GetString());
        Assert.Equal("verified", _server.Finished(lower).GetProperty("state").GetString());

        var top = await _server.Http.GetFromJsonAsync<JsonElement>("/v1/leaderboard?top=3");
        var entries = top.GetProperty("entries").EnumerateArray().ToList();
        // Bob's second run of 50 points would show here as a changed score or as a second entry
        // for him.
        Assert.Equal(new long[] { 900, 600, 300 }, entries.Select(e => e.GetProperty("score").GetInt64()));
        Assert.Equal(new[] { "Bob", "Cid", "Ann" }, entries.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(new long[] { 1, 2, 3 }, entries.Select(e => e.GetProperty("rank").GetInt64()));

        // Ann is third of four, so around=1 gives exactly one neighbour on each side: Cid at rank
        // 2 above and Dee at rank 4 below.
        var around = await _server.Http.GetFromJsonAsync<JsonElement>($"/v1/leaderboard/players/{players[0].id}?around=1");
        Assert.Equal(3, around.GetProperty("rank").GetInt64());
        Assert.Equal("Cid", around.GetProperty("above").EnumerateArray().Single().GetProperty("name").GetString());
        Assert.Equal("Dee", around.GetProperty("below").EnumerateArray().Single().GetProperty("name").GetString());
        Assert.Equal(4, around.GetProperty("below")[0].GetProperty("rank").GetInt64());

        var replayBack = await _server.Http.GetByteArrayAsync($"/v1/runs/{runs[0].runId}/replay");
        // The replay must come back byte for byte as it was sent.
        Assert.Equal(runs[0].replay, replayBack);

        // Bob: 35 meals over two verified runs, one of them 70 s long
        var ach = await _server.Http.GetFromJsonAsync<JsonElement>($"/v1/players/{players[1].id}/achievements");
        var list = ach.GetProperty("achievements").EnumerateArray().ToList();
        // The entries are checked by position, so the order in which the server lists the six
        // achievements is part of what this test fixes.
        Assert.Equal(6, list.Count);
        Assert.True(list[0].GetProperty("unlocked").GetBoolean());
        Assert.Equal(10, list[1].GetProperty("steps").GetInt32());
        Assert.False(list[1].GetProperty("unlocked").GetBoolean());
        Assert.True(list[3].GetProperty("unlocked").GetBoolean());
        Assert.False(list[4].GetProperty("unlocked").GetBoolean());
    }

    [Fact]
    public async Task A_run_is_taken_once_by_its_id()
    {
        var (_, token) = await _server.NewPlayer("Ann");
        var (_, other) = await _server.NewPlayer("Eve");
        string runId = TestReplay.NewRunId();
        var replay = TestReplay.Make(runId, 120, 3);
        Assert.Equal(HttpStatusCode.Accepted, (await _server.Submit(token, replay)).StatusCode);
        Assert.Equal("verified", _server.Finished(runId).GetProperty("state").GetString());
        // sent again (the game did not hear the answer): same answer, nothing new
        var again = await _server.Submit(token, replay);
        Assert.Equal(HttpStatusCode.Accepted, again.StatusCode);
        Assert.Equal("verified", (await again.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("state").GetString());
        // The same bytes under another player's token are a conflict: the run id already belongs
        // to the first player.
        Assert.Equal(HttpStatusCode.Conflict, (await _server.Submit(other, replay)).StatusCode);
        // Three submissions, yet one entry in the log: neither the repeat nor the conflicting one
        // started a second verification.
        Assert.Equal(new[] { runId }, ServerProcess.Verifications(_log));
    }

    /// <summary>
    /// Each row pairs a kind, which the switch in the test turns into a replay, with a piece of the
    /// reason the server must give. A new row needs its own arm there, or the switch throws.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "forged score", "does not match" },
        { "edited inputs", "bad replay: checksum" },
        { "truncated body", "bad replay:" },
        { "unknown build", "is not accepted" },
        { "autoplay", "autoplay" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_forged_or_broken_run_is_refused_with_its_reason_and_never_reaches_the_board(string kind, string reason)
    {
        var (id, token) = await _server.NewPlayer("Mal");
        string runId = TestReplay.NewRunId();
        // The forged score claims 99999 where the run is worth 120. The edited replay keeps its
        // length but has one byte changed, while the truncated one lacks its last 40 bytes.
        byte[] replay = kind switch
        {
            "forged score" => TestReplay.Make(runId, 99999, 3, trueScore: 120),
            "edited inputs" => Flip(TestReplay.Make(runId, 120, 3), fromEnd: 40),
            "truncated body" => TestReplay.Make(runId, 120, 3)[..^40],
            "unknown build" => TestReplay.Make(runId, 120, 3, build: "9.9.9+elsewhere"),
            "autoplay" => TestReplay.Make(runId, 120, 3, autoplay: true),
            _ => throw new ArgumentException(kind),
        };
        // Even these are answered with 202, because the refusal comes out of verification and not
        // out of the submission.
        Assert.Equal(HttpStatusCode.Accepted, (await _server.Submit(token, replay)).StatusCode);
        var run = _server.Finished(runId);
        Assert.Equal("refused", run.GetProperty("state").GetString());
        Assert.Contains(reason, run.GetProperty("reason").GetString());
        // The refused run is this player's only one, so the player has no place on the board and
        // the lookup gives 404 instead of an empty result.
        Assert.Equal(HttpStatusCode.NotFound, (await _server.Http.GetAsync($"/v1/leaderboard/players/{id}")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await _server.Http.GetAsync($"/v1/runs/{runId}/replay")).StatusCode);
        var board = await _server.Http.GetFromJsonAsync<JsonElement>("/v1/leaderboard?top=100");
        Assert.DoesNotContain(board.GetProperty("entries").EnumerateArray(), e => e.GetProperty("runId").GetString() == runId);
    }

    [Fact]
    public async Task Submissions_without_a_valid_token_or_a_readable_replay_are_turned_away()
    {
        var (_, token) = await _server.NewPlayer("Ann");
        var good = TestReplay.Make(TestReplay.NewRunId(), 10, 1);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _server.Submit(null, good)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _server.Submit(new string('a', 64), good)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _server.Http.GetAsync("/v1/players/me/runs")).StatusCode);
        // a long run is no reason to turn it away: ten minutes take about 90 KB, so a 25-minute run some 230 KB
        var (_, other) = await _server.NewPlayer("Bo");
        Assert.Equal(HttpStatusCode.Accepted, (await _server.Submit(other, TestReplay.OfSize(230 * 1024))).StatusCode);
        // One byte over 1 MiB is already too large.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await _server.Submit(token, TestReplay.OfSize(1024 * 1024 + 1))).StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await _server.Submit(token, TestReplay.OfSize(4 * 1024 * 1024))).StatusCode);
        // The id sent along is the right one, so the cut to 20 bytes is the only cause for
        // refusal. The next two lines turn this round: a whole replay under a different id, then
        // under a malformed one.
        Assert.Equal(HttpStatusCode.BadRequest, (await _server.Submit(token, good[..20], TestReplay.HeaderRunId(good))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await _server.Submit(token, good, TestReplay.NewRunId())).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await _server.Submit(token, good, "not-a-run-id")).StatusCode);
        var mine = await _server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/v1/players/me/runs")
        {
            Headers = { Authorization = new("Bearer", token) },
        });
        // None of the submissions turned away above may have left a run behind for this player.
        Assert.Empty((await mine.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("runs").EnumerateArray());
    }

    private static byte[] Flip(byte[] b, int fromEnd)
    {
        // XOR with a nonzero value always changes the byte, so the damage cannot cancel out. The
        // array is changed in place and returned; fromEnd counts from 1, the last byte, up to the
        // array's length.
        b[^fromEnd] ^= 0x55;
        return b;
    }
}
