/*
 * Tests ServicesDatabase directly on real files, with no services or frames around it: files that
 * are damaged or cannot be made, a process killed after a write, and the order of scores. A test
 * opens the database with Open and asks for a player first, since scores, progress and ratings are
 * stored under the player's id. Open reports trouble by its state and not by throwing:
 * SetAsidePath names a file that was moved away, and IsOpen is false when there is nothing to work
 * with.
 */
using System.Text;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Tests.Storage;

namespace ZT.Platform.Tests.Services.GameServices;

public class ServicesDatabaseTests
{
    /// <summary>
    /// The bytes come from a formula, so a failure can be repeated. The torn header is 16 bytes of
    /// magic, its closing zero included, and 4080 of filler: 4096 in all, the size of a usual
    /// SQLite page.
    /// </summary>
    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "text", Encoding.UTF8.GetBytes("this is not a database, just some notes\n") },
        { "random bytes", Enumerable.Range(0, 8192).Select(i => (byte)(i * 131 + 7)).ToArray() },
        // the right magic, then rubbish where the page size and schema should be
        { "torn header", Encoding.ASCII.GetBytes("SQLite format 3\0").Concat(Enumerable.Repeat((byte)0xEE, 4080)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_file_that_is_not_a_database_is_kept_aside_and_a_fresh_one_works(string kind, byte[] bytes)
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        string path = Path.Combine(dir, ServicesDatabase.FileName);
        File.WriteAllBytes(path, bytes);

        using var db = ServicesDatabase.Open(path);

        Assert.True(db.IsOpen, kind);
        Assert.NotNull(db.SetAsidePath);
        // The old file must survive byte for byte, as it may be something the user wants back.
        Assert.Equal(bytes, File.ReadAllBytes(db.SetAsidePath));
        var player = db.GetOrCreatePlayer("tester").Value;
        Assert.True(db.AddScore(player.Id, "board", 120, DateTime.UtcNow));
        Assert.Equal(120, Assert.Single(db.TopScores("board", 10)).Score);
    }

    [Fact]
    public void A_place_where_no_database_can_be_made_leaves_it_closed_and_every_call_fails_quietly()
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        string path = Path.Combine(dir, ServicesDatabase.FileName);
        // Unlike a damaged file, a folder is not set aside for a fresh database; the database just
        // stays closed.
        Directory.CreateDirectory(path);

        using var db = ServicesDatabase.Open(path);

        Assert.False(db.IsOpen);
        Assert.Null(db.GetOrCreatePlayer("tester"));
        // No player could be made, so the id is made up; a closed database refuses the score
        // whatever the id is.
        Assert.False(db.AddScore(1, "board", 5, DateTime.UtcNow));
        Assert.Empty(db.TopScores("board", 10));
        Assert.True(Directory.Exists(path)); // nothing of the player's was moved or deleted
    }

    [Fact]
    public void Every_write_is_on_disk_when_the_call_returns_so_a_kill_right_after_loses_nothing()
    {
        using var folder = new TempFolder();
        string path = folder.File(ServicesDatabase.FileName);
        // Not a using declaration: the connection has to stay open while the files are copied,
        // because closing it could tidy the write-ahead log into the main file and hide a write
        // that was not yet safe.
        var db = ServicesDatabase.Open(path);
        var player = db.GetOrCreatePlayer("tester").Value;
        db.AddScore(player.Id, "board", 4_000_000_000L, DateTime.UtcNow);
        // The second argument is where an achievement without stored progress starts: 0 steps
        // here, which the function turns into 1.
        db.UpdateProgress(player.Id, "ach", new AchievementProgress(0, false, true), p => p with { Steps = p.Steps + 1 });
        db.AddRating(player.Id, 4, DateTime.UtcNow);

        // the files as a killed process leaves them: copied while the connection is still open, never closed
        using var killedFolder = new TempFolder();
        string killed = killedFolder.File(ServicesDatabase.FileName);
        File.Copy(path, killed);
        // In write-ahead mode, committed writes can still be in this file and not in the main one,
        // so a copy without it could lose them. The -shm file can be left out, as SQLite rebuilds
        // it.
        if (File.Exists(path + "-wal")) File.Copy(path + "-wal", killed + "-wal");

        using var restarted = ServicesDatabase.Open(killed);
        // The copy must be opened as it is. Had it been taken for damaged, a fresh and empty
        // database would stand in its place.
        Assert.Null(restarted.SetAsidePath);
        Assert.Equal(4_000_000_000L, restarted.BestScore(player.Id, "board"));
        var progress = new AchievementProgress?[1];
        Assert.True(restarted.LoadProgress(player.Id, [new AchievementDefinition("ach", "", "", 1, false)], progress));
        Assert.Equal(1, progress[0].Value.Steps);
        Assert.Equal(4, restarted.LastRating(player.Id));
        db.Dispose();
    }

    [Fact]
    public void Top_scores_are_best_first_and_recent_scores_oldest_first()
    {
        using var folder = new TempFolder();
        string path = folder.File(ServicesDatabase.FileName);
        using var db = ServicesDatabase.Open(path);
        var a = db.GetOrCreatePlayer("ann").Value;
        var b = db.GetOrCreatePlayer("bob").Value;
        long[] annScores = { 30, 10, 50 };
        // The order of these calls matters to RecentScores: the last two of 30, 10, 50 are 10 and
        // 50, oldest first.
        foreach (long s in annScores) db.AddScore(a.Id, "board", s, DateTime.UtcNow);
        db.AddScore(b.Id, "board", 40, DateTime.UtcNow);
        db.AddScore(b.Id, "other board", 999, DateTime.UtcNow);

        // Ann's 10 falls outside the three asked for, and Bob's 999 belongs to another board, so
        // it must not lead this one.
        Assert.Equal(new[] { ("ann", 50L), ("bob", 40L), ("ann", 30L) },
            db.TopScores("board", 3).Select(e => (e.PlayerName, e.Score)));
        Assert.Equal(new long[] { 10, 50 }, db.RecentScores(a.Id, "board", 2));
        Assert.Equal(50, db.BestScore(a.Id, "board"));
        // No score at all is null, which keeps it apart from a best score of 0.
        Assert.Null(db.BestScore(b.Id, "no such board"));
    }
}
