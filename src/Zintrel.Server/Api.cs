/*
 * Maps the HTTP routes for players, runs, replays and the leaderboard onto the store, answering in
 * JSON except for replay downloads. A submitted run passes a token check, a run id check, a
 * size-limited read and a header parse before it is stored; only then are the verification workers
 * woken. Achievements and replay downloads draw on verified runs alone. The helpers at the end
 * find the caller, read bodies and shape errors. The write policy named here must be registered at
 * startup, since both POST routes require it.
 */
using System.Text.Json;
using Microsoft.AspNetCore.RateLimiting;

namespace ZT.Server;

/// <summary>The JSON API under /v1.</summary>
public static class Api
{
    public const string RunIdHeader = "Zintrel-Run-Id";
    public const string WritePolicy = "writes";

    public sealed record NewPlayer(string Name);

    public static void Map(WebApplication app)
    {
        var v1 = app.MapGroup("/v1");

        v1.MapGet("/health", (ServerSettings s) => Results.Ok(new { schema = Schema.Latest, builds = s.Builds.Order().ToArray() }));

        v1.MapPost("/players", async (HttpContext ctx, Store store, ServerSettings s) =>
        {
            byte[] body = await ReadBody(ctx, s.MaxJsonBytes);
            if (body == null) return TooLarge(s.MaxJsonBytes);
            NewPlayer req;
            try { req = JsonSerializer.Deserialize<NewPlayer>(body, JsonSerializerOptions.Web); }
            catch (JsonException) { return Problem(400, "the body is not a player's JSON"); }
            // The JSON literal null deserialises to a null request; Clean turns that, or a missing
            // name, into an empty string, which the next check refuses.
            string name = PlayerName.Clean(req?.Name, s.NameMaxLength);
            if (name.Length == 0) return Problem(400, "a name is needed");
            var (player, token) = await store.CreatePlayer(name);
            return Results.Created($"/v1/players/{player.Id}", new { playerId = player.Id, name = player.Name, token });
        }).RequireRateLimiting(WritePolicy);

        v1.MapGet("/players/{id:long}", async (long id, Store store) =>
            await store.PlayerById(id) is { } p ? Results.Ok(new { playerId = p.Id, name = p.Name }) : Problem(404, "no such player"));

        v1.MapGet("/players/me/runs", async (HttpContext ctx, Store store) =>
        {
            var me = await Caller(ctx, store);
            if (me == null) return Problem(401, "a valid player token is needed");
            var runs = await store.RunsOf(me.Id, 100);
            return Results.Ok(new { playerId = me.Id, runs = runs.Select(RunJson) });
        });

        v1.MapGet("/players/{id:long}/achievements", async (long id, Store store, ServerSettings s) =>
        {
            if (await store.PlayerById(id) == null) return Problem(404, "no such player");
            var list = Achievements.From(s.Achievements, await store.VerifiedResults(id));
            return Results.Ok(new { playerId = id, achievements = list });
        });

        v1.MapPost("/runs", async (HttpContext ctx, Store store, ServerSettings s, VerificationWorkers workers) =>
        {
            var me = await Caller(ctx, store);
            if (me == null) return Problem(401, "a valid player token is needed");
            string runId = ctx.Request.Headers[RunIdHeader].ToString();
            // Checked before the body is read, so a malformed id is refused without taking in the
            // replay.
            if (!ReplayHeader.IsRunId(runId)) return Problem(400, $"the {RunIdHeader} header must be the run's 32 lowercase hex digits");
            byte[] replay = await ReadBody(ctx, s.MaxReplayBytes);
            if (replay == null) return TooLarge(s.MaxReplayBytes);
            var header = ReplayHeader.Read(replay, out string error);
            if (header == null) return Problem(400, error);
            if (header.RunId != runId) return Problem(400, "the replay is of another run than the header says");

            // A refused run is still submitted to the store with its reason and answered with 202,
            // so the client learns the refusal from the state field. Autoplay is tested first: an
            // autoplay run of an unaccepted build gets the autoplay reason.
            string state = "queued", reason = null;
            if (header.Autoplay) (state, reason) = ("refused", "autoplay runs are not ranked");
            else if (!s.Builds.Contains(header.Build)) (state, reason) = ("refused", $"build {header.Build} is not accepted");
            var outcome = await store.Submit(me.Id, header, replay, state, reason);
            if (outcome == Store.SubmitOutcome.OthersRun) return Problem(409, "another player's run has this id");
            // The wake comes after Submit, so the run is already stored when a worker looks for
            // it; refused runs give the workers nothing to do.
            if (outcome == Store.SubmitOutcome.Taken && state == "queued") workers.Wake();
            // Read back so that the answer shows what the store holds rather than the state chosen
            // above.
            var run = await store.RunById(runId);
            return Results.Json(RunJson(run), statusCode: 202);
        }).RequireRateLimiting(WritePolicy);

        v1.MapGet("/runs/{runId}", async (string runId, Store store) =>
            ReplayHeader.IsRunId(runId) && await store.RunById(runId) is { } r ? Results.Ok(RunJson(r)) : Problem(404, "no such run"));

        v1.MapGet("/runs/{runId}/replay", async (string runId, Store store) =>
            ReplayHeader.IsRunId(runId) && await store.VerifiedReplay(runId) is { } bytes
                ? Results.File(bytes, "application/octet-stream", runId + ".ztr")
                : Problem(404, "no verified run with this id"));

        v1.MapGet("/leaderboard", async (int? top, Store store, ServerSettings s) =>
        {
            // No value gives 10, and 0 or a negative gives 1. Clamp throws if its bounds cross, so
            // LeaderboardMaxTop must be at least 1.
            int n = Math.Clamp(top ?? 10, 1, s.LeaderboardMaxTop);
            return Results.Ok(new { entries = await store.Top(n) });
        });

        v1.MapGet("/leaderboard/players/{id:long}", async (long id, int? around, Store store, ServerSettings s) =>
        {
            // Unlike top, 0 is allowed here.
            int k = Math.Clamp(around ?? 3, 0, s.LeaderboardMaxTop);
            var at = await store.Around(id, k);
            if (at == null) return Problem(404, "the player has no verified run");
            var (me, above, below) = at.Value;
            return Results.Ok(new { rank = me.Rank, entry = me, above, below });
        });
    }

    private static object RunJson(Store.Run r) => new
    {
        runId = r.RunId,
        playerId = r.PlayerId,
        state = r.State,
        reason = r.Reason,
        build = r.Build,
        autoplay = r.Autoplay,
        recorded = new { score = r.RecordedScore, meals = r.RecordedMeals },
        score = r.Score,
        meals = r.Meals,
    };

    /// <summary>The player a bearer token names, or null.</summary>
    private static async Task<Store.Player> Caller(HttpContext ctx, Store store)
    {
        string token = BearerToken(ctx.Request);
        return token == null ? null : await store.PlayerByToken(token);
    }

    /// <summary>
    /// Also used by the write rate limiter, to pick its partition. The scheme match is
    /// case-sensitive and 7 is the length of "Bearer "; a missing header reads as an empty string
    /// and so gives null, as does a token that is empty or longer than 128 characters.
    /// </summary>
    internal static string BearerToken(HttpRequest req)
    {
        string auth = req.Headers.Authorization.ToString();
        if (!auth.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        string token = auth[7..].Trim();
        return token.Length is > 0 and <= 128 ? token : null;
    }

    /// <summary>The whole body, or null when it is longer than max (read no further than that).</summary>
    private static async Task<byte[]> ReadBody(HttpContext ctx, int max)
    {
        // A declared length over the limit is refused before any read; with no declared length the
        // comparison is false and the loop below does the counting.
        if (ctx.Request.ContentLength > max) return null;
        // A declared 500 bytes gives a buffer of 501, and no declared length gives 16385, both
        // capped at max + 1. The extra byte keeps the buffer from being empty when the length is
        // 0, as a read into an empty buffer returns 0.
        var buffer = new byte[Math.Min(max + 1, (int)(ctx.Request.ContentLength ?? 16 * 1024) + 1)];
        using var ms = new MemoryStream();
        int read;
        while ((read = await ctx.Request.Body.ReadAsync(buffer, ctx.RequestAborted)) > 0)
        {
            ms.Write(buffer, 0, read);
            if (ms.Length > max) return null;
        }
        return ms.ToArray();
    }

    private static IResult TooLarge(int max) => Problem(413, $"the body passes the limit of {max} bytes");

    private static IResult Problem(int status, string error) => Results.Json(new { error }, statusCode: status);
}
