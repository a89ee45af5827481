/*
 * Checks how ServicesDatabase.Open treats a file it cannot use, keeping two kinds of trouble
 * apart. A sound file that cannot be written at the moment must stay in place and still be read,
 * while a file that is no database is set aside with its journal and index, and a fresh one is
 * opened. Trouble is made for real where possible, with a second connection or a locked path, and
 * otherwise through StorageFaults. Each test compares the folder's names and bytes with what was
 * there before.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Tests.Storage;

namespace ZT.Platform.Tests.Services.GameServices;

/// <summary>A services file that cannot take writes now (busy, read-only, full disk) is the player's all the same: never moved, still read.</summary>
public class DatabaseTroubleTests : IDisposable
{
    private const string Board = "board";
    /// <summary>
    /// Each test gets a new object of this class and so a folder of its own, which Dispose removes
    /// afterwards.
    /// </summary>
    private readonly TempFolder _dir = new();
    private string DbPath => _dir.File(ServicesDatabase.FileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>A returning player: signed in, a best of 300 on the board.</summary>
    private void StoreReturningPlayer()
    {
        // The database is closed again when this method ends, so nothing of it holds the file when
        // the trouble is set up. The lower score goes in last: reading 300 later shows that the
        // best is returned and not the latest.
        using var db = ServicesDatabase.Open(DbPath);
        var p = db.GetOrCreatePlayer("tester").Value;
        db.SetSignIn(p.Id, signedIn: true, declined: false);
        db.AddScore(p.Id, Board, 300, DateTime.UtcNow);
        db.AddScore(p.Id, Board, 120, DateTime.UtcNow);
    }

    /// <summary>
    /// File names with their content. The -shm file is left out because it is SQLite's index of the
    /// journal, which may change even when the database is only read.
    /// </summary>
    private Dictionary<string, byte[]> Files() =>
        Directory.GetFiles(_dir.Path).Where(f => !f.EndsWith("-shm")).ToDictionary(Path.GetFileName, File.ReadAllBytes);

    [Theory]
    [InlineData("another program holds a write transaction")]
    [InlineData("the file is read-only")]
    [InlineData("the disk is full")]
    public void A_file_that_cannot_take_writes_now_is_never_moved_and_the_returning_player_is_read(string trouble)
    {
        StoreReturningPlayer();
        var faults = new StorageFaults();
        SqliteConnection holder = null;
        ReadOnlyPath readOnly = null;
        switch (trouble)
        {
            case "another program holds a write transaction":
                // Without pooling, disposing the connection really closes it, which drops the lock
                // and rolls back the insert that was never committed.
                holder = new SqliteConnection($"Data Source={DbPath};Pooling=False");
                holder.Open();
                using (var begin = holder.CreateCommand())
                {
                    // BEGIN IMMEDIATE takes the write lock at once; a plain BEGIN would wait until
                    // the first write. The transaction stays open while the code under test opens
                    // the same file.
                    begin.CommandText = "BEGIN IMMEDIATE; INSERT INTO players(name) VALUES('someone else')";
                    begin.ExecuteNonQuery();
                }
                break;
            case "the file is read-only":
                // Make gives null where the path cannot be made read-only, for instance when the
                // user may write regardless. The injected error then stands in for the refusal.
                readOnly = ReadOnlyPath.Make(DbPath);
                if (readOnly == null) faults.OpenError = faults.WriteError = 8; // nothing stops a write here: the provider says it
                break;
            default:
                // A full disk is only simulated, by having both opening and writing report
                // SQLite's error 13.
                faults.OpenError = faults.WriteError = 13;
                break;
        }
        // Taken after the trouble is set up, so a journal written by the other connection counts
        // as something that must not change.
        var before = Files();
        try
        {
            using var db = ServicesDatabase.Open(DbPath, faults);

            Assert.Null(db.SetAsidePath);
            // every file is where it was with what it held; SQLite may only have added its journal and index
            foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(_dir.File(name)));
            Assert.All(_dir.Names().Except(before.Keys), n => Assert.True(n.EndsWith("-wal") || n.EndsWith("-shm"), n + " appeared"));
            var player = db.GetOrCreatePlayer("tester");
            // A player with this name was stored earlier, so no write is needed to return one. No
            // value here would mean the read was given up along with the writes.
            Assert.True(player.HasValue, "the returning player was not read");
            Assert.True(player.Value.SignedIn);
            Assert.Equal(300, db.BestScore(player.Value.Id, Board));
        }
        finally
        {
            // Lifts the protection and closes the other connection even if an assert failed, so
            // that the folder can be deleted.
            readOnly?.Dispose();
            holder?.Dispose();
        }
    }

    [Fact]
    public void A_start_on_a_full_disk_leaves_no_file_of_its_own_behind()
    {
        // There is no file yet, so the database cannot be created at all. Opening must still not
        // throw, and no half-made file may stay to trouble the next start.
        var faults = new StorageFaults { OpenError = 13, WriteError = 13 };

        using (var db = ServicesDatabase.Open(DbPath, faults))
            Assert.Null(db.SetAsidePath);

        // the next start with space again makes its file as on a first start
        Assert.Empty(_dir.Names());
        using var again = ServicesDatabase.Open(DbPath);
        Assert.True(again.IsOpen);
        Assert.Null(again.SetAsidePath);
    }

    /// <summary>
    /// The file and its journal belong together: if either cannot be moved, neither may be. In the
    /// journal case the file itself could be renamed, so this also covers a move that gets stuck
    /// halfway.
    /// </summary>
    [Theory]
    [InlineData("the file")]
    [InlineData("its journal")]
    public void A_bad_file_that_cannot_be_moved_stays_whole_with_its_journal_and_no_copy_is_left(string stuck)
    {
        // The text lacks the header that SQLite databases begin with, so it is refused as damaged
        // and not merely as busy.
        byte[] garbage = Encoding.UTF8.GetBytes("not a database at all " + new string('q', 9000));
        byte[] journal = Enumerable.Range(0, 4000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(DbPath, garbage);
        File.WriteAllBytes(DbPath + "-wal", journal);
        // Renaming depends on the folder's rights, so a read-only file could still be moved. Only
        // the immutable flag blocks it, and without that the test fails here instead of passing
        // for nothing.
        using var locked = ReadOnlyPath.Make(stuck == "the file" ? DbPath : DbPath + "-wal");
        Assert.True(locked?.How == "immutable", "this check needs a file that cannot be renamed (chattr +i, as root)");

        using (var db = ServicesDatabase.Open(DbPath))
        {
            // With the bad file stuck in place there is no room for a new one, so the database
            // stays closed and reports no file set aside.
            Assert.False(db.IsOpen);
            Assert.Null(db.SetAsidePath);
        }

        // SQLite may have built its index of the journal (-shm) beside them; nothing else is there
        Assert.Equal(new[] { ServicesDatabase.FileName, ServicesDatabase.FileName + "-wal" }, _dir.Names().Where(n => !n.EndsWith("-shm")));
        Assert.Equal(garbage, File.ReadAllBytes(DbPath));
        Assert.Equal(journal, File.ReadAllBytes(DbPath + "-wal"));
    }

    [Fact]
    public void A_bad_file_is_set_aside_together_with_its_journal_and_index()
    {
        byte[] garbage = Encoding.UTF8.GetBytes("not a database at all " + new string('q', 9000));
        byte[] journal = Enumerable.Range(0, 4000).Select(i => (byte)(i * 7)).ToArray();
        byte[] index = Enumerable.Range(0, 32768).Select(i => (byte)(i * 3)).ToArray();
        File.WriteAllBytes(DbPath, garbage);
        File.WriteAllBytes(DbPath + "-wal", journal);
        File.WriteAllBytes(DbPath + "-shm", index);

        string aside;
        using (var db = ServicesDatabase.Open(DbPath))
        {
            // Open and with a path set aside: the bad files were moved away and a fresh database
            // took their place under the old name.
            Assert.True(db.IsOpen);
            aside = db.SetAsidePath;
            Assert.NotNull(aside);
        }
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        // The journal keeps its ending after the new name, so SQLite would still find it beside
        // the file it belongs to.
        Assert.Equal(journal, File.ReadAllBytes(aside + "-wal"));
        // the index went with them (SQLite rebuilds what it holds from the journal)
        Assert.Equal(index.Length, new FileInfo(aside + "-shm").Length);
        // An old journal left under the old name would be taken for the new database's own.
        Assert.DoesNotContain(ServicesDatabase.FileName + "-wal", _dir.Names());
    }
}
