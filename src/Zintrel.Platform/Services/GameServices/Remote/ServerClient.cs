using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace ZT.Platform.Services.GameServices.Remote;

/// <summary>The leaderboard server's JSON API under /v1. Blocking calls: only ever made on a worker thread, never on the frame's.</summary>
internal sealed class ServerClient : IDisposable
{
    private readonly HttpClient _http;

    public ServerClient(string baseUrl, TimeSpan timeout)
    {
        string root = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        _http = new HttpClient { BaseAddress = new Uri(root), Timeout = timeout };
        _http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("zintrel", "1"));
    }

    public Uri BaseAddress => _http.BaseAddress;

    /// <summary>What a submission came to: taken (202), refused for good (the replay or its id will never do), or try again later.</summary>
    public enum Sent { Taken, Refused, Unauthorized, Later }

    public sealed record BoardRow(long Rank, long PlayerId, string Name, long Score, string RunId);
    public sealed record RunStatus(string RunId, string State, string Reason, RecordedScore Recorded);
    public sealed record RecordedScore(long Score, int Meals);

    /// <summary>A new player; throws <see cref="HttpRequestException"/> or the like when the server does not answer as it should.</summary>
    public (long id, string name, string token) CreatePlayer(string name)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "v1/players")
        {
            Content = new StringContent(JsonSerializer.Serialize(new { name }), Encoding.UTF8, "application/json"),
        };
        using var r = _http.Send(req);
        if (r.StatusCode != HttpStatusCode.Created) throw new HttpRequestException($"creating a player: {(int)r.StatusCode}", null, r.StatusCode);
        var o = Json(r);
        return (o.GetProperty("playerId").GetInt64(), o.GetProperty("name").GetString(), o.GetProperty("token").GetString());
    }

    public (Sent outcome, string why) Submit(string token, string runId, byte[] replay)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "v1/runs") { Content = new ByteArrayContent(replay) };
        req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        req.Headers.Add("Zintrel-Run-Id", runId);
        using var r = _http.Send(req);
        int code = (int)r.StatusCode;
        return code switch
        {
            202 => (Sent.Taken, null),
            401 => (Sent.Unauthorized, "token refused"),
            // a bad or too big replay, or another player's run id: sending it again changes nothing
            400 or 409 or 413 => (Sent.Refused, ErrorOf(r) ?? code.ToString()),
            _ => (Sent.Later, code.ToString()),
        };
    }

    public List<BoardRow> Top(int n)
    {
        using var r = Get($"v1/leaderboard?top={n}");
        return Rows(Json(r).GetProperty("entries"));
    }

    /// <summary>The player's rank and row, or null when they have no verified run yet.</summary>
    public BoardRow Me(long playerId)
    {
        using var r = _http.Send(new HttpRequestMessage(HttpMethod.Get, $"v1/leaderboard/players/{playerId}?around=0"));
        if (r.StatusCode == HttpStatusCode.NotFound) return null;
        r.EnsureSuccessStatusCode();
        return Json(r).GetProperty("entry").Deserialize<BoardRow>(JsonSerializerOptions.Web);
    }

    public List<RunStatus> MyRuns(string token)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, "v1/players/me/runs");
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var r = _http.Send(req);
        r.EnsureSuccessStatusCode();
        return Json(r).GetProperty("runs").Deserialize<List<RunStatus>>(JsonSerializerOptions.Web) ?? new();
    }

    private HttpResponseMessage Get(string path)
    {
        var r = _http.Send(new HttpRequestMessage(HttpMethod.Get, path));
        r.EnsureSuccessStatusCode();
        return r;
    }

    private static List<BoardRow> Rows(JsonElement e) => e.Deserialize<List<BoardRow>>(JsonSerializerOptions.Web) ?? new();

    private static JsonElement Json(HttpResponseMessage r)
    {
        using var body = r.Content.ReadAsStream();
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.Clone();
    }

    private static string ErrorOf(HttpResponseMessage r)
    {
        try { return Json(r).TryGetProperty("error", out var e) ? e.GetString() : null; }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException) { return null; }
    }

    public void Dispose() => _http.Dispose();
}
