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
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        snapshot.IntegrityCheck = Scalar(connection, "PRAGMA integrity_check") as string;
        using (var r = Query(connection, "SELECT leaderboard, score FROM scores ORDER BY id"))
            while (r.Read()) snapshot.Scores.Add((r.GetString(0), r.GetInt64(1)));
        using (var r = Query(connection, "SELECT achievement, steps, unlocked FROM achievements"))
            while (r.Read()) snapshot.Achievements[r.GetString(0)] = (r.GetInt64(1), r.GetInt64(2) != 0);
        snapshot.SignedIn = Scalar(connection, "SELECT COUNT(*) FROM players WHERE signed_in = 1") is long n && n > 0;
        return snapshot;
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
