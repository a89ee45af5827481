using System.Globalization;
using Microsoft.Data.Sqlite;

namespace ZT.Platform.Services.GameServices;

/// <summary>The local game services' SQLite file: profiles, scores, achievement progress and ratings.</summary>
/// <remarks>
/// WAL journal with full sync, one transaction per write: a kill at any moment leaves every committed write.
/// A file SQLite cannot use is moved aside (kept) and a fresh one made; if even that fails the database
/// stays closed and every call fails quietly, so the game plays on without its services.
/// </remarks>
internal sealed class ServicesDatabase : IDisposable
{
    public const string FileName = "services.db";
    private const int SchemaVersion = 1;

    private static readonly string[] Schema =
    {
        "CREATE TABLE IF NOT EXISTS players(id INTEGER PRIMARY KEY, name TEXT NOT NULL UNIQUE, signed_in INTEGER NOT NULL DEFAULT 0, declined INTEGER NOT NULL DEFAULT 0)",
        "CREATE TABLE IF NOT EXISTS scores(id INTEGER PRIMARY KEY, player_id INTEGER NOT NULL, leaderboard TEXT NOT NULL, score INTEGER NOT NULL, posted_utc TEXT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS scores_by_board ON scores(leaderboard, score DESC)",
        "CREATE TABLE IF NOT EXISTS achievements(player_id INTEGER NOT NULL, achievement TEXT NOT NULL, steps INTEGER NOT NULL DEFAULT 0, unlocked INTEGER NOT NULL DEFAULT 0, revealed INTEGER NOT NULL DEFAULT 0, PRIMARY KEY(player_id, achievement))",
        "CREATE TABLE IF NOT EXISTS ratings(id INTEGER PRIMARY KEY, player_id INTEGER NOT NULL, stars INTEGER NOT NULL CHECK(stars BETWEEN 1 AND 5), rated_utc TEXT NOT NULL)",
    };

    private readonly object _gate = new();
    private SqliteConnection _connection;

    private readonly StorageFaults _faults;

    private ServicesDatabase(string path, StorageFaults faults) { Path = path; _faults = faults; }

    public string Path { get; }

    /// <summary>False when no usable database could be opened or made.</summary>
    public bool IsOpen => _connection != null;

    /// <summary>Where an unusable file was moved to at open, if one was.</summary>
    public string SetAsidePath { get; private set; }

    /// <summary>Opens (or makes) the database at <paramref name="path"/>; never throws.</summary>
    public static ServicesDatabase Open(string path, StorageFaults faults = null)
    {
        var db = new ServicesDatabase(System.IO.Path.GetFullPath(path), faults);
        string reason = db.TryConnect();
        if (reason == null) return db;

        if (!File.Exists(db.Path))
        {
            Log.Runtime("Game services: cannot make {0} ({1}); playing on without game services", db.Path, reason);
            return db;
        }
        if (!db.MoveAside(reason)) return db;
        string again = db.TryConnect();
        if (again != null) Log.Runtime("Game services: a fresh {0} could not be made either ({1}); playing on without game services", db.Path, again);
        return db;
    }

    private string TryConnect()
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            _faults?.OnOpen();
            // a garbage file fails here, at the first read of its header
            string mode = Scalar(connection, "PRAGMA journal_mode=WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase)) throw new InvalidDataException($"journal mode is {mode}, not wal");
            Execute(connection, "PRAGMA synchronous=FULL");
            string check = Scalar(connection, "PRAGMA quick_check") as string;
            if (check != "ok") throw new InvalidDataException("integrity check says " + check);
            long version = (long)Scalar(connection, "PRAGMA user_version");
            if (version > SchemaVersion) throw new InvalidDataException($"it was written by a newer game (schema {version})");
            using (var tx = connection.BeginTransaction())
            {
                foreach (string sql in Schema) Execute(connection, sql, tx);
                Execute(connection, "PRAGMA user_version=" + SchemaVersion, tx);
                tx.Commit();
            }
            _connection = connection;
            return null;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidCastException)
        {
            connection.Dispose();
            return e.Message;
        }
    }

    private bool MoveAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{Path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{Path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(Path, aside);
            // the journal files belong to the bad file; a fresh database must not replay them
            foreach (string suffix in new[] { "-wal", "-shm" })
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix);
            SetAsidePath = aside;
            Log.Runtime("Game services: {0} is unusable ({1}); kept it as {2} and started a fresh one", Path, reason, aside);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Runtime("Game services: {0} is unusable ({1}) and could not be moved aside ({2}); playing on without game services", Path, reason, e.Message);
            return false;
        }
    }

    public PlayerRow? GetOrCreatePlayer(string name)
    {
        return Write(tx =>
        {
            using (var insert = Command("INSERT OR IGNORE INTO players(name) VALUES($name)", tx))
            {
                insert.Parameters.AddWithValue("$name", name);
                insert.ExecuteNonQuery();
            }
            using var select = Command("SELECT id, signed_in, declined FROM players WHERE name = $name", tx);
            select.Parameters.AddWithValue("$name", name);
            using var r = select.ExecuteReader();
            r.Read();
            return (PlayerRow?)new PlayerRow(r.GetInt64(0), name, r.GetInt64(1) != 0, r.GetInt64(2) != 0);
        });
    }

    public bool SetSignIn(long playerId, bool signedIn, bool declined) => Write(tx =>
    {
        using var cmd = Command("UPDATE players SET signed_in = $s, declined = $d WHERE id = $p", tx);
        cmd.Parameters.AddWithValue("$s", signedIn ? 1 : 0);
        cmd.Parameters.AddWithValue("$d", declined ? 1 : 0);
        cmd.Parameters.AddWithValue("$p", playerId);
        return cmd.ExecuteNonQuery() == 1;
    });

    public bool AddScore(long playerId, string leaderboard, long score, DateTime utc) => Write(tx =>
    {
        using var cmd = Command("INSERT INTO scores(player_id, leaderboard, score, posted_utc) VALUES($p, $b, $s, $t)", tx);
        cmd.Parameters.AddWithValue("$p", playerId);
        cmd.Parameters.AddWithValue("$b", leaderboard ?? "");
        cmd.Parameters.AddWithValue("$s", score);
        cmd.Parameters.AddWithValue("$t", utc.ToString("O", CultureInfo.InvariantCulture));
        return cmd.ExecuteNonQuery() == 1;
    });

    /// <summary>The best <paramref name="count"/> scores of a leaderboard, best first (earlier first on a tie).</summary>
    public List<LeaderboardEntry> TopScores(string leaderboard, int count) => Read(() =>
    {
        using var cmd = Command("SELECT p.name, s.score, s.posted_utc FROM scores s JOIN players p ON p.id = s.player_id " +
                                "WHERE s.leaderboard = $b ORDER BY s.score DESC, s.id ASC LIMIT $n");
        cmd.Parameters.AddWithValue("$b", leaderboard ?? "");
        cmd.Parameters.AddWithValue("$n", count);
        var list = new List<LeaderboardEntry>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new LeaderboardEntry(r.GetString(0), r.GetInt64(1), ParseUtc(r.GetString(2))));
        return list;
    }) ?? new List<LeaderboardEntry>();

    public long? BestScore(long playerId, string leaderboard) => Read(() =>
    {
        using var cmd = Command("SELECT MAX(score) FROM scores WHERE player_id = $p AND leaderboard = $b");
        cmd.Parameters.AddWithValue("$p", playerId);
        cmd.Parameters.AddWithValue("$b", leaderboard ?? "");
        return cmd.ExecuteScalar() is long best ? (long?)best : null;
    });

    /// <summary>The player's last <paramref name="count"/> scores, oldest first.</summary>
    public List<long> RecentScores(long playerId, string leaderboard, int count) => Read(() =>
    {
        using var cmd = Command("SELECT score FROM scores WHERE player_id = $p AND leaderboard = $b ORDER BY id DESC LIMIT $n");
        cmd.Parameters.AddWithValue("$p", playerId);
        cmd.Parameters.AddWithValue("$b", leaderboard ?? "");
        cmd.Parameters.AddWithValue("$n", count);
        var list = new List<long>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(r.GetInt64(0));
        list.Reverse();
        return list;
    }) ?? new List<long>();

    public Dictionary<string, AchievementProgress> LoadProgress(long playerId) => Read(() =>
    {
        using var cmd = Command("SELECT achievement, steps, unlocked, revealed FROM achievements WHERE player_id = $p");
        cmd.Parameters.AddWithValue("$p", playerId);
        var map = new Dictionary<string, AchievementProgress>(StringComparer.Ordinal);
        using var r = cmd.ExecuteReader();
        while (r.Read()) map[r.GetString(0)] = new AchievementProgress((int)r.GetInt64(1), r.GetInt64(2) != 0, r.GetInt64(3) != 0);
        return map;
    });

    /// <summary>Reads one achievement's progress, lets <paramref name="change"/> decide the new one and stores it, all in one transaction.</summary>
    /// <returns>The stored progress, or null when the change refused (returned null) or the write failed.</returns>
    public AchievementProgress? UpdateProgress(long playerId, string achievementId, AchievementProgress initial, Func<AchievementProgress, AchievementProgress?> change) => Write(tx =>
    {
        var current = initial;
        using (var select = Command("SELECT steps, unlocked, revealed FROM achievements WHERE player_id = $p AND achievement = $a", tx))
        {
            select.Parameters.AddWithValue("$p", playerId);
            select.Parameters.AddWithValue("$a", achievementId);
            using var r = select.ExecuteReader();
            if (r.Read()) current = new AchievementProgress((int)r.GetInt64(0), r.GetInt64(1) != 0, r.GetInt64(2) != 0);
        }
        var next = change(current);
        if (next == null) return null;
        using var upsert = Command("INSERT INTO achievements(player_id, achievement, steps, unlocked, revealed) VALUES($p, $a, $s, $u, $r) " +
                                   "ON CONFLICT(player_id, achievement) DO UPDATE SET steps = $s, unlocked = $u, revealed = $r", tx);
        upsert.Parameters.AddWithValue("$p", playerId);
        upsert.Parameters.AddWithValue("$a", achievementId);
        upsert.Parameters.AddWithValue("$s", next.Value.Steps);
        upsert.Parameters.AddWithValue("$u", next.Value.Unlocked ? 1 : 0);
        upsert.Parameters.AddWithValue("$r", next.Value.Revealed ? 1 : 0);
        upsert.ExecuteNonQuery();
        return next;
    });

    public bool AddRating(long playerId, int stars, DateTime utc) => Write(tx =>
    {
        using var cmd = Command("INSERT INTO ratings(player_id, stars, rated_utc) VALUES($p, $s, $t)", tx);
        cmd.Parameters.AddWithValue("$p", playerId);
        cmd.Parameters.AddWithValue("$s", stars);
        cmd.Parameters.AddWithValue("$t", utc.ToString("O", CultureInfo.InvariantCulture));
        return cmd.ExecuteNonQuery() == 1;
    });

    /// <summary>The stars of the player's latest rating, or null if they never rated.</summary>
    public int? LastRating(long playerId) => Read(() =>
    {
        using var cmd = Command("SELECT stars FROM ratings WHERE player_id = $p ORDER BY id DESC LIMIT 1");
        cmd.Parameters.AddWithValue("$p", playerId);
        return cmd.ExecuteScalar() is long stars ? (int?)stars : null;
    });

    private T Write<T>(Func<SqliteTransaction, T> work)
    {
        lock (_gate)
        {
            if (_connection == null) return default;
            try
            {
                _faults?.OnWrite();
                using var tx = _connection.BeginTransaction();
                T result = work(tx);
                tx.Commit();
                return result;
            }
            catch (SqliteException e)
            {
                Log.Runtime("Game services: a write to {0} failed ({1})", Path, e.Message);
                return default;
            }
        }
    }

    private T Read<T>(Func<T> work)
    {
        lock (_gate)
        {
            if (_connection == null) return default;
            _faults?.OnRead();
            try { return work(); }
            catch (SqliteException e)
            {
                Log.Runtime("Game services: a read of {0} failed ({1})", Path, e.Message);
                return default;
            }
        }
    }

    private SqliteCommand Command(string sql, SqliteTransaction tx = null)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    private static object Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Execute(SqliteConnection c, string sql, SqliteTransaction tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private static DateTime ParseUtc(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : DateTime.MinValue;

    public void Dispose()
    {
        lock (_gate)
        {
            _connection?.Dispose();
            _connection = null;
        }
    }
}
