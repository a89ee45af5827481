/*
 * Checks which replays a ReplayKeeper retains on disk and how it copes with damaged files or an
 * unusable folder. Run makes small replays whose seed, score and end time follow from an index;
 * the tests save them, call List and compare what is left. The listing is also the step that moves
 * unreadable files into the aside folder, so the tests call it before looking at the disk.
 */
using ZT.Platform.Replay;
using ZT.Platform.Tests.Storage;

namespace ZT.Platform.Tests.Replay;

/// <summary>replays/ keeps the best ten and the last ten runs; what it cannot read is set aside, never fatal.</summary>
public sealed class ReplayKeeperTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own folder
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder _dir = new();

    /// <summary>
    /// A higher index means a later end, one minute apart, so index order is age order. The seed
    /// repeats the index so that a listed replay can be traced back to its run.
    /// </summary>
    private static (ReplayHeader, ReplayBody) Run(int i, int score) => (new ReplayHeader
    {
        RunId = i.ToString("x32"), Build = "test", Seed = i, Score = score, Meals = score / 10, Frames = 1, Seconds = 0.1,
        EndedAt = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i).ToString("yyyy-MM-ddTHH:mm:ss.fffZ"),
    }, new ReplayBody { Frames = 1, Tape = [0] });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Thirty_runs_leave_the_best_ten_and_the_last_ten(bool background)
    {
        using var keeper = new ReplayKeeper(_dir.Path, background);
        // scores rise and fall so that the best and the last overlap only in part
        int[] scores = Enumerable.Range(0, 30).Select(i => (i * 37) % 30 * 10).ToArray();
        // 37 and 30 have no common factor, so the 30 scores are all different, 0 to 290, and the
        // best ten are unambiguous. They are runs 3, 4, 8, 12, 16, 17, 20, 21, 25 and 29; four of
        // them are also among the last ten, so 16 replays remain.
        for (int i = 0; i < 30; i++)
        {
            var (h, b) = Run(i, scores[i]);
            keeper.Save(h, b);
        }
        // With a background keeper the saves may still be under way, so the list is read only once
        // they are finished.
        Assert.True(keeper.Flush(TimeSpan.FromSeconds(10)));
        var kept = keeper.List().Select(k => k.Header.Seed).ToHashSet();
        var expected = Enumerable.Range(20, 10).Concat(Enumerable.Range(0, 30).OrderByDescending(i => scores[i]).Take(10)).ToHashSet();
        Assert.Equal(expected.Order(), kept.Order());
    }

    [Fact]
    public void An_unreadable_replay_is_set_aside_and_logged_and_the_rest_are_kept()
    {
        using var keeper = new ReplayKeeper(_dir.Path, background: false);
        var (h, b) = Run(1, 50);
        string good = keeper.Save(h, b);
        string bad = Path.Combine(keeper.Folder, "20250101000000000-" + new string('a', 32) + ".ztr");
        // The \x escape takes up to four hex digits and ends here only because g is not one. Text
        // starting with a letter from a to f would be swallowed into it.
        File.WriteAllBytes(bad, "ZTRP\x01garbage"u8.ToArray());
        var listed = keeper.List();
        Assert.Equal([good], listed.Select(l => l.Path));
        Assert.False(File.Exists(bad));
        // Moved under its old name and not deleted, so the file can still be examined.
        Assert.True(File.Exists(Path.Combine(keeper.Folder, "aside", Path.GetFileName(bad))));
    }

    [Fact]
    public void A_kept_replay_damaged_after_it_was_listed_is_set_aside_at_the_next_listing()
    {
        using var keeper = new ReplayKeeper(_dir.Path, background: false);
        var (h1, b1) = Run(1, 50);
        var (h2, b2) = Run(2, 60);
        string first = keeper.Save(h1, b1);
        string second = keeper.Save(h2, b2);
        // Both files have been read and accepted once, so the next listing must not rely on that
        // earlier result.
        Assert.Equal(2, keeper.List().Count);
        // the same length, one byte of the body changed: only reading it whole shows it
        byte[] bytes = File.ReadAllBytes(first);
        // Inverting all bits is sure to change the byte, whatever it held.
        bytes[^40] ^= 0xff;
        File.WriteAllBytes(first, bytes);
        // Moves the write time on by a full second, so the change is visible even where the file
        // system keeps coarse times.
        File.SetLastWriteTimeUtc(first, File.GetLastWriteTimeUtc(first).AddSeconds(1));
        Assert.Equal([second], keeper.List().Select(l => l.Path));
        Assert.True(File.Exists(Path.Combine(keeper.Folder, "aside", Path.GetFileName(first))));
    }

    [Fact]
    public void A_replays_folder_that_is_a_file_loses_the_replay_but_never_stops_the_game()
    {
        // A file already holds the folder's name, so the folder cannot be created.
        File.WriteAllText(Path.Combine(_dir.Path, ReplayKeeper.FolderName), "in the way");
        var keeper = new ReplayKeeper(_dir.Path, background: false);
        var (h, b) = Run(1, 50);
        // The test passes only if this call, the listing and Dispose all return without throwing.
        // Dispose is called by hand as one of the steps under test.
        keeper.Save(h, b);
        Assert.Empty(keeper.List());
        keeper.Dispose();
    }

    public void Dispose() => _dir.Dispose();
}
