/*
 * Measures the leaderboard server by starting it as a real process and talking to it over HTTP on
 * loopback. Run builds the needed projects, then RunPhases submits synthetic replays to a server
 * with no workers, restarts it with workers on the same data folder to time the verification of
 * that backlog, and times reads once the queue is done. RealVerification follows only if that
 * succeeded, and uses replays from real headless games with the game as verifier. The nested
 * Server class owns one server process and its HTTP client; the phases depend on its order of
 * start, stop and restart.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;

namespace ZT.Bench;

/// <summary>
/// The leaderboard server on loopback, bounded in count and time: submissions accepted per second (no worker running),
/// runs verified per second per worker (one child process each, the verifier double standing in for the game until its
/// replay check lands), then leaderboard reads held at 1,000 requests a second (p50, p99, max: goal p99 at most 50 ms),
/// and the most reads a second 32 clients get.
/// </summary>
public static class ServerBench
{
    /// <summary>
    /// With 1000 runs dealt out in turn, each of the 200 players gets five: player 0 owns runs 0,
    /// 200, 400, 600 and 800.
    /// </summary>
    private const int Players = 200;
    private const int Runs = 1000;
    private const int Workers = 4;
    private const int ReadRate = 1000;
    private const int ReadSeconds = 10;
    /// <summary>
    /// Goes into the header of each synthetic replay and is also the default accepted build given
    /// to the server, so both sides have to use this one value.
    /// </summary>
    private const string Build = "0.1.0+bench";

    public static int Run(string[] args)
    {
        // The repository path is read from metadata stored in the bench assembly, so the bench can
        // be started from any working directory. First throws if that entry is absent.
        string root = typeof(ServerBench).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "RepositoryRoot").Value!;
        // The paths below point into bin/Release/net10.0, so these builds must use Release and
        // finish before any server starts. A change of target framework has to be made in those
        // paths too.
        foreach (string project in new[] { "src/Zintrel.Server", "tests/Zintrel.VerifierDouble", "src/Zintrel.Desktop" })
            if (Tool("dotnet", root, "build", "-c", "Release", "-v", "quiet", "-nologo", project) != 0)
            {
                Console.Error.WriteLine($"server bench: {project} did not build");
                return 1;
            }
        string serverDll = Path.Combine(root, "src/Zintrel.Server/bin/Release/net10.0/Zintrel.Server.dll");
        string doubleDll = Path.Combine(root, "tests/Zintrel.VerifierDouble/bin/Release/net10.0/Zintrel.VerifierDouble.dll");
        // the cluster runs as the postgres user, who can reach /tmp whatever TMPDIR is
        string data = Path.Combine("/tmp", "zintrel-bench-server-" + Guid.NewGuid().ToString("N"));
        // One folder serves both stages and all their servers, which is how submissions outlive a
        // restart. It is deleted only after both stages have ended, also when one throws.
        Directory.CreateDirectory(data);
        string gameDll = Path.Combine(root, "src/Zintrel.Desktop/bin/Release/net10.0/zintrel.dll");
        try
        {
            int code = RunPhases(serverDll, doubleDll, data).GetAwaiter().GetResult();
            return code != 0 ? code : RealVerification(serverDll, gameDll, data).GetAwaiter().GetResult();
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    private static async Task<int> RunPhases(string serverDll, string doubleDll, string data)
    {
        var tokens = new List<string>();
        var players = new List<long>();
        var replays = new List<(string runId, byte[] bytes, int player)>();
        // The fixed seed gives the same scores and meals on each bench run, while the run ids are
        // new each time.
        var rnd = new Random(1);
        for (int i = 0; i < Runs; i++)
        {
            string runId = Guid.NewGuid().ToString("N");
            replays.Add((runId, Replay(runId, rnd.Next(0, 5000), rnd.Next(0, 60)), i % Players));
        }

        // 1. intake alone
        using (var s = new Server(serverDll, doubleDll, data, workers: 0))
        {
            // Players are registered before the clock starts, so only submissions are timed.
            // Tokens and ids are added in the same order, so one index finds both.
            for (int i = 0; i < Players; i++)
            {
                var r = await s.Http.PostAsJsonAsync("/v1/players", new { name = "bench" + i });
                var o = await r.Content.ReadFromJsonAsync<JsonElement>();
                tokens.Add(o.GetProperty("token").GetString());
                players.Add(o.GetProperty("playerId").GetInt64());
            }
            var sw = Stopwatch.StartNew();
            // Sixteen senders share this counter. It starts at -1 because Interlocked.Increment
            // returns the new value, so the first claim is index 0 and no two senders get the same
            // run.
            int next = -1;
            await Task.WhenAll(Enumerable.Range(0, 16).Select(async _ =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < replays.Count)
                {
                    var (runId, bytes, player) = replays[i];
                    var req = new HttpRequestMessage(HttpMethod.Post, "/v1/runs") { Content = new ByteArrayContent(bytes) };
                    req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[player]);
                    req.Headers.Add("Zintrel-Run-Id", runId);
                    var r = await s.Http.SendAsync(req);
                    // Anything but 202 Accepted ends the bench, because a rejected submission
                    // would inflate the rate and leave the next phase with fewer runs than it
                    // divides by.
                    if (r.StatusCode != HttpStatusCode.Accepted) throw new InvalidOperationException($"submission answered {r.StatusCode}");
                }
            }));
            Console.WriteLine(Invariant($"server_submissions_per_s {Runs / sw.Elapsed.TotalSeconds:0}"));
            Console.WriteLine($"server_replay_bytes {replays[0].bytes.Length}");
            s.Stop();
        }

        // 2. the queue drained by this many workers, each a child process at a time
        using (var s = new Server(serverDll, doubleDll, data, workers: Workers))
        {
            var sw = Stopwatch.StartNew();
            string last = replays[^1].runId;
            var limit = TimeSpan.FromMinutes(5);
            while (true)
            {
                // the queue is taken in order: once the last run and the first player's are done, all are
                var req = new HttpRequestMessage(HttpMethod.Get, "/v1/players/me/runs");
                req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[0]);
                var mine = await (await s.Http.SendAsync(req)).Content.ReadFromJsonAsync<JsonElement>();
                // Counts only the runs of player 0, whose token is sent with the request.
                int pending = mine.GetProperty("runs").EnumerateArray().Count(r => r.GetProperty("state").GetString() is "queued" or "verifying");
                var st = await s.Http.GetFromJsonAsync<JsonElement>($"/v1/runs/{last}");
                if (pending == 0 && st.GetProperty("state").GetString() is "verified" or "refused") break;
                if (sw.Elapsed > limit) throw new TimeoutException("the queue was not drained in 5 minutes");
                // The end of the queue is noticed at the next poll, so the measured time can be
                // about a tenth of a second too long.
                await Task.Delay(100);
            }
            double rate = Runs / sw.Elapsed.TotalSeconds;
            Console.WriteLine(Invariant($"server_verified_per_s {rate:0.0} ({Workers} workers)"));
            // Divides by the worker count: 100 runs a second with 4 workers prints 25.0.
            Console.WriteLine(Invariant($"server_verified_per_s_per_core {rate / Workers:0.0}"));

            // 3. reads held at a fixed rate; each one's latency counts from when it was due, so a stall is not hidden
            var lat = new double[ReadRate * ReadSeconds];
            var clock = Stopwatch.StartNew();
            var inflight = new List<Task>(lat.Length);
            for (int i = 0; i < lat.Length; i++)
            {
                // Request i is due i milliseconds after the start at 1000 a second, so request
                // 1500 is due at 1500 ms.
                double due = i * 1000.0 / ReadRate;
                double wait = due - clock.Elapsed.TotalMilliseconds;
                // Waits of a millisecond or less are skipped. When the loop is behind, requests go
                // out at once until it has caught up, without waiting for earlier answers.
                if (wait > 1) await Task.Delay(TimeSpan.FromMilliseconds(wait));
                // The tasks run later and would all see the loop's single i, so each captures its
                // own copy. The due time is declared inside the loop and is already separate.
                int k = i;
                // Every fifth read asks for the places around one player, the other four for the
                // top ten. Since k is then a multiple of 5, these reads go round 40 of the 200
                // players.
                string url = k % 5 == 0 ? $"/v1/leaderboard/players/{players[k % Players]}?around=3" : "/v1/leaderboard?top=10";
                inflight.Add(Task.Run(async () =>
                {
                    var r = await s.Http.GetAsync(url);
                    // A failed status throws inside the task and surfaces at WhenAll, so error
                    // answers never count as fast reads.
                    r.EnsureSuccessStatusCode();
                    await r.Content.ReadAsByteArrayAsync();
                    lat[k] = clock.Elapsed.TotalMilliseconds - due;
                }));
            }
            await Task.WhenAll(inflight);
            double held = lat.Length / clock.Elapsed.TotalSeconds;
            // Sorting puts the median at index 5000 and the 99th percentile at index 9900 of
            // 10,000, with 99 slower reads above it. The order of the requests is lost here.
            Array.Sort(lat);
            Console.WriteLine(Invariant($"server_read_rate_per_s {held:0} (asked {ReadRate})"));
            Console.WriteLine(Invariant($"server_read_p50_ms {lat[lat.Length / 2]:0.00}"));
            Console.WriteLine(Invariant($"server_read_p99_ms {lat[(int)(lat.Length * 0.99)]:0.00} (goal <= 50)"));
            Console.WriteLine(Invariant($"server_read_max_ms {lat[^1]:0.00}"));

            // 4. as fast as 32 clients go, for 5 s
            long done = 0;
            // Clients check the deadline only before sending, so the last answers arrive a little
            // after it. The rate therefore divides by the measured time, not by five.
            var end = DateTime.UtcNow.AddSeconds(5);
            var flat = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, 32).Select(async c =>
            {
                while (DateTime.UtcNow < end)
                {
                    var r = await s.Http.GetAsync("/v1/leaderboard?top=10");
                    await r.Content.ReadAsByteArrayAsync();
                    Interlocked.Increment(ref done);
                }
            }));
            Console.WriteLine(Invariant($"server_read_max_per_s {done / flat.Elapsed.TotalSeconds:0} (32 clients)"));
            s.Stop();
        }
        return 0;
    }

    /// <summary>
    /// The game itself as the verifier: replays of real headless runs (the autopilot's inputs, kept as a player's would be)
    /// re-simulated by as many workers, each a child process of the game at a time.
    /// </summary>
    private static async Task<int> RealVerification(string serverDll, string gameDll, string data)
    {
        // Three games with different seeds are played one after the other, each for 300 seconds
        // into its own data folder, and all of their readable replays go into one list.
        var runs = new List<byte[]>();
        double played = 0;
        string build = null;
        for (int seed = 1; seed <= 3; seed++)
        {
            string dir = Path.Combine(data, "game-" + seed);
            if (Tool("dotnet", data, gameDll, "--headless", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--seconds", "300", "--data-dir", dir) != 0)
            {
                Console.Error.WriteLine("server bench: the game did not run");
                return 1;
            }
            foreach (string f in Directory.GetFiles(Path.Combine(dir, "replays"), "*.ztr"))
            {
                if (!ZT.Platform.Replay.ReplayFile.TryRead(File.ReadAllBytes(f), out var header, out var body, out _)) continue;
                // The changed header exists only in memory, so the replay is written out again
                // before it is submitted.
                header.Autoplay = false;
                runs.Add(ZT.Platform.Replay.ReplayFile.Write(header, body));
                played += header.Seconds;
                // The server below accepts the build named in these headers, not the constant used
                // for synthetic runs. The last header read decides, as one game build made them
                // all.
                build = header.Build;
            }
        }
        using var s = new Server(serverDll, null, data, workers: Workers, verifierArgs: $"\"{gameDll}\" --headless --replay {{replay}} --verify", build: build);
        var o = await (await s.Http.PostAsJsonAsync("/v1/players", new { name = "real" })).Content.ReadFromJsonAsync<JsonElement>();
        string token = o.GetProperty("token").GetString();
        // Started before the submissions, because the workers can begin while later runs are still
        // being sent.
        var sw = Stopwatch.StartNew();
        var ids = new List<string>();
        foreach (var bytes in runs)
        {
            // Reads the run id from the header inside the file: the two bytes at offset 5 hold its
            // length and the JSON starts at offset 7, the layout that Replay builds below.
            string runId = JsonDocument.Parse(bytes.AsMemory(7, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(5)))).RootElement.GetProperty("runId").GetString();
            var req = new HttpRequestMessage(HttpMethod.Post, "/v1/runs") { Content = new ByteArrayContent(bytes) };
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            req.Headers.Add("Zintrel-Run-Id", runId);
            if ((await s.Http.SendAsync(req)).StatusCode != HttpStatusCode.Accepted) throw new InvalidOperationException("a real run was not accepted");
            ids.Add(runId);
        }
        int verified = 0;
        foreach (string id in ids)
        {
            while (true)
            {
                var st = await s.Http.GetFromJsonAsync<JsonElement>($"/v1/runs/{id}");
                string state = st.GetProperty("state").GetString();
                // Both states are final. Refused runs still count in the rate, but they are left
                // out of the verified total.
                if (state is "verified" or "refused") { if (state == "verified") verified++; break; }
                if (sw.Elapsed > TimeSpan.FromMinutes(10)) throw new TimeoutException("the real runs were not verified in 10 minutes");
                await Task.Delay(100);
            }
        }
        double rate = ids.Count / sw.Elapsed.TotalSeconds;
        Console.WriteLine(Invariant($"server_real_runs {ids.Count} ({verified} verified, {played:0} s of play)"));
        Console.WriteLine(Invariant($"server_real_verified_per_s_per_core {rate / Workers:0.00} ({Workers} workers, the game as verifier)"));
        Console.WriteLine(Invariant($"server_real_played_s_verified_per_s {played / sw.Elapsed.TotalSeconds:0}"));
        s.Stop();
        // One refused run is enough to make the whole bench exit with 1, although the figures have
        // been printed.
        return verified == ids.Count ? 0 : 1;
    }

    /// <summary>A replay in the shared layout whose body the verifier double reads as the true result.</summary>
    private static byte[] Replay(string runId, int score, int meals)
    {
        var header = JsonSerializer.SerializeToUtf8Bytes(new
        {
            runId, build = Build, seed = 1, autoplay = false, score, meals, frames = 3600, seconds = 60.0, endedAt = "2025-01-01T00:00:00Z",
        });
        var body = new MemoryStream();
        // The compressor must be disposed before the body is copied, because its last bytes are
        // written only then. leaveOpen keeps the memory stream usable afterwards.
        using (var d = new DeflateStream(body, CompressionLevel.Fastest, leaveOpen: true))
            d.Write(JsonSerializer.SerializeToUtf8Bytes(new { score, meals, seconds = 60.0 }));
        var file = new MemoryStream();
        file.Write("ZTRP"u8);
        file.WriteByte(1);
        var n = new byte[2];
        // The length is stored low byte first in two bytes, so a header of 300 bytes gives 2C 01.
        // The header has to stay within 65,535 bytes.
        BinaryPrimitives.WriteUInt16LittleEndian(n, (ushort)header.Length);
        file.Write(n);
        file.Write(header);
        file.Write(body.ToArray());
        // The hash covers everything written before it; it is computed from a copy before its own
        // bytes are appended.
        file.Write(SHA256.HashData(file.ToArray()));
        return file.ToArray();
    }

    /// <summary>
    /// Waits without a time limit and returns the exit code. The output is not redirected, so build
    /// and game messages appear among the bench's own lines.
    /// </summary>
    private static int Tool(string file, string cwd, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = cwd, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>
    /// Figures get a decimal point whatever the machine's culture. It works only when an
    /// interpolated string is passed directly, so that it arrives as a FormattableString.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A running server process with a client bound to its port. The constructor returns only once
    /// the health address answers with success, so callers can send requests at once.
    /// </summary>
    private sealed class Server : IDisposable
    {
        private readonly Process _p;
        public HttpClient Http { get; }

        public Server(string dll, string doubleDll, string data, int workers, string verifierArgs = null, string build = Build)
        {
            // The doubled braces leave a literal {replay} in the text, for the server to receive
            // as a placeholder. The quotes keep a path with spaces together as one argument.
            verifierArgs ??= $"\"{doubleDll}\" --headless --replay {{replay}} --verify";
            int port;
            // Port 0 lets the system pick a free port. It is read while the listener is open, and
            // the listener is closed before the server is started on that port.
            using (var l = new TcpListener(IPAddress.Loopback, 0)) { l.Start(); port = ((IPEndPoint)l.LocalEndpoint).Port; }
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
            // All requests come from one address and a few players, so the limits per address and
            // per player are raised far above what the bench sends.
            foreach (string a in new[]
            {
                dll, $"--urls=http://127.0.0.1:{port}", "--Zintrel:DataDir=" + data, "--Zintrel:AcceptedBuilds=" + build,
                "--Zintrel:Workers=" + workers, "--Zintrel:VerifierCommand=dotnet", "--Zintrel:PollMilliseconds=50",
                "--Zintrel:VerifierArguments=" + verifierArgs,
                "--Zintrel:RequestsPerAddress=10000000", "--Zintrel:WritesPerPlayer=10000000",
            }) psi.ArgumentList.Add(a);
            psi.Environment["DOTNET_EnableDiagnostics"] = "0";
            _p = Process.Start(psi)!;
            // The output is read and thrown away. Left unread, the redirected pipe would fill and
            // the server would block on its next write.
            _p.OutputDataReceived += (_, _) => { };
            _p.BeginOutputReadLine();
            Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 })
            {
                BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(30),
            };
            var end = DateTime.UtcNow.AddMinutes(2);
            while (true)
            {
                // Checked on each round, so a server that dies early is reported at once and not
                // after the two-minute limit.
                if (_p.HasExited) throw new InvalidOperationException("the server exited at start");
                // Until the server listens, connections fail, and Result wraps that failure in an
                // AggregateException. It is expected here and leads to another try after 100 ms.
                try { if (Http.GetAsync("/v1/health").Result.IsSuccessStatusCode) break; }
                catch (AggregateException) { }
                if (DateTime.UtcNow > end) throw new TimeoutException("the server did not start");
                Thread.Sleep(100);
            }
        }

        /// <summary>
        /// Does nothing when the process has already ended, so the explicit calls and the later
        /// Dispose can both run.
        /// </summary>
        public void Stop()
        {
            if (_p.HasExited) return;
            // Process.Kill would end the server abruptly, so the kill tool sends SIGTERM and lets
            // it shut down in order. After 60 seconds the whole process tree is killed, workers'
            // children included.
            Process.Start("kill", new[] { "-TERM", _p.Id.ToString() })!.WaitForExit();
            if (!_p.WaitForExit(60_000)) _p.Kill(entireProcessTree: true);
        }

        public void Dispose()
        {
            // The process has to be stopped before its handle is released, since disposing a
            // Process object does not end the process itself.
            Stop();
            _p.Dispose();
            Http.Dispose();
        }
    }
}
