using System.Diagnostics;
using System.Net;

namespace ZT.Server.Tests;

/// <summary>
/// The real game against the server, its default verifier being the game built alongside. Waits for the game's replays:
/// it assumes a headless run leaves each run's replay as replays/*.ztr in its data folder.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class GameEndToEndTests : IDisposable
{
    private const string Pending = "pending the game's replays (--replay FILE --verify), on their way from another branch";
    private readonly PostgresFixture _pg;
    private readonly string _dir = Paths.NewTempDir("e2e");

    public GameEndToEndTests(PostgresFixture pg) => _pg = pg;

    public void Dispose() => Paths.Remove(_dir);

    [Fact(Skip = Pending)]
    public async Task Autoplay_runs_of_the_real_game_are_refused_with_their_reason()
    {
        Assert.True(File.Exists(Paths.GameDll), "the game is not built: " + Paths.GameDll);
        string data = Path.Combine(_dir, "game");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (string a in new[] { Paths.GameDll, "--headless", "--autoplay", "--seed", "5", "--seconds", "90", "--data-dir", data })
            psi.ArgumentList.Add(a);
        using (var game = Process.Start(psi)!)
        {
            Assert.True(game.WaitForExit(600_000));
            Assert.Equal(0, game.ExitCode);
        }
        var files = Directory.GetFiles(Path.Combine(data, "replays"), "*.ztr");
        Assert.NotEmpty(files);

        // empty settings: the server's default verifier and the build the game beside it prints
        using var server = new ServerProcess(_pg.NewDatabase(), settings: new Dictionary<string, string> { ["AcceptedBuilds"] = "", ["VerifierCommand"] = "" });
        var (_, token) = await server.NewPlayer("Bot");
        foreach (string f in files)
        {
            var bytes = await File.ReadAllBytesAsync(f);
            Assert.Equal(HttpStatusCode.Accepted, (await server.Submit(token, bytes)).StatusCode);
            var run = server.Finished(TestReplay.HeaderRunId(bytes), seconds: 600);
            Assert.Equal("refused", run.GetProperty("state").GetString());
            Assert.Contains("autoplay", run.GetProperty("reason").GetString());
        }
    }
}
