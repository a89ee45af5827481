/*
 * Starts three servers in turn on one data folder without a connection string, so that each has to
 * use the cluster kept there. The first ends by Stop, the second by Kill and the third by Stop
 * again; the player made by the first must be found by both later ones.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace ZT.Server.Tests;

/// <summary>
/// Needs no database from the shared fixture, so it stands outside that collection.
/// </summary>
public sealed class OwnClusterTests : IDisposable
{
    private readonly string _dir = Paths.NewTempDir("server-data");

    public void Dispose() => Paths.Remove(_dir);

    [Fact]
    public async Task Without_a_connection_string_the_server_makes_and_runs_its_own_cluster_and_keeps_it_across_restarts()
    {
        long id;
        using (var s = new ServerProcess(null, dataDir: _dir))
        {
            (id, _) = await s.NewPlayer("Ann");
            s.Stop();
        }
        // PostgreSQL removes this file when it shuts down properly.
        Assert.False(File.Exists(Path.Combine(_dir, "postgres", "postmaster.pid")), "the cluster was left running");
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir, "postgres.secret")));
        using (var s = new ServerProcess(null, dataDir: _dir))
        {
            var p = await s.Http.GetFromJsonAsync<JsonElement>($"/v1/players/{id}");
            Assert.Equal("Ann", p.GetProperty("name").GetString());
            // killed, the cluster it started stays up; the next server finds it and goes on with it
            s.Kill();
        }
        using (var s = new ServerProcess(null, dataDir: _dir))
        {
            Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync($"/v1/players/{id}")).StatusCode);
            s.Stop();
        }
        // The last server did not start this cluster but must still shut it down.
        Assert.False(File.Exists(Path.Combine(_dir, "postgres", "postmaster.pid")));
    }
}
