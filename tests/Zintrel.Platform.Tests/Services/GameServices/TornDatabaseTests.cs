using ZT.Platform.Services.GameServices;
using ZT.Platform.Tests.Storage;

namespace ZT.Platform.Tests.Services.GameServices;

/// <summary>The services database as a kill, a full disk or a bad copy leaves it: what was committed stays, what is lost is kept aside.</summary>
public class TornDatabaseTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private string DbPath => _dir.File(ServicesDatabase.FileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>Three scores in the file itself, three more only in the journal of a process that was killed.</summary>
    private (long[] InFile, long[] InJournal) KilledWithJournal()
    {
        long[] inFile = { 101, 102, 103 }, inJournal = { 201, 202, 203 };
        using (var first = ServicesDatabase.Open(DbPath))
        {
            var p = first.GetOrCreatePlayer("tester").Value;
            foreach (long s in inFile) Assert.True(first.AddScore(p.Id, "board", s, DateTime.UtcNow));
        }
        // closing the last connection folds the journal into the file
        Assert.False(File.Exists(DbPath + "-wal"));

        string scratch = _dir.File("live");
        Directory.CreateDirectory(scratch);
        string live = Path.Combine(scratch, ServicesDatabase.FileName);
        File.Copy(DbPath, live);
        var second = ServicesDatabase.Open(live);
        var q = second.GetOrCreatePlayer("tester").Value;
        foreach (long s in inJournal) Assert.True(second.AddScore(q.Id, "board", s, DateTime.UtcNow));
        // the files as SIGKILL leaves them: the connection is never closed
        File.Copy(live, DbPath, overwrite: true);
        File.Copy(live + "-wal", DbPath + "-wal");
        second.Dispose();
        Directory.Delete(scratch, recursive: true);
        return (inFile, inJournal);
    }

    private long[] Scores()
    {
        using var db = ServicesDatabase.Open(DbPath);
        Assert.Null(db.SetAsidePath);
        return db.RecentScores(db.GetOrCreatePlayer("tester").Value.Id, "board", 100).ToArray();
    }

    [Theory]
    [InlineData("none")]
    [InlineData("the last byte missing")]
    [InlineData("cut in the middle")]
    [InlineData("cut inside its header")]
    [InlineData("garbage")]
    [InlineData("empty")]
    public void A_torn_journal_loses_at_most_the_writes_it_held_and_nothing_is_set_aside(string damage)
    {
        var (inFile, inJournal) = KilledWithJournal();
        string wal = DbPath + "-wal";
        byte[] bytes = File.ReadAllBytes(wal);
        byte[] torn = damage switch
        {
            "none" => bytes,
            "the last byte missing" => bytes[..^1],
            "cut in the middle" => bytes[..(bytes.Length / 2)],
            "cut inside its header" => bytes[..20],
            "garbage" => Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 151 + 3)).ToArray(),
            _ => [],
        };
        File.WriteAllBytes(wal, torn);

        long[] scores = Scores();

        // what reached the file is never lost; of the journal, only a whole prefix of its transactions survives
        Assert.Equal(inFile, scores.Take(inFile.Length));
        Assert.Equal(inJournal.Take(scores.Length - inFile.Length), scores.Skip(inFile.Length));
        // a whole journal is replayed whole; one short by a byte loses its last transaction only
        if (damage == "none") Assert.Equal(inFile.Concat(inJournal), scores);
        if (damage == "the last byte missing") Assert.Equal(inFile.Concat(inJournal.Take(2)), scores);
        Assert.Equal(new[] { ServicesDatabase.FileName }, _dir.Names().Where(n => !n.EndsWith("-wal") && !n.EndsWith("-shm")));
    }

    [Theory]
    [InlineData(0.25)]
    [InlineData(0.5)]
    [InlineData(0.9)]
    [InlineData(1.0)]
    public void A_file_cut_short_either_still_holds_every_score_or_is_kept_aside_byte_for_byte(double keep)
    {
        var (inFile, inJournal) = KilledWithJournal();
        Scores(); // folds the journal in
        byte[] whole = File.ReadAllBytes(DbPath);
        byte[] cut = whole[..((int)(whole.Length * keep) - 1)];
        File.WriteAllBytes(DbPath, cut);

        using var db = ServicesDatabase.Open(DbPath);

        Assert.True(db.IsOpen);
        var p = db.GetOrCreatePlayer("tester").Value;
        if (db.SetAsidePath == null)
        {
            // SQLite found nothing it needs in the lost tail: then nothing may be missing either
            Assert.Equal(inFile.Concat(inJournal), db.RecentScores(p.Id, "board", 100));
            return;
        }
        Assert.Equal(cut, File.ReadAllBytes(db.SetAsidePath));
        Assert.True(db.AddScore(p.Id, "board", 7, DateTime.UtcNow));
        Assert.Equal(new long[] { 7 }, db.RecentScores(p.Id, "board", 10));
    }
}
