/*
 * Wraps the SQL for players, submitted runs, the leaderboard and the verification queue. A run
 * enters through Submit; if queued, TakeNext leases it to a worker, Renew extends the lease, and
 * FinishVerified, FinishRefused or Release ends it. Those last four change a row only while it is
 * still 'verifying' under the caller's owner name, so a worker that lost its lease cannot
 * overwrite its successor's result. FinishVerified is also what feeds the best table that Top and
 * Around read. The object keeps no state beyond the data source.
 */
using System.Security.Cryptography;
using System.Text;
using Npgsql;

namespace ZT.Server;

/// <summary>Everything the API and the workers keep in PostgreSQL.</summary>
public sealed class Store
{
    private readonly NpgsqlDataSource _db;

    public Store(NpgsqlDataSource db) => _db = db;

    public sealed record Player(long Id, string Name);
    /// <summary>
    /// RecordedScore and RecordedMeals are what the replay's header claims; Score and Meals come
    /// from verification and stay null for a run that is queued, being verified or refused.
    /// </summary>
    public sealed record Run(string RunId, long PlayerId, string State, string Reason, long RecordedScore, int RecordedMeals, long? Score, int? Meals, string Build, bool Autoplay);
    public sealed record BoardRow(long Rank, long PlayerId, string Name, long Score, string RunId);
    /// <summary>
    /// Attempts already includes the take that produced this claim, so it is 1 the first time a run
    /// is handed out.
    /// </summary>
    public sealed record Claim(long Id, string RunId, byte[] Replay, string Build, int Attempts);
    public enum SubmitOutcome { Taken, AlreadyTaken, OthersRun }

    /// <summary>
    /// Unsalted on purpose of lookup: the same token must give the same hash for PlayerByToken to
    /// find the row by equality.
    /// </summary>
    public static byte[] HashToken(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public async Task<(Player player, string token)> CreatePlayer(string name)
    {
        // 32 random bytes become 64 lowercase hex characters. The table stores only the hash, so
        // the token returned here cannot be read back later.
        string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
        await using var q = _db.CreateCommand("INSERT INTO players (name, token_hash) VALUES (@n, @h) RETURNING id");
        q.Parameters.AddWithValue("n", name);
        q.Parameters.AddWithValue("h", HashToken(token));
        long id = (long)(await q.ExecuteScalarAsync())!;
        return (new Player(id, name), token);
    }

    public async Task<Player> PlayerByToken(string token)
    {
        await using var q = _db.CreateCommand("SELECT id, name FROM players WHERE token_hash = @h");
        q.Parameters.AddWithValue("h", HashToken(token));
        await using var r = await q.ExecuteReaderAsync();
        return await r.ReadAsync() ? new Player(r.GetInt64(0), r.GetString(1)) : null;
    }

    public async Task<Player> PlayerById(long id)
    {
        await using var q = _db.CreateCommand("SELECT id, name FROM players WHERE id = @id");
        q.Parameters.AddWithValue("id", id);
        await using var r = await q.ExecuteReaderAsync();
        return await r.ReadAsync() ? new Player(r.GetInt64(0), r.GetString(1)) : null;
    }

    /// <summary>Takes a run once by its id: a second submission of the same run by the same player changes nothing.</summary>
    public async Task<SubmitOutcome> Submit(long playerId, ReplayHeader h, byte[] replay, string state, string reason)
    {
        // A run stored in any state but 'queued' counts as finished on arrival and gets its
        // finished_at now. A known run_id makes the insert affect no rows instead of raising an
        // error.
        await using var q = _db.CreateCommand("""
            INSERT INTO runs (run_id, player_id, build, seed, autoplay, recorded_score, recorded_meals, seconds, replay, state, reason, finished_at)
            VALUES (@run, @p, @b, @seed, @auto, @score, @meals, @sec, @replay, @state, @reason, CASE WHEN @state = 'queued' THEN NULL ELSE now() END)
            ON CONFLICT (run_id) DO NOTHING
            """);
        q.Parameters.AddWithValue("run", h.RunId);
        q.Parameters.AddWithValue("p", playerId);
        q.Parameters.AddWithValue("b", h.Build);
        q.Parameters.AddWithValue("seed", h.Seed);
        q.Parameters.AddWithValue("auto", h.Autoplay);
        q.Parameters.AddWithValue("score", h.Score);
        q.Parameters.AddWithValue("meals", h.Meals);
        q.Parameters.AddWithValue("sec", h.Seconds);
        q.Parameters.AddWithValue("replay", replay);
        q.Parameters.AddWithValue("state", state);
        q.Parameters.AddWithValue("reason", (object)reason ?? DBNull.Value);
        // One row means the run is new. Zero means the id was already there, and a second query
        // finds whose it is; the stored row stays as it was, even if this replay differs.
        if (await q.ExecuteNonQueryAsync() == 1) return SubmitOutcome.Taken;
        var existing = await RunById(h.RunId);
        return existing != null && existing.PlayerId == playerId ? SubmitOutcome.AlreadyTaken : SubmitOutcome.OthersRun;
    }

    public async Task<Run> RunById(string runId)
    {
        await using var q = _db.CreateCommand("""
            SELECT run_id, player_id, state, reason, recorded_score, recorded_meals, score, meals, build, autoplay FROM runs WHERE run_id = @r
            """);
        q.Parameters.AddWithValue("r", runId);
        await using var r = await q.ExecuteReaderAsync();
        return await r.ReadAsync() ? ReadRun(r) : null;
    }

    public async Task<List<Run>> RunsOf(long playerId, int limit)
    {
        // Ids grow with insertion, so descending id puts the latest submissions first and LIMIT
        // drops the oldest.
        await using var q = _db.CreateCommand("""
            SELECT run_id, player_id, state, reason, recorded_score, recorded_meals, score, meals, build, autoplay
            FROM runs WHERE player_id = @p ORDER BY id DESC LIMIT @n
            """);
        q.Parameters.AddWithValue("p", playerId);
        q.Parameters.AddWithValue("n", limit);
        var list = new List<Run>();
        await using var r = await q.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add(ReadRun(r));
        return list;
    }

    /// <summary>
    /// Reads columns by position, so the SELECT lists in RunById and RunsOf must keep this same
    /// order. Columns 3, 6 and 7 are the nullable ones: reason, score and meals.
    /// </summary>
    private static Run ReadRun(NpgsqlDataReader r) => new(r.GetString(0), r.GetInt64(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3),
        r.GetInt64(4), r.GetInt32(5), r.IsDBNull(6) ? null : r.GetInt64(6), r.IsDBNull(7) ? null : r.GetInt32(7), r.GetString(8), r.GetBoolean(9));

    public async Task<byte[]> VerifiedReplay(string runId)
    {
        // An unknown run and one that is not verified look the same to the caller: no row, hence
        // null.
        await using var q = _db.CreateCommand("SELECT replay FROM runs WHERE run_id = @r AND state = 'verified'");
        q.Parameters.AddWithValue("r", runId);
        return (byte[])await q.ExecuteScalarAsync();
    }

    public async Task<List<BoardRow>> Top(int n)
    {
        // Equal scores go to the earlier date, then to the lower player id, so the order is total
        // and a rank is simply the row's position. Around must sort by the same rule or the two
        // would disagree.
        await using var q = _db.CreateCommand("""
            SELECT b.player_id, p.name, b.score, b.run_id FROM best b JOIN players p ON p.id = b.player_id
            ORDER BY b.score DESC, b.at, b.player_id LIMIT @n
            """);
        q.Parameters.AddWithValue("n", n);
        var list = new List<BoardRow>();
        await using var r = await q.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add(new BoardRow(list.Count + 1, r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetString(3)));
        return list;
    }

    /// <summary>A player's row on the board and up to k rows either side; null when the player has no verified run.</summary>
    public async Task<(BoardRow me, List<BoardRow> above, List<BoardRow> below)?> Around(long playerId, int k)
    {
        // The rank and both sides come from three queries. Repeatable read gives them one
        // snapshot; without it, a score posted in between could make a neighbour appear twice or
        // under the wrong rank.
        await using var c = await _db.OpenConnectionAsync();
        await using var tx = await c.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead);
        // m is the player's own row and b another's. The pair comparison looks at the date first
        // and at the id only on a tie: with 500 points each, a b dated 09:00 is ahead of an m
        // dated 10:00. Neither condition matches the player's own row.
        const string ahead = "(b.score > m.score OR (b.score = m.score AND (b.at, b.player_id) < (m.at, m.player_id)))";
        const string behind = "(b.score < m.score OR (b.score = m.score AND (b.at, b.player_id) > (m.at, m.player_id)))";
        long rank;
        BoardRow me;
        // Rank is the number of rows ahead plus one, so a player with nobody ahead is 1.
        await using (var q = new NpgsqlCommand($"""
            SELECT m.score, m.run_id, p.name, (SELECT count(*) FROM best b WHERE {ahead}) + 1
            FROM best m JOIN players p ON p.id = m.player_id WHERE m.player_id = @p
            """, c, tx))
        {
            q.Parameters.AddWithValue("p", playerId);
            await using var r = await q.ExecuteReaderAsync();
            if (!await r.ReadAsync()) return null;
            rank = r.GetInt64(3);
            me = new BoardRow(rank, playerId, r.GetString(2), r.GetInt64(0), r.GetString(1));
        }
        // Expects an order that starts at the player's nearest neighbour, since LIMIT keeps the
        // first k and ranks are counted outward from the player. From rank 5, sign -1 numbers the
        // rows 4, 3, and so on, while +1 gives 6, 7.
        async Task<List<BoardRow>> Side(string where, string order, int sign)
        {
            await using var q = new NpgsqlCommand($"""
                SELECT b.player_id, p.name, b.score, b.run_id FROM best m, best b JOIN players p ON p.id = b.player_id
                WHERE m.player_id = @p AND {where} ORDER BY {order} LIMIT @k
                """, c, tx);
            q.Parameters.AddWithValue("p", playerId);
            q.Parameters.AddWithValue("k", k);
            var list = new List<BoardRow>();
            await using var r = await q.ExecuteReaderAsync();
            while (await r.ReadAsync()) list.Add(new BoardRow(rank + sign * (list.Count + 1), r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetString(3)));
            return list;
        }
        // This order is the board's reversed, so the k rows kept are those just ahead and not the
        // top of the board.
        var above = await Side(ahead, "b.score, b.at DESC, b.player_id DESC", -1);
        // Ranks were assigned nearest first, such as 4, 3, 2; reversing the list afterwards
        // returns it in board order, 2, 3, 4.
        above.Reverse();
        var below = await Side(behind, "b.score DESC, b.at, b.player_id", +1);
        await tx.CommitAsync();
        return (me, above, below);
    }

    /// <summary>Meals and survived seconds of a player's verified runs, in the order they were verified.</summary>
    public async Task<List<(int meals, double survived)>> VerifiedResults(long playerId)
    {
        // No null checks are needed when reading: FinishVerified, which sets this state, fills
        // meals and survived in the same update.
        await using var q = _db.CreateCommand("""
            SELECT meals, survived FROM runs WHERE player_id = @p AND state = 'verified' ORDER BY finished_at, id
            """);
        q.Parameters.AddWithValue("p", playerId);
        var list = new List<(int, double)>();
        await using var r = await q.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add((r.GetInt32(0), r.GetDouble(1)));
        return list;
    }

    // --- the verification queue

    /// <summary>Takes the oldest waiting run, or one whose worker stopped renewing its lease; other workers skip the locked row.</summary>
    public async Task<Claim> TakeNext(string owner, int leaseSeconds, CancellationToken ct)
    {
        // Choosing and marking the row is one statement, so two workers cannot take the same run.
        // Lease times use the database's now(), so clock differences between worker machines do
        // not matter. Attempts goes up on taking, not on finishing, so a try whose worker died
        // still counts.
        await using var q = _db.CreateCommand("""
            UPDATE runs SET state = 'verifying', lease_owner = @o, lease_until = now() + make_interval(secs => @l), attempts = attempts + 1
            WHERE id = (SELECT id FROM runs
                        WHERE state = 'queued' OR (state = 'verifying' AND lease_until < now())
                        ORDER BY id LIMIT 1 FOR UPDATE SKIP LOCKED)
            RETURNING id, run_id, replay, build, attempts
            """);
        q.Parameters.AddWithValue("o", owner);
        // make_interval takes its seconds as double precision, hence the cast.
        q.Parameters.AddWithValue("l", (double)leaseSeconds);
        await using var r = await q.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new Claim(r.GetInt64(0), r.GetString(1), (byte[])r[2], r.GetString(3), r.GetInt32(4)) : null;
    }

    /// <summary>Keeps a lease alive; false when it was lost (expired and taken by another worker).</summary>
    public async Task<bool> Renew(long id, string owner, int leaseSeconds)
    {
        // Expiry itself is not tested: a worker that renews late keeps the run as long as nobody
        // else has taken it.
        await using var q = _db.CreateCommand("""
            UPDATE runs SET lease_until = now() + make_interval(secs => @l) WHERE id = @id AND state = 'verifying' AND lease_owner = @o
            """);
        q.Parameters.AddWithValue("id", id);
        q.Parameters.AddWithValue("o", owner);
        q.Parameters.AddWithValue("l", (double)leaseSeconds);
        return await q.ExecuteNonQueryAsync() == 1;
    }

    /// <summary>Posts a verified run: its state and, when it beats the player's best, the board. Nothing when the lease was lost.</summary>
    public async Task<bool> FinishVerified(long id, string owner, long score, int meals, double survived)
    {
        await using var c = await _db.OpenConnectionAsync();
        await using var tx = await c.BeginTransactionAsync();
        long playerId;
        string runId;
        // The owner check and the change are one update, so the lease cannot pass to another
        // worker in between. RETURNING supplies the player and run id that the board row needs.
        await using (var q = new NpgsqlCommand("""
            UPDATE runs SET state = 'verified', reason = NULL, score = @s, meals = @m, survived = @sv, finished_at = now(),
                            verifications = verifications + 1, lease_owner = NULL, lease_until = NULL
            WHERE id = @id AND state = 'verifying' AND lease_owner = @o
            RETURNING player_id, run_id
            """, c, tx))
        {
            q.Parameters.AddWithValue("id", id);
            q.Parameters.AddWithValue("o", owner);
            q.Parameters.AddWithValue("s", score);
            q.Parameters.AddWithValue("m", meals);
            q.Parameters.AddWithValue("sv", survived);
            await using var r = await q.ExecuteReaderAsync();
            // Leaves without a commit; the update matched no row, so there is nothing to keep.
            if (!await r.ReadAsync()) return false;
            playerId = r.GetInt64(0);
            runId = r.GetString(1);
        }
        // A player has at most one row here. The comparison is strict: against a best of 500, a
        // new 500 changes nothing and the older date keeps its place among ties, while 520
        // replaces score, run and date together.
        await using (var q = new NpgsqlCommand("""
            INSERT INTO best (player_id, score, run_id, at) VALUES (@p, @s, @r, now())
            ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, run_id = excluded.run_id, at = excluded.at
            WHERE best.score < excluded.score
            """, c, tx))
        {
            q.Parameters.AddWithValue("p", playerId);
            q.Parameters.AddWithValue("s", score);
            q.Parameters.AddWithValue("r", runId);
            await q.ExecuteNonQueryAsync();
        }
        // The run's state and the board change together; a failure before this point undoes both,
        // and the run can be taken again once its lease runs out.
        await tx.CommitAsync();
        return true;
    }

    public async Task<bool> FinishRefused(long id, string owner, string reason)
    {
        // Leaves score, meals and survived unset and does not touch the board. False means the
        // lease was no longer the caller's.
        await using var q = _db.CreateCommand("""
            UPDATE runs SET state = 'refused', reason = @why, finished_at = now(), verifications = verifications + 1, lease_owner = NULL, lease_until = NULL
            WHERE id = @id AND state = 'verifying' AND lease_owner = @o
            """);
        q.Parameters.AddWithValue("id", id);
        q.Parameters.AddWithValue("o", owner);
        q.Parameters.AddWithValue("why", reason);
        return await q.ExecuteNonQueryAsync() == 1;
    }

    /// <summary>Hands a run back to the queue at once (the verifier could not say, and tries are left).</summary>
    public async Task Release(long id, string owner)
    {
        // Attempts is not reset, so repeated releases still reach the limit. The run keeps its id
        // and therefore its place ahead of later submissions. If the lease has passed on, no row
        // matches and nothing happens.
        await using var q = _db.CreateCommand("""
            UPDATE runs SET state = 'queued', lease_owner = NULL, lease_until = NULL WHERE id = @id AND state = 'verifying' AND lease_owner = @o
            """);
        q.Parameters.AddWithValue("id", id);
        q.Parameters.AddWithValue("o", owner);
        await q.ExecuteNonQueryAsync();
    }
}
