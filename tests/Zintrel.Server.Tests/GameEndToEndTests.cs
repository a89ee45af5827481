/*
 * Runs the built game headless to get genuine replays, then submits them to a server that verifies
 * by running the same game. PlayedReplays comes first in both tests and leaves its files in the
 * test's folder. One test sends the replays untouched and expects refusal as autoplay; the other
 * clears that mark and compares an honest replay with a forged copy.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using ZT.Platform.Replay;

namespace ZT.Server.Tests;

/// <summary>
/// The real game against the server, its default verifier being the game built alongside: a headless run keeps each run's
/// replay in its data folder's replays/, and the server re-simulates what it is sent.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class GameEndToEndTests : IDisposable
{
    private readonly PostgresFixture _pg;
    private readonly string _dir = Paths.NewTempDir("e2e");

    public GameEndToEndTests(PostgresFixture pg) => _pg = pg;

    public void Dispose() => Paths.Remove(_dir);

    /// <summary>The replays of a headless autoplay session of the real game.</summary>
    private string[] PlayedReplays()
    {
        Assert.True(File.Exists(Paths.GameDll), "the game is not built: " + Paths.GameDll);
        string data = Path.Combine(_dir, "game");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (string a in new[] { Paths.GameDll, "--headless", "--autoplay", "--seed", "5", "--seconds", "90", "--data-dir", data })
            psi.ArgumentList.Add(a);
        using (var game = Process.Start(psi)!)
        {
            // False means the game was still running after ten minutes. The replays are listed
            // only after it has exited, when it can write no more.
            Assert.True(game.WaitForExit(600_000));
            Assert.Equal(0, game.ExitCode);
        }
        var files = Directory.GetFiles(Path.Combine(data, "replays"), "*.ztr");
        Assert.NotEmpty(files);
        return files;
    }

    private ServerProcess RealServer() => ServerProcess.WithTheGame(_pg.NewDatabase());

    [Fact]
    public async Task Autoplay_runs_of_the_real_game_are_refused_with_their_reason()
    {
        var files = PlayedReplays();
        using var server = RealServer();
        var (_, token) = await server.NewPlayer("Bot");
        foreach (string f in files)
        {
            var bytes = await File.ReadAllBytesAsync(f);
            Assert.Equal(HttpStatusCode.Accepted, (await server.Submit(token, bytes)).StatusCode);
            // Verification here replays the run in the real game, so it gets up to 600 seconds.
            var run = server.Finished(TestReplay.HeaderRunId(bytes), seconds: 600);
            Assert.Equal("refused", run.GetProperty("state").GetString());
            Assert.Contains("autoplay", run.GetProperty("reason").GetString());
        }
    }

    [Fact]
    public async Task A_run_re_simulated_to_its_score_reaches_the_board_and_the_same_run_with_a_forged_score_never_does()
    {
        // the autopilot's inputs, kept as a player's would be: verification checks what the inputs do, not who made them
        var played = File.ReadAllBytes(PlayedReplays().OrderByDescending(f => new FileInfo(f).Length).First());
        Assert.True(ReplayFile.TryRead(played, out var header, out var body, out string why), why);
        header.Autoplay = false;
        // One header object serves both replays, so the honest bytes must be written before the id
        // and score change. With a score of 40, the forged copy would claim 540 for the same
        // inputs.
        byte[] honest = ReplayFile.Write(header, body);
        int score = header.Score;
        // The forged copy needs its own id, or the server would take it for the honest run sent
        // again. From here on header.RunId means the forged run.
        header.RunId = Guid.NewGuid().ToString("N");
        header.Score = score + 500;
        byte[] forged = ReplayFile.Write(header, body);

        using var server = RealServer();
        var (playerId, token) = await server.NewPlayer("Player");
        Assert.Equal(HttpStatusCode.Accepted, (await server.Submit(token, honest)).StatusCode);
        Assert.Equal(HttpStatusCode.Accepted, (await server.Submit(token, forged)).StatusCode);

        var verified = server.Finished(TestReplay.HeaderRunId(honest), seconds: 600);
        // Passes the whole answer as the message, so a failure shows the reason for the refusal
        // too.
        Assert.True(verified.GetProperty("state").GetString() == "verified", verified.ToString());
        Assert.Equal(score, verified.GetProperty("score").GetInt32());
        var refused = server.Finished(header.RunId, seconds: 600);
        Assert.Equal("refused", refused.GetProperty("state").GetString());

        var board = await server.Http.GetFromJsonAsync<JsonElement>("/v1/leaderboard?top=10");
        var entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
        Assert.Equal(playerId, entry.GetProperty("playerId").GetInt64());
        // A single entry alone proves little, as the board lists a player once; the score shows it
        // is the honest run that counts.
        Assert.Equal(score, entry.GetProperty("score").GetInt32());
    }
}
