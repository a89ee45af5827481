/*
 * Holds the SQL that builds the database and brings it up to the version this server expects.
 * Upgrade opens one transaction, takes a lock, reads the recorded version, then runs the missing
 * steps and records each before committing. It has to finish before anything queries these tables.
 */
using Npgsql;

namespace ZT.Server;

/// <summary>The tables, made and upgraded by the server itself: each step runs once, in order, under a lock so servers starting together do not race.</summary>
internal static class Schema
{
    /// <summary>
    /// Servers exclude each other only while they use the same key, so changing it would let an old
    /// and a new server upgrade at once.
    /// </summary>
    private const long MigrationLock = 0x5A54_5250; // any fixed key of our own

    /// <summary>
    /// A step's index plus one is the version it produces: Steps[0] takes a database from 0 to 1.
    /// Add new steps at the end; a database already at version 1 skips Steps[0], so an edit there
    /// would reach new databases only.
    /// </summary>
    private static readonly string[] Steps =
    {
        // 1: players, runs (the queue too), each player's best verified run
        """
        CREATE TABLE players (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            name text NOT NULL,
            token_hash bytea NOT NULL UNIQUE,
            created_at timestamptz NOT NULL DEFAULT now());
        CREATE TABLE runs (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            run_id text NOT NULL UNIQUE,
            player_id bigint NOT NULL REFERENCES players (id),
            build text NOT NULL,
            seed integer NOT NULL,
            autoplay boolean NOT NULL,
            recorded_score bigint NOT NULL,
            recorded_meals integer NOT NULL,
            seconds double precision NOT NULL,
            replay bytea NOT NULL,
            state text NOT NULL,
            reason text,
            score bigint,
            meals integer,
            survived double precision,
            attempts integer NOT NULL DEFAULT 0,
            verifications integer NOT NULL DEFAULT 0,
            lease_owner text,
            lease_until timestamptz,
            submitted_at timestamptz NOT NULL DEFAULT now(),
            finished_at timestamptz);
        CREATE INDEX runs_open ON runs (id) WHERE state IN ('queued', 'verifying');
        CREATE INDEX runs_player ON runs (player_id, id);
        CREATE TABLE best (
            player_id bigint PRIMARY KEY REFERENCES players (id),
            score bigint NOT NULL,
            run_id text NOT NULL,
            at timestamptz NOT NULL);
        CREATE INDEX best_rank ON best (score DESC, at, player_id);
        """,
    };

    public static int Latest => Steps.Length;

    public static void Upgrade(NpgsqlDataSource db)
    {
        using var c = db.OpenConnection();
        using var tx = c.BeginTransaction();
        // Comes before the version is read: a second server waits here until the first one's
        // transaction ends, then sees the finished version and has nothing left to run.
        Exec(c, tx, $"SELECT pg_advisory_xact_lock({MigrationLock})");
        Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL)");
        using (var q = new NpgsqlCommand("SELECT max(version) FROM schema_version", c, tx))
        {
            object v = q.ExecuteScalar();
            // max over an empty table gives SQL NULL, which arrives as DBNull and not as an int,
            // so a new database counts as version 0.
            int current = v is int i ? i : 0;
            if (current > Steps.Length)
                throw new InvalidOperationException($"the database's schema is version {current}, newer than this server's {Steps.Length}");
            for (int step = current; step < Steps.Length; step++)
            {
                Exec(c, tx, Steps[step]);
                // PostgreSQL rolls back table changes too, so a failing step undoes the whole
                // upgrade, version rows included.
                Exec(c, tx, $"INSERT INTO schema_version VALUES ({step + 1})");
            }
        }
        tx.Commit();
    }

    private static void Exec(NpgsqlConnection c, NpgsqlTransaction tx, string sql)
    {
        using var q = new NpgsqlCommand(sql, c, tx);
        q.ExecuteNonQuery();
    }
}
