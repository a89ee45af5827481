using ZT.Platform.Services;
using ZT.Platform.Storage;
using ZT.Platform.Threading;
using ZT.Platform.Diagnostics;

namespace ZT.Platform.Replay;

/// <summary>
/// The replays/ folder of the data folder: keeps the replays of the best ten runs and of the last ten. In a window
/// the writes run on their own thread; each is a fresh file renamed into place, and a file the disk refuses waits in
/// memory for the next save or the close. A file that cannot be read is set aside in replays/aside/ and logged.
/// </summary>
public sealed class ReplayKeeper : IDisposable
{
    public const string FolderName = "replays";
    public const int Best = 10, Last = 10;
    /// <summary>Far past any run a player plays: a file this large is not a replay this game wrote.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private readonly SerialWorker _worker;
    private readonly object _gate = new();
    private readonly List<(string Name, byte[] Bytes)> _waiting = new();
    // headers of files already read whole and checked, by path, with the size and time they had then: each save
    // lists the folder again, and inflating and hashing every kept replay each time was most of a run's end
    private readonly Dictionary<string, (long Length, DateTime Written, ReplayHeader Header)> _checked = new();
    private bool _toldFull;

    private readonly bool _durable;

    /// <param name="background">Writes on a worker thread (a window); otherwise in the caller's frame (headless, repeatable).</param>
    /// <param name="durable">False only for a folder removed when the game closes: a write does not wait for the disk.</param>
    public ReplayKeeper(string dataDir, bool background, bool durable = true)
    {
        _durable = durable;
        Folder = Path.Combine(dataDir, FolderName);
        if (background) _worker = new SerialWorker("replays");
    }

    public string Folder { get; }

    /// <summary>What the game does when the host closes while a run is on (the run is saved as it stands).</summary>
    public Action Closing { get; set; }

    /// <summary>Keeps one finished run; returns the path it will have.</summary>
    public string Save(ReplayHeader header, ReplayBody body)
    {
        string name = FileName(header);
        // in a window the compression runs on the writer's thread too: a scene change never waits for it
        if (_worker != null) _worker.Post(() => { Queue(name, ReplayFile.Write(header, body)); WriteWaiting(); });
        else { Queue(name, ReplayFile.Write(header, body)); WriteWaiting(); }
        return Path.Combine(Folder, name);
    }

    private void Queue(string name, byte[] bytes)
    {
        lock (_gate) _waiting.Add((name, bytes));
    }

    /// <summary>Runs <paramref name="then"/> once the writes asked for so far are done (on the writer's thread in a window).</summary>
    public void AfterWrites(Action then)
    {
        if (_worker != null) _worker.Post(then);
        else then();
    }

    /// <summary>The best kept run's replay, or null.</summary>
    public string BestPath() => List().OrderByDescending(k => k.Header.Score).Select(k => k.Path).FirstOrDefault();

    /// <summary>Waits for the writes asked for so far (tests, and the close).</summary>
    public bool Flush(TimeSpan timeout) => _worker?.Flush(timeout) ?? true;

    /// <summary>A name that sorts by the end of the run: the time, then the run's id.</summary>
    public static string FileName(ReplayHeader header)
    {
        string when = new string(header.EndedAt.Where(char.IsAsciiDigit).ToArray());
        return $"{when}-{header.RunId}{ReplayFile.Extension}";
    }

    /// <summary>The replays kept, newest first, with their headers; unreadable ones are set aside on the way.</summary>
    public IReadOnlyList<(string Path, ReplayHeader Header)> List()
    {
        var found = new List<(string, ReplayHeader)>();
        if (!Directory.Exists(Folder)) return found;
        string[] files;
        try { files = Directory.GetFiles(Folder, "*" + ReplayFile.Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        lock (_checked)
        {
            foreach (string path in files)
            {
                if (TryHeader(path, out var header, out string why)) found.Add((path, header));
                else SetAside(path, why);
            }
        }
        found.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(b.Item1), Path.GetFileName(a.Item1)));
        return found;
    }

    private bool TryHeader(string path, out ReplayHeader header, out string why)
    {
        header = null;
        try
        {
            if (DataFile.KindOf(path) != EntryKind.File) { why = "not a plain file"; _checked.Remove(path); return false; }
            var info = new FileInfo(path);
            if (_checked.TryGetValue(path, out var seen) && seen.Length == info.Length && seen.Written == info.LastWriteTimeUtc)
            {
                header = seen.Header;
                why = null;
                return true;
            }
            _checked.Remove(path);
            if (!DataFile.TryReadAtMost(path, MaxFileBytes, out byte[] bytes)) { why = "larger than any replay"; return false; }
            if (!ReplayFile.TryRead(bytes, out header, out _, out why)) return false;
            // the time as it was before the read: a write meanwhile is seen as a change next time
            if (info.Length == bytes.Length) _checked[path] = (info.Length, info.LastWriteTimeUtc, header);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    private void SetAside(string path, string why)
    {
        string aside = Path.Combine(Folder, "aside");
        try
        {
            Directory.CreateDirectory(aside);
            NativeFiles.Rename(path, Path.Combine(aside, Path.GetFileName(path)));
            Log.Runtime("Replays: {0} cannot be read ({1}); set aside in {2}", OutsideText.Clip(Path.GetFileName(path)), OutsideText.Clip(why), aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Runtime("Replays: {0} cannot be read ({1}) nor set aside ({2})", OutsideText.Clip(Path.GetFileName(path)), OutsideText.Clip(why), OutsideText.Clip(e.Message));
        }
    }

    private void WriteWaiting()
    {
        List<(string Name, byte[] Bytes)> batch;
        lock (_gate) batch = new List<(string, byte[])>(_waiting);
        if (batch.Count == 0) return;
        int written = 0;
        try
        {
            Directory.CreateDirectory(Folder);
            foreach (var (name, bytes) in batch)
            {
                DataFile.WriteReplacing(Path.Combine(Folder, name), bytes, null, flushToDisk: _durable);
                written++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_toldFull) Log.Runtime("Replays: the disk refused a replay ({0}); it waits in memory and is tried again", OutsideText.Clip(e.Message));
            _toldFull = true;
        }
        lock (_gate) _waiting.RemoveRange(0, written);
        if (written > 0) Prune();
    }

    /// <summary>Removes every replay that is neither among the best ten scores nor among the last ten runs.</summary>
    private void Prune()
    {
        var all = List();
        if (all.Count <= Last) return;
        var keep = new HashSet<string>(all.Take(Last).Select(a => a.Path));
        foreach (var best in all.OrderByDescending(a => a.Header.Score).ThenByDescending(a => Path.GetFileName(a.Path), StringComparer.Ordinal).Take(Best))
            keep.Add(best.Path);
        foreach (var (path, _) in all)
        {
            if (keep.Contains(path)) continue;
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            lock (_checked) _checked.Remove(path);
        }
    }

    public void Dispose()
    {
        try { Closing?.Invoke(); }
        catch (Exception e) { Log.Runtime("Replays: the last run could not be kept: {0}", e.Message); }
        if (_worker != null) { _worker.Post(WriteWaiting); _worker.Flush(TimeSpan.FromSeconds(10)); }
        else WriteWaiting();
        int lost;
        lock (_gate) lost = _waiting.Count;
        if (lost > 0) Log.Runtime("Replays: {0} replay(s) could not be written before the game closed; they are lost", lost);
    }
}
