/*
 * Covers how PreferencesStore keeps ints and texts in one JSON file: what it writes, when it
 * writes, and what happens when a save fails. By default a set that changes something is on disk
 * when the call returns; after WriteInBackground another thread saves, and Flush waits for it.
 * Tests read back through a second store on the same path, which shows what reached the disk and
 * not just what the first store remembers.
 */
using ZT.Platform.Storage;

namespace ZT.Platform.Tests.Storage;

public class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<string> _log = new();
    private string Path => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each call loads the file anew, and all stores of a test share one log.
    /// </summary>
    private PreferencesStore Open() => new(Path, _log.Add);

    [Fact]
    public void Values_survive_into_a_second_store_in_the_order_they_were_first_set()
    {
        var first = Open();
        first.SetInt("HighScore", 42);
        first.SetInt("Negative", int.MinValue);
        first.SetString("Settings", "{\"music\":0.4}");
        first.SetString("Name", "Zoë \"the\" snake\n\\ 🐍");
        first.SetString("Empty", "");
        first.SetInt("Gone", 7);
        // Setting a key again replaces its value but not its place: HighScore becomes 43 and still
        // comes first.
        first.SetInt("HighScore", 43);
        first.DeleteKey("Gone");

        var second = Open();

        Assert.Equal(new[] { "HighScore", "Negative", "Settings", "Name", "Empty" }, second.Keys);
        Assert.Equal(43, second.GetInt("HighScore"));
        Assert.Equal(int.MinValue, second.GetInt("Negative"));
        Assert.Equal("{\"music\":0.4}", second.GetString("Settings"));
        Assert.Equal("Zoë \"the\" snake\n\\ 🐍", second.GetString("Name"));
        Assert.True(second.HasKey("Empty"));
        Assert.False(second.HasKey("Gone"));
        Assert.Equal(-1, second.GetInt("Gone", -1));
        // A text is not an int and the other way round: the caller's default comes back.
        Assert.Equal(5, second.GetInt("Settings", 5));
        Assert.Equal("none", second.GetString("HighScore", "none"));
        Assert.Empty(_log);
    }

    [Fact]
    public void The_file_is_one_flat_object_with_numbers_and_strings()
    {
        var store = Open();
        store.SetInt("TutorialFinished", 1);
        store.SetString("Settings", "{\"music\":0.4}");

        // Settings holds JSON, yet it is stored as an escaped string and not as a nested object,
        // which keeps the file flat.
        Assert.Equal("{\"TutorialFinished\":1,\"Settings\":\"{\\\"music\\\":0.4}\"}", File.ReadAllText(Path));
    }

    [Theory]
    [InlineData("set the same int", false)]
    [InlineData("set the same text", false)]
    [InlineData("delete a missing key", false)]
    [InlineData("set another int", true)]
    [InlineData("set another text", true)]
    [InlineData("set a text where an int was", true)]
    [InlineData("set a new key to its default", true)]
    [InlineData("delete a key", true)]
    public void Only_a_change_that_changes_something_writes_the_file(string change, bool writes)
    {
        var seed = Open();
        seed.SetInt("n", 1);
        seed.SetString("s", "a");
        byte[] before = File.ReadAllBytes(Path);
        // Opened after the seed has written, so its Writes count starts at 0 and covers only the
        // change under test.
        var store = Open();

        switch (change)
        {
            case "set the same int": store.SetInt("n", 1); break;
            case "set the same text": store.SetString("s", "a"); break;
            case "delete a missing key": store.DeleteKey("missing"); break;
            case "set another int": store.SetInt("n", 2); break;
            case "set another text": store.SetString("s", "b"); break;
            case "set a text where an int was": store.SetString("n", "1"); break;
            // GetInt would return 0 for the missing key anyway, but HasKey would not agree, so
            // this counts as a change.
            case "set a new key to its default": store.SetInt("new", 0); break;
            case "delete a key": store.DeleteKey("n"); break;
            default: throw new ArgumentException(change);
        }

        Assert.Equal(writes ? 1 : 0, store.Writes);
        Assert.Equal(writes, !before.AsSpan().SequenceEqual(File.ReadAllBytes(Path)));
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file_and_the_new_value_and_is_retried_by_the_next_set()
    {
        var store = Open();
        store.SetInt("Coins", 10);
        byte[] saved = File.ReadAllBytes(Path);
        // A folder where the temp file goes makes every save fail, as a full disk would.
        Directory.CreateDirectory(Path + ".tmp");

        // Both saves fail, yet only one line is logged: a repeated failure is not reported again.
        // Memory moves on to 30 while the file still holds 10.
        store.SetInt("Coins", 20);
        store.SetInt("Coins", 30);

        Assert.Equal(30, store.GetInt("Coins"));
        Assert.Equal(saved, File.ReadAllBytes(Path));
        string line = Assert.Single(_log);
        Assert.Contains(Path, line);

        Directory.Delete(Path + ".tmp");
        store.SetInt("Coins", 30);   // unchanged, but the disk is behind

        Assert.Equal(30, Open().GetInt("Coins"));
    }

    [Fact]
    public void A_value_that_would_make_the_file_too_big_to_load_is_not_written()
    {
        var store = Open();
        store.SetInt("Level", 3);
        // The text alone has MaxBytes characters, so its key and quotes push the record over the
        // limit. The store keeps it in memory, while the file stays at the last record that
        // fitted, with Level 3.
        store.SetString("Huge", new string('x', PreferencesFile.MaxBytes));

        Assert.Equal(PreferencesFile.MaxBytes, store.GetString("Huge").Length);
        Assert.Contains(_log, l => l.Contains("1 MiB"));
        var reopened = Open();
        Assert.Equal(3, reopened.GetInt("Level"));
        Assert.False(reopened.HasKey("Huge"));
        Assert.Equal(new[] { "prefs.json" }, _dir.Names());
    }

    [Fact]
    public void Sets_from_several_threads_all_reach_the_file()
    {
        var store = Open();
        // An exception that escapes a thread would end the test process, so each one is collected
        // and checked after the joins.
        var errors = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var writers = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            try
            {
                for (int i = 0; i < 20; i++)
                {
                    store.SetInt($"t{t}-{i}", i);
                    // Reads all keys while the other threads add theirs, so listing must cope with
                    // changes made at the same time.
                    foreach (string key in store.Keys) _ = store.GetInt(key);
                }
            }
            catch (Exception e) { errors.Enqueue(e); }
        })).ToList();
        writers.ForEach(w => w.Start());
        writers.ForEach(w => w.Join());

        Assert.Empty(errors);

        var reopened = Open();
        // 4 threads with 20 keys of their own make 80; a lost update would leave fewer.
        Assert.Equal(80, reopened.Keys.Count);
        for (int t = 0; t < 4; t++)
            for (int i = 0; i < 20; i++)
                Assert.Equal(i, reopened.GetInt($"t{t}-{i}", -1));
        Assert.Empty(_log);
    }

    [Fact]
    public void In_the_background_a_set_never_waits_for_the_disk_and_the_newest_record_is_written_last()
    {
        var store = Open();
        store.WriteInBackground();
        int caller = Environment.CurrentManagedThreadId;
        var writers = new System.Collections.Concurrent.ConcurrentQueue<int>();
        // Starts unset, so the first save blocks until the test calls Set.
        using var disk = new ManualResetEventSlim(false);
        int writes = 0;
        // the first save meets a disk that takes its time
        store.Writing = () =>
        {
            writers.Enqueue(Environment.CurrentManagedThreadId);
            if (Interlocked.Increment(ref writes) == 1) Assert.True(disk.Wait(TimeSpan.FromSeconds(30)));
        };

        for (int i = 1; i <= 10; i++) store.SetInt("Music", i); // a slider drag

        Assert.Equal(10, store.GetInt("Music"));
        // With a zero timeout Flush only reports whether work is still pending, and the first save
        // cannot have finished yet.
        Assert.False(store.Flush(TimeSpan.Zero)); // closing would wait for it
        disk.Set();
        Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
        Assert.DoesNotContain(caller, writers);
        // the records queued behind the slow save were folded into one: the newest
        Assert.InRange(writes, 1, 2);
        Assert.Equal(10, Open().GetInt("Music"));
        Assert.Empty(_log);
    }

    [Fact]
    public void In_the_background_a_failed_save_keeps_the_value_and_the_next_set_saves_it()
    {
        var store = Open();
        store.WriteInBackground();
        store.SetInt("Coins", 10);
        // The 10 must be on disk before the temp path is blocked, or the check for the old value
        // below would have nothing to find.
        Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
        Directory.CreateDirectory(Path + ".tmp");

        store.SetInt("Coins", 20);
        // True although the save failed: Flush tells that no work is left, not that the disk holds
        // the newest value.
        Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(10, Open().GetInt("Coins"));
        Assert.Single(_log, l => l.Contains(Path));

        Directory.Delete(Path + ".tmp");
        store.SetInt("Coins", 20);   // unchanged, but the disk is behind
        Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(20, Open().GetInt("Coins"));
    }
}
