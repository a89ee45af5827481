using Microsoft.Data.Sqlite;
using ZT.Common;
using ZT.Platform.Hosting;
using ZT.Platform.Services.GameServices;

namespace ZT.Tests.Runs.Reliability;

/// <summary>The real game started on a data folder the test has spoiled, playing itself; counts what a player would see happen.</summary>
public sealed class PlayableRun : IDisposable
{
    public readonly HeadlessHost Game;
    public readonly string DataDir;
    public int GameStarts, FoodsEaten, GameOvers;

    public PlayableRun(string dataDir, params string[] args) : this(dataDir, null, args) { }

    /// <param name="faults">Failures the services file meets, as a full or read-only disk would cause them.</param>
    internal PlayableRun(string dataDir, StorageFaults faults, params string[] args)
    {
        DataDir = dataDir;
        Game = GameRun.Start(dataDir, 1f / 60f, o => o.StorageFaults = faults, new[] { "--autoplay", "--seed", "5" }.Concat(args).ToArray());
        var hub = EventManager.GetInstance();
        hub.onGameStart += () => GameStarts++;
        hub.onEatFood += _ => FoodsEaten++;
        hub.onGameOver += () => GameOvers++;
    }

    /// <summary>True once a run has started and the snake has eaten, as a player steering it would.</summary>
    public bool PlaysAndEats(float seconds = 120f) => Game.RunUntil(() => GameStarts > 0 && FoodsEaten > 0, seconds);

    /// <summary>Answers the sign-in card with yes unless the autopilot already has; true once the player is signed in.</summary>
    public bool SignIn()
    {
        var services = Game.Runtime.Services.Get<IGameServices>();
        Game.RunUntil(() => services.IsSignedIn || Game.FindButton("SignInButton")?.IsInteractableInHierarchy == true, 10f);
        if (!services.IsSignedIn && Game.Click("SignInButton")) Game.Step(3);
        return services.IsSignedIn;
    }

    /// <summary>Hands the leaderboard a run's score the way the game-over panel does, so no test waits for the snake to lose.</summary>
    public bool PostsScore(long score = 1230)
    {
        var games = ManagerFactory.Get<PlayGamesManager>();
        if (games == null) return false;
        games.PostScoreToLeaderboard(score);
        // the store writes on its worker; a second of frames lets the write land before the game closes
        Game.RunSeconds(1f);
        return true;
    }

    public string Log => ReadShared(Path.Combine(DataDir, "zintrel.log"));

    /// <summary>True when some file in the data folder holds exactly <paramref name="bytes"/>.</summary>
    public bool Keeps(byte[] bytes) => Directory.GetFiles(DataDir).Any(f => new FileInfo(f).Length == bytes.Length && File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));

    public string[] Names(string prefix) => Directory.GetFiles(DataDir).Select(Path.GetFileName).Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).Order().ToArray();

    /// <summary>The scores the services database holds, read with SQLite itself (after the game has closed it).</summary>
    public static long[] StoredScores(string dataDir)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, "services.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var c = new SqliteConnection(builder.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT score FROM scores ORDER BY id";
        var list = new List<long>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(r.GetInt64(0));
        return list.ToArray();
    }

    private static string ReadShared(string path)
    {
        // the game still has the log open for appending
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    public void Dispose() => Game.Dispose();
}
