/*
 * Puts the game services through storage that refuses writes or is locked, and watches the answers
 * heard, the rows in the file and the lines in the log. A StorageFaults object handed to
 * ServicesWorld makes writes fail while its WriteError is not 0 and calls Touched when the file is
 * used; a lock is taken with a real second connection. Most tests sign in, start the trouble,
 * report results, let simulated time run, and then end the trouble or close the game. What is
 * logged at closing has to be read after the world's using block.
 */
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using ZT.Platform.Diagnostics;
using ZT.Platform.Services;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Services.Review;
using ZT.Platform.Tests.Storage;

namespace ZT.Platform.Tests.Services.GameServices;

/// <summary>What the game reports while the disk refuses it is kept, stored once the disk takes it, and counted if it never does.</summary>
public class ServicesTroubleTests : IDisposable
{
    private static readonly DeploymentConfig Ids = DeploymentConfig.Placeholder;
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Filled by whichever thread logs, the storage thread included, so it is used only under its
    /// own lock.
    /// </summary>
    private readonly List<string> _log = new();

    public ServicesTroubleTests() => Log.SetSink(line => { lock (_log) _log.Add(line); });

    public void Dispose()
    {
        // The sink is shared by the whole process. Left in place, it would go on collecting other
        // tests' lines in this list.
        Log.SetSink(static line => Console.Error.WriteLine(line));
        _dir.Dispose();
    }

    private string DbPath => _dir.File(ServicesDatabase.FileName);

    private string[] LogAbout(string what)
    {
        // ToArray runs the search while the lock is held; a bare Where would run later, when
        // another thread may be adding a line.
        lock (_log) return _log.Where(l => l.Contains(what, StringComparison.Ordinal)).ToArray();
    }

    /// <summary>The scores in the file, read by another connection as another program would.</summary>
    private long[] StoredScores()
    {
        // Read-only, so that the check cannot create or change anything, and not pooled, so that
        // the file is let go at once and the folder can be deleted.
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT score FROM scores ORDER BY id";
        var list = new List<long>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(r.GetInt64(0));
        return list.ToArray();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Results_refused_by_a_full_disk_wait_in_memory_and_are_stored_in_order_once_it_takes_them(bool storageThread)
    {
        var faults = new StorageFaults();
        var heard = new List<string>();
        using (var bed = new ServicesWorld(_dir.Path, storageThread, faults))
        {
            bed.SignIn();
            // 13 is SQLite's result code for a full database or disk. It is set after the sign-in,
            // so that the profile is stored and only the results meet the trouble.
            faults.WriteError = 13;
            for (int i = 1; i <= 3; i++) bed.Services.ReportScore(i * 100, Ids.LeaderboardId, ok => heard.Add("score " + ok));
            for (int i = 0; i < 2; i++) bed.Services.IncrementAchievement(Ids.FoodFirstAchievementId, 1, ok => heard.Add("step " + ok));
            bed.Run(5f);
            Assert.Empty(heard); // neither stored nor given up

            faults.WriteError = 0;
            // Clearing the fault stores nothing by itself. The waiting results go through when
            // they are next tried, so time has to pass.
            bed.Run(20f);

            // stored while the game still runs, in the order they were reported
            Assert.Equal(new[] { "score True", "score True", "score True", "step True", "step True" }, heard);
            // Read through a second connection while the game still runs, so the scores are in the
            // file and not just in the services' memory.
            Assert.Equal(new long[] { 100, 200, 300 }, StoredScores());
            Assert.Equal(2, bed.Services.Records().First(r => r.Id == Ids.FoodFirstAchievementId).CurrentSteps);
        }
        // one line for the trouble, however many writes met it and however often they were tried
        Assert.Single(LogAbout("database or disk is full"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Results_the_disk_never_took_are_counted_in_the_log_when_the_game_closes(bool storageThread)
    {
        var faults = new StorageFaults();
        using (var bed = new ServicesWorld(_dir.Path, storageThread, faults))
        {
            bed.SignIn();
            faults.WriteError = 13;
            bed.Services.ReportScore(100, Ids.LeaderboardId, null);
            bed.Services.ReportScore(200, Ids.LeaderboardId, null);
            bed.Services.IncrementAchievement(Ids.FoodFirstAchievementId, 1, null);
            bed.Run(2f);
        }
        // Disposing the world is the last chance to store anything, so the count is complete, and
        // logged, only after the block above.
        string line = Assert.Single(LogAbout("could not be kept"));
        // Two scores and one achievement step make three results; the scores are also named by
        // themselves in the same line.
        Assert.Contains("3 results", line);
        Assert.Contains("2 scores", line);
    }

    [Fact]
    public void With_a_storage_thread_no_sign_in_score_screen_or_rating_touches_the_file_on_the_frame_thread()
    {
        var faults = new StorageFaults();
        // Touched is called on the thread that uses the file, so the list must take entries from
        // several threads.
        var touchedOn = new ConcurrentQueue<int>();
        // Set before the world is made, so that opening the file is recorded along with the later
        // reads and writes.
        faults.Touched = () => touchedOn.Enqueue(Environment.CurrentManagedThreadId);
        // Frames run on the thread that calls the bed, which is this one. The test awaits nothing,
        // so it stays on it to the end.
        int frameThread = Environment.CurrentManagedThreadId;

        using (var bed = new ServicesWorld(_dir.Path, storageThread: true, faults))
        {
            // the settings' sign-in: the card, then the answer that makes the profile signed in
            Assert.Equal(SignInStatus.Success, bed.SignIn(SignInPrompt.CanPromptAlways));
            Assert.True(bed.Answer<bool>(cb => bed.Services.ReportScore(700, Ids.LeaderboardId, cb)));
            Assert.True(bed.Answer<bool>(cb => bed.Services.IncrementAchievement(Ids.FoodFirstAchievementId, 1, cb)));
            Assert.Equal(1, bed.Answer<AchievementRecord[]>(cb => bed.Services.LoadAchievements(cb)).First(r => r.Id == Ids.FoodFirstAchievementId).CurrentSteps);

            bed.Services.ShowLeaderboardUI();
            bed.Settle();
            Assert.Equal(LeaderboardScreen.ScreenName, bed.Services.ScreenShowing);
            Assert.Contains("700", bed.TextsUnder("Best"));
            bed.Services.CloseScreen();
            bed.Services.ShowAchievementsUI();
            bed.Settle();
            Assert.Equal(AchievementsScreen.ScreenName, bed.Services.ScreenShowing);
            bed.Services.CloseScreen();

            // the star dialog: asked, shown, rated
            var client = bed.Review.CreateClient();
            // Each stage of the review is answered through the storage thread, so the test settles
            // after each one; request.Result is used only once the request has ended without
            // error.
            var request = client.RequestReviewFlow();
            bed.Settle();
            Assert.Equal(ReviewErrorCode.NoError, request.Error);
            var launch = client.LaunchReviewFlow(request.Result);
            bed.Settle();
            Assert.True(bed.Review.IsShowing);
            bed.Click("Star4");
            bed.Settle();
            Assert.True(launch.IsDone);
            Assert.Equal(4, bed.Review.LastRating);
            bed.Services.SignOut();
            bed.Settle();
        }

        // Without this, the next check would also pass if Touched had never been called.
        Assert.NotEmpty(touchedOn);
        Assert.DoesNotContain(frameThread, touchedOn);
        // Opened without the faults object, so this use of the file on the test's own thread is
        // not recorded.
        using var db = ServicesDatabase.Open(DbPath);
        var player = db.GetOrCreatePlayer(ServicesWorld.User).Value;
        Assert.Equal(4, db.LastRating(player.Id));
        Assert.Equal(700, db.BestScore(player.Id, Ids.LeaderboardId));
        Assert.False(player.SignedIn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_player_whose_file_is_locked_by_another_program_plays_on_and_everything_is_stored_once_the_lock_goes(bool storageThread)
    {
        // the file exists (another program has it open) but knows nobody yet
        using (var made = ServicesDatabase.Open(DbPath)) { }
        using var holder = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        holder.Open();
        // BEGIN IMMEDIATE takes the write lock at once but lets others read. The services can open
        // the file and see that the player is unknown, yet cannot add them.
        using (var begin = holder.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }

        var heard = new List<string>();
        using (var bed = new ServicesWorld(_dir.Path, storageThread))
        {
            // The sign-in succeeds although the new profile cannot be written yet; a lock must not
            // be taken for storage that is unusable.
            Assert.Equal(SignInStatus.Success, bed.SignIn());
            Assert.True(bed.Services.IsAvailable);
            bed.Services.ReportScore(250, Ids.LeaderboardId, ok => heard.Add("score " + ok));
            bed.Run(2f);
            // The score is not answered while it is only in memory: True is kept for a result that
            // is stored.
            Assert.Empty(heard);

            using (var commit = holder.CreateCommand()) { commit.CommandText = "COMMIT"; commit.ExecuteNonQuery(); }
            bed.Run(20f);
            Assert.Equal(new[] { "score True" }, heard);
        }
        // A locked file is not a damaged one. Apart from SQLite's own -wal and -shm files the
        // database must be alone in the folder, with no copy set aside.
        Assert.Equal(new[] { ServicesDatabase.FileName }, _dir.Names().Where(n => !n.EndsWith("-wal") && !n.EndsWith("-shm")));
        using var db = ServicesDatabase.Open(DbPath);
        var player = db.GetOrCreatePlayer(ServicesWorld.User).Value;
        // The sign-in was made under the lock as well, so it too must have been stored late, along
        // with the player it belongs to.
        Assert.True(player.SignedIn);
        Assert.Equal(250, db.BestScore(player.Id, Ids.LeaderboardId));
    }
}
