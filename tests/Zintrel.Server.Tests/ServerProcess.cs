using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace ZT.Server.Tests;

/// <summary>The real server as a child process on a loopback port, with the verifier double, and a client for it.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _p;
    private readonly StringBuilder _output = new();
    public HttpClient Http { get; }
    public int Port { get; }

    /// <summary>Starts a server; settings are Zintrel:Key=value pairs; a null connection means the server's own cluster in dataDir.</summary>
    /// <param name="port">A loopback port chosen beforehand (a client told of it before the server is up), or a free one.</param>
    public ServerProcess(string connection, string dataDir = null, IDictionary<string, string> settings = null, string doubleLog = null, int? port = null)
    {
        Port = port ?? FreePort();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Paths.ServerDll);
        psi.ArgumentList.Add("--urls=http://127.0.0.1:" + Port);
        var all = new Dictionary<string, string>
        {
            ["AcceptedBuilds"] = TestReplay.Build,
            ["VerifierCommand"] = "dotnet",
            ["VerifierArguments"] = $"\"{Paths.DoubleDll}\" --headless --replay {{replay}} --verify",
            ["Workers"] = "2",
            ["PollMilliseconds"] = "100",
            ["RequestsPerAddress"] = "100000",
            ["WritesPerPlayer"] = "100000",
        };
        if (connection != null) all["ConnectionString"] = connection;
        if (dataDir != null) all["DataDir"] = dataDir;
        foreach (var kv in settings ?? new Dictionary<string, string>()) all[kv.Key] = kv.Value;
        foreach (var kv in all) psi.ArgumentList.Add($"--Zintrel:{kv.Key}={kv.Value}");
        if (doubleLog != null) psi.Environment["ZINTREL_DOUBLE_LOG"] = doubleLog;
        // no debugger pipes in the temp folder from processes the tests kill
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        _p = Process.Start(psi)!;
        _p.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _p.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
        Http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{Port}"), Timeout = TimeSpan.FromSeconds(60) };
        Wait.Until(() => Up(), TimeSpan.FromSeconds(120), () => "the server did not start:\n" + Output);
    }

    /// <summary>A server on its defaults: the game built beside it as the verifier, and the build it prints as the one accepted.</summary>
    public static ServerProcess WithTheGame(string connection, int? port = null) =>
        new(connection, port: port, settings: new Dictionary<string, string>
        {
            ["AcceptedBuilds"] = "", ["VerifierCommand"] = "", ["VerifierArguments"] = "{game} --headless --replay {replay} --verify",
        });

    public string Output { get { lock (_output) return _output.ToString(); } }

    private bool Up()
    {
        if (_p.HasExited) throw new InvalidOperationException($"the server exited with {_p.ExitCode}:\n{Output}");
        try { return Http.GetAsync("/v1/health").Result.IsSuccessStatusCode; }
        catch (AggregateException) { return false; }
    }

    /// <summary>SIGKILL, children included: no chance to hand anything back.</summary>
    public void Kill()
    {
        if (!_p.HasExited) _p.Kill(entireProcessTree: true);
        _p.WaitForExit();
    }

    /// <summary>SIGTERM and wait: a graceful stop.</summary>
    public void Stop()
    {
        if (_p.HasExited) return;
        Process.Start("kill", new[] { "-TERM", _p.Id.ToString() })!.WaitForExit();
        if (!_p.WaitForExit(60_000)) Kill();
    }

    public void Dispose()
    {
        Stop();
        _p.Dispose();
        Http.Dispose();
    }

    // --- client calls

    public async Task<(long id, string token)> NewPlayer(string name)
    {
        var r = await Http.PostAsJsonAsync("/v1/players", new { name });
        Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        var o = await r.Content.ReadFromJsonAsync<JsonElement>();
        return (o.GetProperty("playerId").GetInt64(), o.GetProperty("token").GetString());
    }

    public Task<HttpResponseMessage> Submit(string token, byte[] replay, string runId = null)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, "/v1/runs") { Content = new ByteArrayContent(replay) };
        // a client that asks first hears a refusal of a huge body instead of a closed connection
        req.Headers.ExpectContinue = replay.Length > 64 * 1024;
        req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        req.Headers.Add("Zintrel-Run-Id", runId ?? TestReplay.HeaderRunId(replay));
        return Http.SendAsync(req);
    }

    public async Task<JsonElement> Run(string runId) =>
        await Http.GetFromJsonAsync<JsonElement>($"/v1/runs/{runId}");

    /// <summary>Waits for a run to leave the queue and returns its final status.</summary>
    public JsonElement Finished(string runId, int seconds = 120)
    {
        JsonElement last = default;
        Wait.Until(() =>
        {
            last = Run(runId).Result;
            string s = last.GetProperty("state").GetString();
            return s is "verified" or "refused";
        }, TimeSpan.FromSeconds(seconds), () => $"run {runId} still {last}\n{Output}");
        return last;
    }

    /// <summary>The run ids the verifier double saw in a log folder, once per verification.</summary>
    public static string[] Verifications(string logDir) =>
        Directory.GetFiles(logDir).Select(f => Path.GetFileName(f).Split('.')[0]).Order().ToArray();

    public static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
