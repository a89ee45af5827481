namespace ZT.Server;

/// <summary>The server's settings, from the "Zintrel" section (appsettings, environment ZINTREL__*, or --Zintrel:Key=value).</summary>
public sealed class ServerSettings
{
    /// <summary>A PostgreSQL connection string; empty runs a cluster of our own in DataDir.</summary>
    public string ConnectionString { get; set; } = "";
    public string DataDir { get; set; } = "server-data";
    /// <summary>Where initdb, pg_ctl and postgres live.</summary>
    public string PostgresBin { get; set; } = "/usr/lib/postgresql/15/bin";
    /// <summary>initdb refuses root: the own cluster runs as this user when we are root.</summary>
    public string PostgresUser { get; set; } = "postgres";

    /// <summary>Build ids whose replays are taken, comma-separated; empty takes the build of the game beside the server.</summary>
    public string AcceptedBuilds { get; set; } = "";

    public AchievementIds Achievements { get; set; } = new();

    /// <summary>The builds in force, filled in at start.</summary>
    public HashSet<string> Builds { get; } = new(StringComparer.Ordinal);

    /// <summary>The verifier: a program and its arguments, {replay} replaced by the file. Empty means the game built alongside.</summary>
    public string VerifierCommand { get; set; } = "";
    public string VerifierArguments { get; set; } = "{game} --headless --replay {replay} --verify";
    public int VerifyTimeoutSeconds { get; set; } = 120;
    public int VerifyMemoryMb { get; set; } = 512;
    /// <summary>Verification workers in this process; 0 only serves the API.</summary>
    public int Workers { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);
    /// <summary>How long a taken run stays a worker's without a heartbeat before it goes back to the queue.</summary>
    public int LeaseSeconds { get; set; } = 30;
    public int PollMilliseconds { get; set; } = 250;
    /// <summary>Tries before a run whose verifier keeps failing (crash, time limit) is refused.</summary>
    public int MaxAttempts { get; set; } = 3;

    // ten minutes of play take about 90 KB: room for runs far longer than any played, as the game's own queue allows
    public int MaxReplayBytes { get; set; } = 1024 * 1024;
    public int MaxJsonBytes { get; set; } = 4 * 1024;
    public int NameMaxLength { get; set; } = 24;

    /// <summary>Requests per address per window, and submissions or sign-ups per player (or address) per window.</summary>
    public int RequestsPerAddress { get; set; } = 600;
    public int WritesPerPlayer { get; set; } = 30;
    public int RateWindowSeconds { get; set; } = 60;

    public int LeaderboardMaxTop { get; set; } = 100;
}
