using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;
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

    private const string FindPlayerSql = "SELECT id, signed_in, declined FROM players WHERE name = ?1";
    private const string LoadProgressSql = "SELECT achievement, steps, unlocked, revealed FROM achievements WHERE player_id = ?1";
    private const string ProgressSql = "SELECT steps, unlocked, revealed FROM achievements WHERE player_id = ?1 AND achievement = ?2";
    private const string UpsertProgressSql = "INSERT INTO achievements(player_id, achievement, steps, unlocked, revealed) VALUES(?1, ?2, ?3, ?4, ?5) " +
                                             "ON CONFLICT(player_id, achievement) DO UPDATE SET steps = ?3, unlocked = ?4, revealed = ?5";
    // the provider's own "BEGIN" is deferred only when asked; its default takes the write lock at once
    private const string BeginSql = "BEGIN IMMEDIATE";
    private const string CommitSql = "COMMIT";
    private const string RollbackSql = "ROLLBACK";
    // the provider's wait on a busy file, for the statements it does not run
    private const int BusyPauseMs = 150;

    private readonly object _gate = new();
    private readonly StorageFaults _faults;
    private SqliteConnection _connection;
    // what every meal runs (its achievement's read and write, in their transaction), prepared once per connection:
    // the provider makes a command, a reader and a transaction object per call, which a meal's frame would pay for
    private readonly Dictionary<string, sqlite3_stmt> _statements = new(StringComparer.Ordinal);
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
                CloseConnection();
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
            CloseConnection();
        }
    }

    // the prepared statements go first: a connection closed with statements alive keeps its file open
    private void CloseConnection()
    {
        foreach (var statement in _statements.Values) statement.Dispose();
        _statements.Clear();
        _connection?.Dispose();
        _connection = null;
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
    public PlayerRow? FindPlayer(string name) => Read(name, static (db, name) => db.SelectPlayer(name));

    private PlayerRow? SelectPlayer(string name)
    {
        var select = Statement(FindPlayerSql);
        try
        {
            BindText(select, 1, name);
            return Step(select) ? new PlayerRow(raw.sqlite3_column_int64(select, 0), name, raw.sqlite3_column_int64(select, 1) != 0, raw.sqlite3_column_int64(select, 2) != 0) : null;
        }
        finally { Reset(select); }
    }

    /// <summary>The id of the player's profile, made if there is none yet.</summary>
    /// <exception cref="StorageFailure">The file could not be read or written.</exception>
    public long PlayerId(string name) =>
        (GetOrCreatePlayer(name) ?? throw new StorageFailure($"{Path} is not open", 14)).Id;

    /// <summary>The player's profile, made if there is none yet: read first, so a file busy with another program's write serves a returning player.</summary>
    public PlayerRow? GetOrCreatePlayer(string name)
    {
        return FindPlayer(name) ?? Write(() =>
        {
            using (var insert = Command("INSERT OR IGNORE INTO players(name) VALUES($name)"))
            {
                insert.Parameters.AddWithValue("$name", name);
                insert.ExecuteNonQuery();
            }
            return SelectPlayer(name);
        });
    }

    public bool SetSignIn(long playerId, bool signedIn, bool declined) => Write(() =>
    {
        using var cmd = Command("UPDATE players SET signed_in = $s, declined = $d WHERE id = $p");
        cmd.Parameters.AddWithValue("$s", signedIn ? 1 : 0);
        cmd.Parameters.AddWithValue("$d", declined ? 1 : 0);
        cmd.Parameters.AddWithValue("$p", playerId);
        return cmd.ExecuteNonQuery() == 1;
    });

    public bool AddScore(long playerId, string leaderboard, long score, DateTime utc) => Write(() =>
    {
        using var cmd = Command("INSERT INTO scores(player_id, leaderboard, score, posted_utc) VALUES($p, $b, $s, $t)");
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

    /// <summary>The player's stored progress with each of <paramref name="defs"/>, into the same places of <paramref name="into"/> (null where none is stored); false when the file is not open.</summary>
    /// <remarks>Every meal reads it: the rows' names are matched where they lie, so a read makes no string per row.</remarks>
    public bool LoadProgress(long playerId, AchievementDefinition[] defs, AchievementProgress?[] into) =>
        Read((playerId, defs, into), static (db, a) =>
        {
            Array.Clear(a.into);
            var select = db.Statement(LoadProgressSql);
            try
            {
                raw.sqlite3_bind_int64(select, 1, a.playerId);
                while (db.Step(select))
                {
                    int at = IndexOf(a.defs, raw.sqlite3_column_blob(select, 0));
                    if (at >= 0 && at < a.into.Length)
                        a.into[at] = new AchievementProgress((int)raw.sqlite3_column_int64(select, 1), raw.sqlite3_column_int64(select, 2) != 0, raw.sqlite3_column_int64(select, 3) != 0);
                }
                return true;
            }
            finally { Reset(select); }
        });

    private static int IndexOf(AchievementDefinition[] defs, ReadOnlySpan<byte> utf8)
    {
        Span<char> buffer = stackalloc char[128];
        var chars = utf8.Length <= buffer.Length ? buffer[..Encoding.UTF8.GetChars(utf8, buffer)] : Encoding.UTF8.GetString(utf8).AsSpan();
        for (int i = 0; i < defs.Length; i++)
            if (chars.SequenceEqual(defs[i].Id)) return i;
        return -1;
    }

    /// <summary>Reads one achievement's progress, lets <paramref name="change"/> decide the new one and stores it, all in one transaction.</summary>
    /// <returns>The stored progress, or null when the change refused (returned null) or the write failed.</returns>
    public AchievementProgress? UpdateProgress(long playerId, string achievementId, AchievementProgress initial, Func<AchievementProgress, AchievementProgress?> change) =>
        Write((playerId, achievementId, initial, change), static (db, a) => db.ChangeProgress(a.playerId, a.achievementId, a.initial, a.change));

    private AchievementProgress? ChangeProgress(long playerId, string achievementId, AchievementProgress initial, Func<AchievementProgress, AchievementProgress?> change)
    {
        var current = initial;
        var select = Statement(ProgressSql);
        try
        {
            raw.sqlite3_bind_int64(select, 1, playerId);
            BindText(select, 2, achievementId);
            if (Step(select)) current = new AchievementProgress((int)raw.sqlite3_column_int64(select, 0), raw.sqlite3_column_int64(select, 1) != 0, raw.sqlite3_column_int64(select, 2) != 0);
        }
        finally { Reset(select); }
        var next = change(current);
        if (next == null) return null;
        var upsert = Statement(UpsertProgressSql);
        try
        {
            raw.sqlite3_bind_int64(upsert, 1, playerId);
            BindText(upsert, 2, achievementId);
            raw.sqlite3_bind_int64(upsert, 3, next.Value.Steps);
            raw.sqlite3_bind_int64(upsert, 4, next.Value.Unlocked ? 1 : 0);
            raw.sqlite3_bind_int64(upsert, 5, next.Value.Revealed ? 1 : 0);
            Step(upsert);
        }
        finally { Reset(upsert); }
        return next;
    }

    public bool AddRating(long playerId, int stars, DateTime utc) => Write(() =>
    {
        using var cmd = Command("INSERT INTO ratings(player_id, stars, rated_utc) VALUES($p, $s, $t)");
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
    private T Write<T>(Func<T> work) => Write(work, static (_, work) => work());

    /// <summary>Runs <paramref name="work"/> in one transaction; the argument is passed on, so a static lambda makes no closure.</summary>
    /// <exception cref="StorageFailure">The write did not happen; the file is as it was.</exception>
    private T Write<TArg, T>(TArg arg, Func<ServicesDatabase, TArg, T> work)
    {
        lock (_gate)
        {
            if (_connection == null) return default;
            if (_readOnly) throw new StorageFailure($"{Path} cannot be opened for writing ({Problem})", 8);
            try
            {
                _faults?.OnWrite();
                Run(BeginSql);
                try
                {
                    T result = work(this, arg);
                    Run(CommitSql);
                    return result;
                }
                catch
                {
                    // SQLite may have rolled back already (a full disk does); then there is nothing to end
                    if (raw.sqlite3_get_autocommit(_connection.Handle) == 0) Run(RollbackSql);
                    throw;
                }
            }
            catch (SqliteException e) { throw new StorageFailure(e.Message, e.SqliteErrorCode); }
        }
    }

    /// <exception cref="StorageFailure">The file could not be read.</exception>
    private T Read<T>(Func<T> work) => Read(work, static (_, work) => work());

    /// <exception cref="StorageFailure">The file could not be read.</exception>
    private T Read<TArg, T>(TArg arg, Func<ServicesDatabase, TArg, T> work)
    {
        lock (_gate)
        {
            if (_connection == null) return default;
            try
            {
                _faults?.OnRead();
                return work(this, arg);
            }
            catch (SqliteException e) { throw new StorageFailure(e.Message, e.SqliteErrorCode); }
        }
    }

    private sqlite3_stmt Statement(string sql)
    {
        if (_statements.TryGetValue(sql, out var statement)) return statement;
        var db = _connection.Handle;
        int rc = raw.sqlite3_prepare_v2(db, sql, out statement);
        if (rc != raw.SQLITE_OK)
        {
            statement?.Dispose();
            SqliteException.ThrowExceptionForRC(rc, db);
        }
        _statements.Add(sql, statement);
        return statement;
    }

    private void Run(string sql)
    {
        var statement = Statement(sql);
        try { Step(statement); }
        finally { Reset(statement); }
    }

    /// <summary>One step of a prepared statement: true for a row, false when done; waits on a busy file as the provider does.</summary>
    /// <exception cref="SqliteException">SQLite refused it.</exception>
    private bool Step(sqlite3_stmt statement)
    {
        long waitedSince = 0;
        while (true)
        {
            int rc = raw.sqlite3_step(statement);
            if (rc == raw.SQLITE_ROW) return true;
            if (rc == raw.SQLITE_DONE) return false;
            if ((rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
            {
                // only a file another program holds gets here, never a run's ordinary frame
                long now = Environment.TickCount64;
                if (waitedSince == 0) waitedSince = now;
                if (now - waitedSince < BusySeconds * 1000L)
                {
                    raw.sqlite3_reset(statement);
                    Thread.Sleep(BusyPauseMs);
                    continue;
                }
            }
            raw.sqlite3_reset(statement);
            SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
        }
    }

    // a statement left mid-way would hold its read of the file open
    private static void Reset(sqlite3_stmt statement)
    {
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
    }

    private static void BindText(sqlite3_stmt statement, int index, string text)
    {
        text ??= "";
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        Span<byte> utf8 = max <= 256 ? stackalloc byte[256] : new byte[max];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        raw.sqlite3_bind_text(statement, index, utf8[..n]);
    }

    private SqliteCommand Command(string sql)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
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
        lock (_gate) CloseConnection();
    }
}
