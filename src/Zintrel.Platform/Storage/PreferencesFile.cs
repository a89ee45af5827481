using System.Globalization;

namespace ZT.Platform.Storage;

/// <summary>The preferences file on disk: loading, setting bad files aside and crash-safe saving.</summary>
internal sealed class PreferencesFile
{
    /// <summary>Anything bigger was not written by us; reading it would only stall the start.</summary>
    public const int MaxBytes = 1024 * 1024;

    private readonly string _path;
    private readonly string _tempPath;
    private readonly Action<string> _log;
    private readonly Func<DateTime> _utcNow;

    // Set when values were skipped on load: the next save would drop them for good,
    // so the untouched original goes to a .bak file first.
    private byte[] _originalToKeep;
    // Set when an unusable file could not be moved aside: writing would destroy it.
    private bool _blocked;
    private string _lastFailure;

    public PreferencesFile(string path, Action<string> log, Func<DateTime> utcNow)
    {
        _path = Path.GetFullPath(path);
        _tempPath = _path + ".tmp";
        _log = log;
        _utcNow = utcNow;
    }

    /// <summary>Successful saves so far.</summary>
    public int Writes { get; private set; }

    public OrderedDictionary<string, object> Load()
    {
        RemoveUnfinishedSave();

        // opening a pipe waits for a writer and a device may never end; a link is read where it leads (saves rename over it)
        var kind = DataFile.KindOf(_path, followLinks: true);
        if (kind is EntryKind.Pipe or EntryKind.Socket or EntryKind.Device)
            return SetAside($"it is {DataFile.Describe(_path, kind)}, not a file");

        if (Directory.Exists(_path))
        {
            _blocked = true;
            _log($"Preferences: {_path} is a folder, not a file; starting with empty preferences that will not be saved");
            return Empty();
        }

        byte[] bytes;
        try
        {
            using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes) return SetAside($"it is larger than 1 MiB ({stream.Length} bytes)");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (FileNotFoundException) { return Empty(); }
        catch (DirectoryNotFoundException) { return Empty(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SetAside($"it could not be read ({e.Message})");
        }

        var skipped = new List<string>();
        OrderedDictionary<string, object> entries;
        try { entries = PreferencesJson.Parse(bytes, skipped); }
        catch (FormatException e) { return SetAside(e.Message); }

        foreach (string reason in skipped) _log($"Preferences: skipped {reason} in {_path}");
        if (skipped.Count > 0) _originalToKeep = bytes;
        return entries;
    }

    /// <summary>Replaces the file with <paramref name="entries"/>; false (and a log line) when it could not.</summary>
    public bool Save(OrderedDictionary<string, object> entries)
    {
        if (_blocked) return false;

        byte[] bytes = PreferencesJson.Write(entries);
        if (bytes.Length > MaxBytes)
        {
            // A file this big would be set aside on the next start, taking every other value with it.
            Fail("the preferences would take more than 1 MiB, which a load refuses");
            return false;
        }

        try
        {
            if (_originalToKeep != null) KeepOriginal();
            WriteAtomically(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(_tempPath);
            Fail(e.Message);
            return false;
        }

        Writes++;
        if (_lastFailure != null)
        {
            _lastFailure = null;
            _log($"Preferences: saving to {_path} works again");
        }
        return true;
    }

    private void WriteAtomically(byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path));
        using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            // The data must be on the disk before the rename makes it the real file,
            // or a power cut could leave the new name pointing at nothing.
            stream.Flush(flushToDisk: true);
        }
        File.Move(_tempPath, _path, overwrite: true);
    }

    private void KeepOriginal()
    {
        string backup = FreeName("bak");
        try
        {
            using var stream = new FileStream(backup, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(_originalToKeep);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(backup);
            throw;
        }
        _originalToKeep = null;
        _log($"Preferences: kept the original {_path} as {backup} before saving it without the skipped values");
    }

    private OrderedDictionary<string, object> SetAside(string reason)
    {
        string aside = FreeName("corrupt");
        try
        {
            File.Move(_path, aside);
            _log($"Preferences: {_path} is unusable because {reason}; kept it as {aside} and started with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _blocked = true;
            _log($"Preferences: {_path} is unusable because {reason}, and could not be moved aside ({e.Message}); " +
                 "started with empty preferences that will not be saved, so the file stays as it is");
        }
        return Empty();
    }

    private void RemoveUnfinishedSave()
    {
        // A temp file only outlives a save that crashed before its rename; the real file is still whole.
        if (!File.Exists(_tempPath)) return;
        if (TryDelete(_tempPath)) _log($"Preferences: removed {_tempPath} left by an unfinished save");
    }

    /// <summary>A name next to the file that nothing uses yet, so no kept copy is ever overwritten.</summary>
    private string FreeName(string kind)
    {
        string stem = $"{_path}.{kind}-{_utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        string name = stem;
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++) name = $"{stem}-{n}";
        return name;
    }

    private void Fail(string reason)
    {
        // A full disk fails every save; one line per distinct reason is enough.
        if (reason == _lastFailure) return;
        _lastFailure = reason;
        _log($"Preferences: could not save {_path}: {reason}; the values are kept in memory");
    }

    private static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static OrderedDictionary<string, object> Empty() => new(StringComparer.Ordinal);
}
