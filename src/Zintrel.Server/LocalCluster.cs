using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;

namespace ZT.Server;

/// <summary>
/// A PostgreSQL cluster of our own in a data folder, made with the installed binaries, so one command runs the
/// server on a fresh machine. As root it runs as an unprivileged user, since initdb and postgres refuse root.
/// Loopback only, password login; the password sits beside the cluster, readable by the owner alone.
/// </summary>
public sealed class LocalCluster : IDisposable
{
    private const string Database = "zintrel";
    private const string Superuser = "zintrel";

    private readonly string _dataDir;
    private readonly string _bin;
    private readonly string _runAs;
    private bool _startedHere;

    public LocalCluster(string dataDir, string postgresBin, string user)
    {
        _dataDir = Path.GetFullPath(dataDir);
        _bin = FindBin(postgresBin);
        _runAs = Processes.IsRoot ? user : null;
    }

    public string ClusterDir => Path.Combine(_dataDir, "postgres");
    private string SecretFile => Path.Combine(_dataDir, "postgres.secret");
    public int Port { get; private set; }
    public string ConnectionString { get; private set; } = "";

    /// <summary>Makes the cluster when missing, starts it unless it already runs (a killed server left it up), and makes the database.</summary>
    public LocalCluster Start()
    {
        Directory.CreateDirectory(_dataDir);
        if (!File.Exists(Path.Combine(ClusterDir, "PG_VERSION"))) Create();
        string password = File.ReadAllText(SecretFile).Trim();

        // one a killed server left running is ours all the same: this server stops it when it stops
        int running = RunningPort();
        _startedHere = true;
        if (running > 0) Port = running;
        else
        {
            Port = FreePort();
            var r = Tool("pg_ctl", "start", "-w", "-t", "60", "-D", ClusterDir, "-l", Path.Combine(ClusterDir, "server.log"),
                "-o", $"-p {Port} -c listen_addresses=127.0.0.1 -c unix_socket_directories=''");
            if (r.ExitCode != 0) throw new InvalidOperationException("pg_ctl start failed: " + r.Output + TailOfLog());
        }

        var b = new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = Superuser, Password = password, Database = "postgres", Pooling = false };
        using (var c = new NpgsqlConnection(b.ConnectionString))
        {
            c.Open();
            using var q = new NpgsqlCommand("SELECT 1 FROM pg_database WHERE datname = @d", c);
            q.Parameters.AddWithValue("d", Database);
            if (q.ExecuteScalar() == null)
            {
                try { new NpgsqlCommand($"CREATE DATABASE {Database}", c).ExecuteNonQuery(); }
                catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.DuplicateDatabase) { }
            }
        }
        b.Database = Database;
        b.Pooling = true;
        ConnectionString = b.ConnectionString;
        return this;
    }

    /// <summary>A connection string to another database of this cluster, made if missing (tests give each class its own).</summary>
    public string CreateDatabase(string name)
    {
        var b = new NpgsqlConnectionStringBuilder(ConnectionString) { Database = "postgres", Pooling = false };
        using (var c = new NpgsqlConnection(b.ConnectionString))
        {
            c.Open();
            new NpgsqlCommand($"CREATE DATABASE \"{name}\"", c).ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(ConnectionString) { Database = name }.ConnectionString;
    }

    public void Stop(bool immediate = false)
    {
        if (RunningPort() <= 0) return;
        Tool("pg_ctl", "stop", "-w", "-t", "60", "-D", ClusterDir, "-m", immediate ? "immediate" : "fast");
        _startedHere = false;
    }

    public void Dispose()
    {
        if (_startedHere) Stop();
    }

    private void Create()
    {
        if (Directory.Exists(ClusterDir)) Directory.Delete(ClusterDir, recursive: true);
        Directory.CreateDirectory(ClusterDir);
        string password = Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();
        if (_runAs != null)
        {
            var own = Processes.Run("chown", new[] { "-R", _runAs, ClusterDir });
            if (own.ExitCode != 0) throw new InvalidOperationException($"chown to {_runAs} failed: {own.Output}");
            if (Processes.Run("test", new[] { "-w", ClusterDir }, _runAs).ExitCode != 0)
                throw new InvalidOperationException($"user {_runAs} cannot reach {ClusterDir}: every folder above it must be searchable by that user");
        }
        // initdb reads the password from a file; it lives only as long as initdb runs, readable by the cluster's user alone
        string pwFile = Path.Combine(_dataDir, "initdb.pw");
        WritePrivate(pwFile, password);
        try
        {
            if (_runAs != null) Processes.Run("chown", new[] { _runAs, pwFile });
            var r = Tool("initdb", "-D", ClusterDir, "-U", Superuser, "--auth=scram-sha-256", "--pwfile=" + pwFile, "-E", "UTF8", "--no-locale");
            if (r.ExitCode != 0) throw new InvalidOperationException("initdb failed: " + r.Output);
        }
        finally { File.Delete(pwFile); }
        WritePrivate(SecretFile, password);
    }

    private static void WritePrivate(string path, string text)
    {
        var o = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) o.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var w = new StreamWriter(path, System.Text.Encoding.ASCII, o);
        w.Write(text + "\n");
    }

    /// <summary>The port of a postmaster already serving this folder, or 0.</summary>
    private int RunningPort()
    {
        string pidFile = Path.Combine(ClusterDir, "postmaster.pid");
        if (!File.Exists(pidFile)) return 0;
        if (Tool("pg_ctl", "status", "-D", ClusterDir).ExitCode != 0) return 0;
        string[] lines;
        try { lines = File.ReadAllLines(pidFile); } catch (IOException) { return 0; }
        return lines.Length > 3 && int.TryParse(lines[3], out int port) ? port : 0;
    }

    private string TailOfLog()
    {
        string log = Path.Combine(ClusterDir, "server.log");
        return File.Exists(log) ? "\n" + string.Join("\n", File.ReadLines(log).TakeLast(20)) : "";
    }

    private Processes.Result Tool(string name, params string[] args) => Processes.Run(Path.Combine(_bin, name), args, _runAs);

    /// <summary>The folder named, or when it has no initdb, Debian's newest installed major version.</summary>
    public static string FindBin(string named)
    {
        if (!string.IsNullOrEmpty(named) && File.Exists(Path.Combine(named, "initdb"))) return named;
        const string debian = "/usr/lib/postgresql";
        var found = Directory.Exists(debian)
            ? Directory.GetDirectories(debian).Select(d => Path.Combine(d, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out int v) ? v : 0).FirstOrDefault()
            : null;
        return found ?? throw new InvalidOperationException($"no PostgreSQL binaries in {named} (install the postgresql package, or name the folder with Zintrel:PostgresBin)");
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
