using System.Globalization;
using Microsoft.Data.Sqlite;
using ZT.Platform.Diagnostics;
using ZT.Platform.Storage;

namespace ZT.Platform.Services.GameServices;

/// <summary>The local game services' SQLite file: profiles, scores, achievement progress and ratings.</summary>
/// <remarks>
/// WAL journal with full sync, one transaction per write: a kill at any moment leaves every committed write.
/// Only a file SQLite itself calls no database or damaged is set aside (renamed, with its journal and index, never
/// copied) and a fresh one made. A file that is busy, read-only, or on a full or failing disk is the player's all the
/// same: it stays where it is, is read as far as it can be, and its writes fail with a <see cref="StorageFailure"/>
/// that the caller keeps for later (<see cref="ServicesStore"/>).
/// </remarks>
internal sealed class ServicesDatabase : IDisposable
{
    public const string FileName = "services.db";
    private const int SchemaVersion = 1;
    // the provider itself retries a busy file for this long; the store's own retries follow, off the frame thread
    private const int BusySeconds = 1;
    private static readonly string[] Companions = { "-wal", "-shm" };

    private static readonly string[] Schema =
    {
        "CREATE TABLE IF NOT EXISTS players(id INTEGER PRIMARY KEY, name TEXT NOT NULL UNIQUE, signed_in INTEGER NOT NULL DEFAULT 0, declined INTEGER NOT NULL DEFAULT 0)",
        "CREATE TABLE IF NOT EXISTS scores(id INTEGER PRIMARY KEY, player_id INTEGER NOT NULL, leaderboard TEXT NOT NULL, score INTEGER NOT NULL, posted_utc TEXT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS scores_by_board ON scores(leaderboard, score DESC)",
        "CREATE TABLE IF NOT EXISTS achievements(player_id INTEGER NOT NULL, achievement TEXT NOT NULL, steps INTEGER NOT NULL DEFAULT 0, unlocked INTEGER NOT NULL DEFAULT 0, revealed INTEGER NOT NULL DEFAULT 0, PRIMARY KEY(player_id, achievement))",
        "CREATE TABLE IF NOT EXISTS ratings(id INTEGER PRIMARY KEY, player_id INTEGER NOT NULL, stars INTEGER NOT NULL CHECK(stars BETWEEN 1 AND 5), rated_utc TEXT NOT NULL)",
    };

    private readonly object _gate = new();
    private readonly StorageFaults _faults;
    private SqliteConnection _connection;
    // the connection reads the file as it lies on disk and cannot write: the file could not be opened for writing
    private bool _readOnly;
    // written by a newer game: neither read nor written, so that game finds it as it left it
    private bool _foreign;
    private string _lastLogged;

    private readonly bool _durable;

    private ServicesDatabase(string path, StorageFaults faults, bool durable) { Path = path; _faults = faults; _durable = durable; }

    public string Path { get; }

    /// <summary>True while the file can be read (and maybe written); false when nothing of it could be opened.</summary>
    public bool IsOpen => _connection != null;

    /// <summary>True while the file is open for writing (a write may still meet a full disk or a lock).</summary>
    public bool IsWritable => _connection != null && !_readOnly;

    /// <summary>Where an unusable file was moved to, if one was.</summary>
    public string SetAsidePath { get; private set; }

    /// <summary>Why the file cannot be opened for writing now; null while it can.</summary>
    public string Problem { get; private set; }

    /// <summary>Opens (or makes) the database at <paramref name="path"/>; never throws.</summary>
    /// <param name="durable">False only for a folder removed when the game closes: no commit waits for the disk then.</param>
    public static ServicesDatabase Open(string path, StorageFaults faults = null, bool durable = true)
    {
        var db = new ServicesDatabase(System.IO.Path.GetFullPath(path), faults, durable);
        db.Reconnect();
        return db;
    }

    /// <summary>Opens the file for writing unless it is already; true when it is. Never throws.</summary>
    /// <remarks>While it cannot be, the file as it lies on disk stays readable when SQLite allows that.</remarks>
    public bool Reconnect()
    {
        lock (_gate)
        {
            if (IsWritable) return true;
            if (_foreign) return false;
            var connection = Connect(out string problem);
            if (connection != null)
            {
                _connection?.Dispose();
                _connection = connection;
                _readOnly = false;
                Problem = null;
                _lastLogged = null;
                return true;
            }
            Problem = problem;
            if (_connection == null && !_foreign && (_connection = OpenAsItLies()) != null) _readOnly = true;
            return false;
        }
    }

    /// <summary>Closes the connection after a failed write: a file SQLite found read-only stays so for that connection.</summary>
    public void Drop()
    {
        lock (_gate)
        {
            if (_readOnly) return;
            _connection?.Dispose();
            _connection = null;
        }
    }

    private SqliteConnection Connect(out string problem)
    {
        problem = null;
        bool existed = File.Exists(Path);
        if (existed)
        {
            var before = Companions.Where(c => File.Exists(Path + c)).ToHashSet();
            string damage = Examine();
            // a reading connection makes an empty journal and its index for a file in WAL mode; they hold nothing
            if (new FileInfo(Path + "-wal") is { Exists: true, Length: 0 } && !before.Contains("-wal")) RemoveAllBut(before.Append("").ToHashSet());
            if (damage != null)
            {
                if (!MoveAside(damage))
                {
                    problem = $"it is unusable ({damage}) and could not be moved aside";
                    return null;
                }
                existed = false;
            }
        }
        var there = Companions.Prepend("").Where(s => File.Exists(Path + s) || Directory.Exists(Path + s)).ToHashSet();

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = BusySeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            _faults?.OnOpen();
            // read first: a file another program is writing can be opened without waiting for its lock
            if (!IsWal(Scalar(connection, "PRAGMA journal_mode")) && !IsWal(Scalar(connection, "PRAGMA journal_mode=WAL")))
                throw new InvalidDataException("its journal cannot be switched to WAL");
            Execute(connection, _durable ? "PRAGMA synchronous=FULL" : "PRAGMA synchronous=OFF");
            long version = (long)Scalar(connection, "PRAGMA user_version");
            if (version > SchemaVersion)
            {
                _foreign = true;
                throw new InvalidDataException($"it was written by a newer game (schema {version})");
            }
            if (version < SchemaVersion)
            {
                using var tx = connection.BeginTransaction();
                foreach (string sql in Schema) Execute(connection, sql, tx);
                Execute(connection, "PRAGMA user_version=" + SchemaVersion, tx);
                tx.Commit();
            }
            return connection;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            connection.Dispose();
            // a file this attempt made holds nothing; left behind it would pass for the player's at the next start
            if (!existed) RemoveAllBut(there);
            problem = e.Message;
            return null;
        }
    }

    private static bool IsWal(object mode) => string.Equals(mode as string, "wal", StringComparison.OrdinalIgnoreCase);

    /// <summary>What SQLite says is wrong with the file, read without writing (a writing connection would drop its journal on close).</summary>
    /// <returns>Null unless SQLite calls it no database or damaged; a busy or unreadable file is not damaged.</returns>
    private string Examine()
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = BusySeconds };
        using var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            _faults?.OnRead();
            string check = Scalar(connection, "PRAGMA quick_check") as string;
            return check == "ok" ? null : "integrity check says " + check;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26) { return e.Message; }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The file as it lies on disk, for reading only, while it cannot be opened for writing.</summary>
    /// <remarks>Only when its journal is empty: the writes a journal holds cannot be read without SQLite's index beside it.</remarks>
    private SqliteConnection OpenAsItLies()
    {
        var journal = new FileInfo(Path + "-wal");
        if (!File.Exists(Path) || (journal.Exists && journal.Length > 0)) return null;
        var builder = new SqliteConnectionStringBuilder { DataSource = new Uri(Path).AbsoluteUri + "?immutable=1", Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            _faults?.OnRead();
            if ((long)Scalar(connection, "PRAGMA user_version") == SchemaVersion) return connection;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException) { }
        connection.Dispose();
        return null;
    }

    private void RemoveAllBut(HashSet<string> there)
    {
        foreach (string suffix in Companions.Prepend(""))
        {
            if (there.Contains(suffix)) continue;
            try { File.Delete(Path + suffix); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Renames the file with its journal and index to one free name; all of them or none.</summary>
    private bool MoveAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{Path}.corrupt-{stamp}";
        for (int n = 2; Companions.Prepend("").Any(s => File.Exists(aside + s)); n++) aside = $"{Path}.corrupt-{stamp}-{n}";
        var moved = new List<string>();
        try
        {
            // the journal files belong to the bad file; a fresh database must not replay them, nor may they be parted from it
            foreach (string suffix in Companions.Prepend(""))
            {
                if (suffix != "" && !File.Exists(Path + suffix)) continue;
                NativeFiles.Rename(Path + suffix, aside + suffix);
                moved.Add(suffix);
            }
            SetAsidePath = aside;
            Log.Runtime("Game services: {0} is unusable ({1}); kept it as {2} and started a fresh one", Path, reason, aside);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (string suffix in moved)
            {
                try { NativeFiles.Rename(aside + suffix, Path + suffix); }
                catch (Exception back) when (back is IOException or UnauthorizedAccessException)
                {
                    Log.Runtime("Game services: {0} could not be put back as {1} ({2})", aside + suffix, Path + suffix, back.Message);
                }
            }
            string line = $"Game services: {Path} is unusable ({reason}) and could not be moved aside ({e.Message}); playing on without game services";
            if (line != _lastLogged) Log.Runtime("{0}", _lastLogged = line);
            return false;
        }
    }

    /// <summary>The player's profile, or null when there is none (or the file cannot be read).</summary>
    public PlayerRow? FindPlayer(string name) => Read(() =>
    {
        using var select = Command("SELECT id, signed_in, declined FROM players WHERE name = $name");
        select.Parameters.AddWithValue("$name", name);
        using var r = select.ExecuteReader();
        return r.Read() ? new PlayerRow(r.GetInt64(0), name, r.GetInt64(1) != 0, r.GetInt64(2) != 0) : (PlayerRow?)null;
    });

    /// <summary>The id of the player's profile, made if there is none yet.</summary>
    /// <exception cref="StorageFailure">The file could not be read or written.</exception>
    public long PlayerId(string name) =>
        (GetOrCreatePlayer(name) ?? throw new StorageFailure($"{Path} is not open", 14)).Id;

    /// <summary>The player's profile, made if there is none yet: read first, so a file busy with another program's write serves a returning player.</summary>
    public PlayerRow? GetOrCreatePlayer(string name)
    {
        return FindPlayer(name) ?? Write(tx =>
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

    /// <exception cref="StorageFailure">The write did not happen; the file is as it was.</exception>
    private T Write<T>(Func<SqliteTransaction, T> work)
    {
        lock (_gate)
        {
            if (_connection == null) return default;
            if (_readOnly) throw new StorageFailure($"{Path} cannot be opened for writing ({Problem})", 8);
            try
            {
                _faults?.OnWrite();
                using var tx = _connection.BeginTransaction();
                T result = work(tx);
                tx.Commit();
                return result;
            }
            catch (SqliteException e) { throw new StorageFailure(e.Message, e.SqliteErrorCode); }
        }
    }

    /// <exception cref="StorageFailure">The file could not be read.</exception>
    private T Read<T>(Func<T> work)
    {
        lock (_gate)
        {
            if (_connection == null) return default;
            try
            {
                _faults?.OnRead();
                return work();
            }
            catch (SqliteException e) { throw new StorageFailure(e.Message, e.SqliteErrorCode); }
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
