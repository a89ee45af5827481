/*
 * Copies the services database into a plain object that outlives the connection. Read does the
 * copying and throws when the file cannot be opened or queried. ReadAfterKill wraps it, turning an
 * exception into a noted failure and a null, and adds the checks that hold after a kill. The
 * caller owns the failure list and the row count it passes in, so both carry over from one round
 * to the next.
 */
using Microsoft.Data.Sqlite;

namespace ZT.KillHarness;

/// <summary>What the services database holds, read with SQLite itself after the game has closed it.</summary>
internal sealed class DbSnapshot
{
    public string IntegrityCheck;
    public List<(string Board, long Score)> Scores = new();
    public Dictionary<string, (long Steps, bool Unlocked)> Achievements = new();
    public bool SignedIn;

    public static DbSnapshot Read(string path)
    {
        var snapshot = new DbSnapshot();
        // ReadWrite mode does not create a missing file, so a lost database throws at Open instead
        // of reading as an empty one. With pooling off, disposing the connection lets go of the
        // file before another process needs it.
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        snapshot.IntegrityCheck = Scalar(connection, "PRAGMA integrity_check") as string;
        using (var r = Query(connection, "SELECT leaderboard, score FROM scores ORDER BY id"))
            while (r.Read()) snapshot.Scores.Add((r.GetString(0), r.GetInt64(1)));
        using (var r = Query(connection, "SELECT achievement, steps, unlocked FROM achievements"))
            while (r.Read()) snapshot.Achievements[r.GetString(0)] = (r.GetInt64(1), r.GetInt64(2) != 0);
        // SQLite integers come back boxed as long, so the pattern both unboxes the count and tests
        // it.
        snapshot.SignedIn = Scalar(connection, "SELECT COUNT(*) FROM players WHERE signed_in = 1") is long n && n > 0;
        return snapshot;
    }

    /// <summary>
    /// The checks every start after a kill must pass: nothing set aside, a whole file, the sign-in kept, no score row
    /// gone; null (and the failure noted) when the file cannot be read.
    /// </summary>
    public static DbSnapshot ReadAfterKill(string dataDir, string where, List<string> failures, ref int rowsSeen)
    {
        foreach (string f in Directory.GetFiles(dataDir))
        {
            string name = Path.GetFileName(f);
            if (name.Contains(".corrupt-", StringComparison.Ordinal) || name.Contains(".bak-", StringComparison.Ordinal))
                failures.Add($"{where}: {name} was set aside");
        }
        DbSnapshot db;
        try { db = Read(Path.Combine(dataDir, "services.db")); }
        catch (Exception e)
        {
            failures.Add($"{where}: services.db cannot be read: {e.Message}");
            return null;
        }
        if (db.IntegrityCheck != "ok") failures.Add($"{where}: integrity check says {db.IntegrityCheck}");
        if (!db.SignedIn) failures.Add($"{where}: the player's sign-in was lost");
        if (db.Scores.Count < rowsSeen) failures.Add($"{where}: {db.Scores.Count} scores, {rowsSeen} before");
        // The highest row count so far is kept: after 12 rows, 11 is a failure and 15 raises the
        // mark to 15.
        rowsSeen = Math.Max(rowsSeen, db.Scores.Count);
        return db;
    }

    private static SqliteDataReader Query(SqliteConnection c, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteReader();
    }

    private static object Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
