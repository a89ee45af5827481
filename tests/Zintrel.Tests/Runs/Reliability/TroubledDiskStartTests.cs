/*
 * Each test first lets PlayOneRun leave a closed data folder with a signed-in player and at least
 * one score, then makes that storage refuse writes and starts a second game on it. The trouble is
 * a real SQLite lock, a read-only path or error codes injected through StorageFaults.
 * StoredScores, read over a separate connection, is compared with the list taken before the
 * trouble: the old scores must stay at its front, and new ones may appear only once writing works
 * again. Toasts, the log and the file names show what the player was told and that nothing was
 * moved.
 */
using ZT.Platform.Tests.Storage;
using Microsoft.Data.Sqlite;
using ZT.Platform.Services.GameServices;

namespace ZT.Tests.Runs.Reliability;

/// <summary>
/// A services file another program holds, one that is read-only, a full disk, a read-only data folder: the game plays on,
/// nothing of the player's is moved, what is played is stored once the disk takes it, and the player is told once.
/// </summary>
public class TroubledDiskStartTests
{
    private const string ReturningPlayer = "{\"TutorialFinished\":1}";
    /// <summary>
    /// Compared word for word with the toasts shown. The tests pick out candidates by the words
    /// "saved" and "kept", so a rewording has to keep those or change the filters as well.
    /// </summary>
    internal const string UnsavedToast = "Scores and achievements can't be saved right now. The game keeps them and saves them when it can.";
    internal const string ReadOnlyFolderToast = "The game's data folder is read-only: nothing you change or score will be kept after you quit.";

    /// <summary>A signed-in player's first session, played to a game over so that the database holds a score.</summary>
    private static long[] PlayOneRun(string dir)
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json"), ReturningPlayer);
        // The block closes the game before the scores are read and before a caller locks the file
        // or makes it read-only.
        using (var first = new PlayableRun(dir))
        {
            Assert.True(first.SignIn(), "the player could not sign in");
            PlayToGameOver(first);
        }
        long[] scores = PlayableRun.StoredScores(dir);
        Assert.NotEmpty(scores);
        return scores;
    }

    private static void PlayToGameOver(PlayableRun start)
    {
        // GameOvers only grows, so the wait is for one more than at the call: a second call made
        // at 1 returns at 2 rather than at once.
        int before = start.GameOvers;
        Assert.True(start.Game.RunUntil(() => start.GameOvers > before, 600f), "the run never ended");
        // the score goes up when the game-over panel opens
        start.Game.RunSeconds(1f);
    }

    private static bool SignedIn(PlayableRun start) => start.Game.Runtime.Services.Get<IGameServices>().IsSignedIn;

    [Fact]
    public void Another_program_holding_the_write_lock_across_a_start_and_a_run_moves_nothing_and_the_score_is_stored_once_it_lets_go()
    {
        using var dir = new OwnedDataDir();
        long[] before = PlayOneRun(dir.Path);
        // Without pooling, Dispose closes the SQLite handle itself, which rolls back the open
        // transaction and frees the lock.
        var holder = new SqliteConnection($"Data Source={dir.File("services.db")};Pooling=False");
        holder.Open();
        // BEGIN IMMEDIATE takes the write lock at once without changing anything; other
        // connections can still read, which the sign-in check and StoredScores below depend on.
        using (var begin = holder.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
        try
        {
            using var start = new PlayableRun(dir.Path);
            Assert.True(start.PlaysAndEats(), "the game did not get to a run in which the snake eats");
            // the returning player was read while the lock was held: signed in without a card
            Assert.True(SignedIn(start));
            Assert.Null(start.Game.FindButton("SignInButton"));
            PlayToGameOver(start);
            Assert.Equal(before, PlayableRun.StoredScores(dir.Path));

            holder.Dispose();
            start.Game.RunSeconds(20f);
            long[] after = PlayableRun.StoredScores(dir.Path);
            // The old scores come first and exactly one follows: with one score before, two are
            // expected, so a score lost or stored twice by a retry fails here.
            Assert.Equal(before, after.Take(before.Length));
            Assert.Equal(before.Length + 1, after.Length);
            Assert.Empty(start.Names("services.db.corrupt-"));
            Assert.DoesNotContain("unusable", start.Log);
        }
        finally
        {
            // Frees the lock when an assertion throws early; after a full pass this is a second
            // Dispose and does nothing.
            holder.Dispose();
        }
    }

    [Fact]
    public void A_read_only_services_file_is_read_never_moved_and_the_player_is_told_once_that_scores_wait()
    {
        using var dir = new OwnedDataDir();
        long[] before = PlayOneRun(dir.Path);
        byte[] file = File.ReadAllBytes(dir.File("services.db"));
        var faults = new ZT.Platform.Services.GameServices.StorageFaults();
        var readOnly = ReadOnlyPath.Make(dir.File("services.db"));
        // 8 is SQLite's read-only result code, injected only where Make returned null.
        if (readOnly == null) faults.OpenError = faults.WriteError = 8; // nothing stops a write here: the provider says it
        try
        {
            using (var start = new PlayableRun(dir.Path, faults))
            {
                Assert.True(start.PlaysAndEats(), "the game did not get to a run in which the snake eats");
                Assert.True(SignedIn(start));
                PlayToGameOver(start);
                // Two game overs mean two scores that can't be stored, yet the filter below must
                // find a single toast.
                PlayToGameOver(start);
                Assert.Equal(new[] { UnsavedToast }, start.Game.Toasts.Where(t => t.Contains("saved")));
                Assert.Empty(start.Names("services.db.corrupt-"));
            }
            // Compared after the game has closed, so a write made during shutdown would show as
            // well.
            Assert.Equal(file, File.ReadAllBytes(dir.File("services.db")));
            // SQLite may keep -wal and -shm files beside the database; with those left out, a
            // renamed or copied database would appear as a second name.
            Assert.Equal(new[] { "services.db" }, Directory.GetFiles(dir.Path, "services.db*").Select(Path.GetFileName).Where(n => !n.EndsWith("-wal") && !n.EndsWith("-shm")));
            Assert.Contains("could not be kept", File.ReadAllText(dir.File("zintrel.log")));
        }
        finally
        {
            readOnly?.Dispose();
        }
        Assert.Equal(before, PlayableRun.StoredScores(dir.Path));
    }

    [Fact]
    public void On_a_full_disk_the_game_plays_on_and_every_score_played_is_stored_once_space_is_back()
    {
        using var dir = new OwnedDataDir();
        long[] before = PlayOneRun(dir.Path);
        // 13 is SQLite's result code for a full disk, given here both on opening and on writing.
        var faults = new ZT.Platform.Services.GameServices.StorageFaults { OpenError = 13, WriteError = 13 };

        using (var start = new PlayableRun(dir.Path, faults))
        {
            Assert.True(start.PlaysAndEats(), "the game did not get to a run in which the snake eats");
            Assert.True(SignedIn(start));
            // every run played posts its score; the autopilot may end more runs while space comes back
            int played = 0;
            ZT.Common.EventManager.GetInstance().onGameOver += () => played++;
            PlayToGameOver(start);
            PlayToGameOver(start);
            Assert.Equal(before, PlayableRun.StoredScores(dir.Path));
            Assert.Contains(UnsavedToast, start.Game.Toasts);
            Assert.Empty(start.Names("services.db.corrupt-"));

            // The running game was handed this same object, so clearing the codes gives it space
            // back in mid-session.
            faults.OpenError = faults.WriteError = 0;
            start.Game.RunSeconds(20f);
            long[] after = PlayableRun.StoredScores(dir.Path);
            Assert.Equal(before, after.Take(before.Length));
            Assert.True(played >= 2);
            // Counted rather than fixed at two: with one score before and a third game over during
            // the wait, four are expected.
            Assert.Equal(before.Length + played, after.Length);
        }
        Assert.Single(Directory.GetFiles(dir.Path, "services.db*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
    }

    [Fact]
    public void A_read_only_data_folder_lets_the_game_play_and_tells_the_player_once_that_nothing_will_be_kept()
    {
        using var dir = new OwnedDataDir();
        PlayOneRun(dir.Path);
        string[] files = Directory.GetFileSystemEntries(dir.Path).Order().ToArray();
        var readOnly = ReadOnlyPath.Make(dir.Path);
        // Injected faults reach only the services file, so unlike the read-only file test this one
        // has no substitute and fails where the folder can't be protected.
        Assert.True(readOnly != null, "this check needs a folder that refuses writes (mode 0555, or chattr +i as root)");
        try
        {
            using var start = new PlayableRun(dir.Path);
            Assert.True(start.PlaysAndEats(), "the game did not get to a run in which the snake eats");
            PlayToGameOver(start);
            // Both words are searched so that the services file's own toast would be caught too:
            // the folder's message must be the only one.
            Assert.Equal(new[] { ReadOnlyFolderToast }, start.Game.Toasts.Where(t => t.Contains("kept") || t.Contains("saved")));
            Assert.Equal(files, Directory.GetFileSystemEntries(dir.Path).Order().ToArray());
        }
        finally
        {
            // Lifts the protection before dir, declared outside the try, is disposed.
            readOnly.Dispose();
        }
    }
}
