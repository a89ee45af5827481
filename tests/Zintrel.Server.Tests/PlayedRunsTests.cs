using System.Net.Http.Json;
using System.Text.Json;

namespace ZT.Server.Tests;

/// <summary>
/// The real game against the real server, end to end: its own scenes in process played by scripted steering keys, its
/// own client sending each run as it ends, the server re-simulating them with the game built alongside, and the game's
/// leaderboard screen read as the player sees it.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class PlayedRunsTests : IDisposable
{
    private readonly PostgresFixture _pg;
    private readonly string _dir = Paths.NewTempDir("played");

    public PlayedRunsTests(PostgresFixture pg) => _pg = pg;

    public void Dispose() => Paths.Remove(_dir);

    private static string Url(ServerProcess s) => $"http://127.0.0.1:{s.Port}";

    /// <summary>The board as the API gives it: (rank, name, score) from the top.</summary>
    private static async Task<List<string[]>> Board(ServerProcess server)
    {
        var board = await server.Http.GetFromJsonAsync<JsonElement>("/v1/leaderboard?top=10");
        return board.GetProperty("entries").EnumerateArray()
            .Select(e => new[] { e.GetProperty("rank").GetInt64().ToString(), e.GetProperty("name").GetString(), e.GetProperty("score").GetInt64().ToString("N0") })
            .ToList();
    }

    private static void ScreenShows(PlayedGame game, List<string[]> board, long rank, long best)
    {
        game.OpenLeaderboard();
        Assert.Equal(new[] { "Leaderboard: everyone" }, game.TextsUnder("Title"));
        for (int i = 0; i < board.Count; i++) Assert.Equal(board[i], game.TextsUnder("Row" + (i + 1)));
        Assert.Null(game.TextsUnder("Row" + (board.Count + 1)));
        Assert.Equal(new[] { best.ToString("N0") }, game.TextsUnder("Best"));
        Assert.Equal(new[] { "Rank " + rank }, game.TextsUnder("YourRank"));
        Assert.NotNull(game.TextsUnder("NoneVerifying"));
        Assert.Null(game.TextsUnder("Verifying1"));
        game.CloseLeaderboard();
    }

    [Theory]
    [InlineData(60, false)]
    [InlineData(144, false)]
    [InlineData(30, true)]
    public async Task Runs_played_with_the_keys_reach_the_shared_board_verified_and_an_autoplay_run_is_refused(int fps, bool windowThreads)
    {
        using var server = ServerProcess.WithTheGame(_pg.NewDatabase());
        string url = Url(server);
        float step = 1f / fps;

        // another player's run first, so the rank is one among others: left by the pause panel before a meal
        long rivalScore;
        using (var rival = new PlayedGame(Path.Combine(_dir, "rival"), url, seed: 7, step, windowThreads: windowThreads))
        {
            rival.ToMenu();
            rival.SignIn();
            var run = rival.PlayOneRun(maxSeconds: 0.5f);
            Assert.Equal(0, rival.GameOvers);
            rival.Flush();
            Assert.Equal(new[] { run.RunId }, rival.Link.Taken);
            var status = server.Finished(run.RunId, seconds: 600);
            Assert.True(status.GetProperty("state").GetString() == "verified", status.ToString());
            rivalScore = status.GetProperty("score").GetInt64();
        }

        string mine = Path.Combine(_dir, "player");
        long playerId, score;
        List<string[]> board;
        using (var game = new PlayedGame(mine, url, seed: 5, step, windowThreads: windowThreads))
        {
            game.ToMenu();
            game.SignIn();
            playerId = game.Link.PlayerId!.Value;
            // one run: a death, a revive by the rewarded ad, and a second death (with the SDKs on the wall clock, frames
            // stepped far faster than a window's outrun the ad's load, so that run ends at its first death)
            bool revive = !windowThreads;
            var run = game.PlayOneRun(revive: revive);
            Assert.Equal(revive ? 1 : 0, game.Revives);
            Assert.Equal(revive ? 2 : 1, game.GameOvers);
            Assert.True(game.Meals > 0 && run.Score > 0, $"the scripted run ate nothing: {run.Score}");
            Assert.False(run.Autoplay);
            game.Flush();
            // sent once, by the game's own client, as the run ended
            Assert.Equal(new[] { run.RunId }, game.Link.Taken);
            Assert.Empty(game.Link.Pending());

            var status = server.Finished(run.RunId, seconds: 600);
            Assert.True(status.GetProperty("state").GetString() == "verified", status.ToString());
            Assert.Equal(playerId, status.GetProperty("playerId").GetInt64());
            // the score re-simulated is the score played
            score = status.GetProperty("score").GetInt64();
            Assert.Equal(run.Score, score);

            board = await Board(server);
            Assert.Equal(2, board.Count);
            var me = await server.Http.GetFromJsonAsync<JsonElement>($"/v1/leaderboard/players/{playerId}?around=0");
            long rank = me.GetProperty("rank").GetInt64();
            Assert.True(score > rivalScore, $"{score} against {rivalScore}");
            Assert.Equal(1, rank);
            Assert.Equal(score.ToString("N0"), board[(int)rank - 1][2]);
            // what the player sees: the shared board, their best and their rank
            ScreenShows(game, board, rank, score);
        }

        // the same player lets the game play itself: its run goes the same way and is refused for it
        using (var bot = new PlayedGame(mine, url, seed: 11, step, autoplay: true, windowThreads: windowThreads))
        {
            Assert.True(bot.Game.RunUntil(() => bot.Tapes.LastSaved != null, 600f), "the autopilot never finished a run");
            bot.Flush();
            var run = PlayedGame.Kept(bot.Tapes.LastSaved);
            Assert.True(run.Autoplay);
            Assert.Contains(run.RunId, bot.Link.Taken);
            Assert.Equal(playerId, bot.Link.PlayerId);
            var status = server.Finished(run.RunId, seconds: 600);
            Assert.Equal("refused", status.GetProperty("state").GetString());
            Assert.Contains("autoplay", status.GetProperty("reason").GetString());
        }

        // and never reaches the board: the player has one verified run and one refused, and the next start shows the
        // board as before
        Assert.Equal(board, await Board(server));
        var kept = ZT.Platform.Services.GameServices.Remote.ServerIdentity.Load(mine, url);
        var mineReq = new HttpRequestMessage(HttpMethod.Get, "/v1/players/me/runs");
        mineReq.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", kept.Token);
        var myRuns = await (await server.Http.SendAsync(mineReq)).Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(new[] { "refused", "verified" }, myRuns.GetProperty("runs").EnumerateArray().Select(r => r.GetProperty("state").GetString()).Order());
        using (var again = new PlayedGame(mine, url, seed: 5, step, windowThreads: windowThreads))
        {
            again.ToMenu();
            again.Until(() => again.Services.IsSignedIn, "the returning player was not signed in");
            again.Flush();
            Assert.Equal(playerId, again.Link.PlayerId);
            var me = await server.Http.GetFromJsonAsync<JsonElement>($"/v1/leaderboard/players/{playerId}?around=0");
            ScreenShows(again, board, me.GetProperty("rank").GetInt64(), score);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_still_on_when_the_game_closes_is_sent_as_it_stands_and_verified(bool windowThreads)
    {
        using var server = ServerProcess.WithTheGame(_pg.NewDatabase());
        string mine = Path.Combine(_dir, "player");
        string kept;
        using (var game = new PlayedGame(mine, Url(server), seed: 5, windowThreads: windowThreads))
        {
            game.ToMenu();
            game.SignIn();
            game.Play(maxSeconds: 1.5f);
            Assert.Equal(0, game.GameOvers);
            Assert.Equal("Gameplay", game.Game.ActiveScene);
            // closed by the window's button in the middle of the run
            game.Dispose();
            kept = game.Tapes.LastSaved;
            Assert.NotNull(kept);
        }
        var run = PlayedGame.Kept(kept);
        var status = server.Finished(run.RunId, seconds: 600);
        Assert.True(status.GetProperty("state").GetString() == "verified", status.ToString());
        Assert.Equal(run.Score, status.GetProperty("score").GetInt64());
        Assert.Empty(Directory.GetFiles(Path.Combine(mine, ServerLinkPending)));
    }

    [Fact]
    public async Task A_run_played_while_the_server_is_down_is_sent_at_the_next_start_and_reaches_the_board()
    {
        int port = ServerProcess.FreePort();
        string url = $"http://127.0.0.1:{port}", mine = Path.Combine(_dir, "player");
        ZT.Platform.Replay.ReplayHeader run;
        using (var game = new PlayedGame(mine, url, seed: 5))
        {
            game.ToMenu();
            game.SignIn(answered: false);
            run = game.PlayOneRun();
            game.Flush();
            Assert.Equal(new[] { run.RunId }, game.Link.Pending());
            Assert.Empty(game.Link.Taken);
        }

        using var server = ServerProcess.WithTheGame(_pg.NewDatabase(), port);
        using (var again = new PlayedGame(mine, url, seed: 5))
        {
            // the returning player is signed in without a card, and that makes them on the server
            again.ToMenu();
            again.Until(() => again.Services.IsSignedIn, "the returning player was not signed in");
            again.Flush();
            Assert.Equal(new[] { run.RunId }, again.Link.Taken);
            Assert.Empty(again.Link.Pending());
            var status = server.Finished(run.RunId, seconds: 600);
            Assert.True(status.GetProperty("state").GetString() == "verified", status.ToString());
            Assert.Equal(again.Link.PlayerId, status.GetProperty("playerId").GetInt64());
            var board = await Board(server);
            Assert.Equal(run.Score.ToString("N0"), Assert.Single(board)[2]);
            ScreenShows(again, board, 1, run.Score);
        }
    }

    [Fact]
    public void A_run_left_by_Restart_and_the_run_after_it_are_each_sent_once_and_verified()
    {
        using var server = ServerProcess.WithTheGame(_pg.NewDatabase());
        using var game = new PlayedGame(Path.Combine(_dir, "player"), Url(server), seed: 5);
        game.ToMenu();
        game.SignIn();
        var first = game.PlayAndRestart();
        var second = game.PlayOn();
        game.Flush();
        Assert.NotEqual(first.RunId, second.RunId);
        Assert.Equal(new[] { first.RunId, second.RunId }.Order(), game.Link.Taken.Order());
        foreach (var run in new[] { first, second })
        {
            var status = server.Finished(run.RunId, seconds: 600);
            Assert.True(status.GetProperty("state").GetString() == "verified", status.ToString());
            Assert.Equal(run.Score, status.GetProperty("score").GetInt64());
        }
    }

    private const string ServerLinkPending = ZT.Platform.Services.GameServices.Remote.ServerLink.PendingFolder;
}
