using System.Text;

namespace ZT.Tests.Runs.Reliability;

/// <summary>A spoiled services database never stops the game: it is kept aside, named in the log, and a fresh one takes the next scores.</summary>
public class BadDatabaseStartTests
{
    private const string ReturningPlayer = "{\"TutorialFinished\":1}";

    /// <summary>A signed-in player's first session, in which a score goes up so that the database holds one.</summary>
    private static long[] PlayOneRun(string dir)
    {
        using (var first = new PlayableRun(dir))
        {
            Assert.True(first.SignIn(), "the player could not sign in");
            Assert.True(first.PostsScore(), "no score went up");
        }
        return PlayableRun.StoredScores(dir);
    }

    public static TheoryData<string> Spoils => new() { "text", "random bytes", "torn header", "a real one cut in half" };

    [Theory]
    [MemberData(nameof(Spoils))]
    public void A_spoiled_database_is_kept_aside_byte_for_byte_and_a_fresh_one_takes_the_next_scores(string kind)
    {
        using var dir = new OwnedDataDir();
        File.WriteAllText(dir.File("prefs.json"), ReturningPlayer);
        string db = dir.File("services.db");
        byte[] spoiled = kind switch
        {
            "text" => Encoding.UTF8.GetBytes("my scores: 120, 340, 90\n"),
            "random bytes" => Enumerable.Range(0, 20000).Select(i => (byte)(i * 197 + 11)).ToArray(),
            "torn header" => Encoding.ASCII.GetBytes("SQLite format 3\0").Concat(Enumerable.Repeat((byte)0xA5, 8000)).ToArray(),
            _ => CutInHalf(dir.Path),
        };
        File.WriteAllBytes(db, spoiled);

        using (var start = new PlayableRun(dir.Path))
        {
            Assert.True(start.PlaysAndEats(), $"{kind}: the game did not get to a run in which the snake eats");
            // the journal and its index, where there were any, went aside with it
            string aside = Assert.Single(start.Names("services.db.corrupt-"), n => !n.EndsWith("-wal") && !n.EndsWith("-shm"));
            Assert.Equal(spoiled, File.ReadAllBytes(dir.File(aside)));
            Assert.Contains(db, start.Log);
            Assert.Contains(aside, start.Log);

            // the services work again on the fresh file
            Assert.True(start.SignIn(), $"{kind}: no sign-in on the fresh database");
            Assert.True(start.PostsScore(), "no score went up");
        }
        Assert.NotEmpty(PlayableRun.StoredScores(dir.Path));
    }

    private static byte[] CutInHalf(string dir)
    {
        Assert.NotEmpty(PlayOneRun(dir));
        byte[] whole = File.ReadAllBytes(Path.Combine(dir, "services.db"));
        File.Delete(Path.Combine(dir, "zintrel.log"));
        return whole[..(whole.Length / 2)];
    }

    [Fact]
    public void A_garbage_journal_beside_a_good_database_loses_no_score_and_sets_nothing_aside()
    {
        using var dir = new OwnedDataDir();
        File.WriteAllText(dir.File("prefs.json"), ReturningPlayer);
        long[] scores = PlayOneRun(dir.Path);
        Assert.NotEmpty(scores);
        File.WriteAllBytes(dir.File("services.db-wal"), Enumerable.Range(0, 40000).Select(i => (byte)(i * 31 + 5)).ToArray());

        using (var start = new PlayableRun(dir.Path))
        {
            Assert.True(start.PlaysAndEats());
            Assert.Empty(start.Names("services.db.corrupt-"));
            // signed in at the last start: no card, the scores go up silently
            Assert.False(start.Game.RunUntil(() => start.Game.FindButton("SignInButton") != null, 3f));
            Assert.True(start.PostsScore(), "no score went up");
        }
        long[] after = PlayableRun.StoredScores(dir.Path);
        Assert.Equal(scores, after.Take(scores.Length));
        Assert.True(after.Length > scores.Length, "the next run's score was not stored");
    }
}
