namespace ZT.Platform.Storage;

/// <summary>Integers and texts by key, kept in one JSON file that survives a crash at any moment.</summary>
public sealed class PreferencesStore
{
    private readonly object _gate = new();
    private readonly OrderedDictionary<string, object> _entries;
    private readonly PreferencesFile _file;
    // The last save failed: the next set retries it even when the value is unchanged.
    private volatile bool _unsaved;
    // null: saves run in the caller's thread (the headless host, whose runs repeat frame for frame)
    private PreferencesWriter _writer;

    public PreferencesStore(string filePath, Action<string> log = null)
        : this(filePath, log, () => DateTime.UtcNow) { }

    internal PreferencesStore(string filePath, Action<string> log, Func<DateTime> utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        _file = new PreferencesFile(filePath, log ?? Console.Error.WriteLine, utcNow);
        _entries = _file.Load();
    }

    private PreferencesStore() => _entries = new OrderedDictionary<string, object>(StringComparer.Ordinal);

    /// <summary>From now on saves run on a writer thread: a set never waits for the disk, the newest record is always written last.</summary>
    public void WriteInBackground()
    {
        lock (_gate)
        {
            if (_file == null || _writer != null) return;
            _writer = new PreferencesWriter(WriteFile, ok => _unsaved = !ok);
        }
    }

    /// <summary>Waits until every change so far is on disk or has failed (closing the game calls it); false if not in time.</summary>
    public bool Flush(TimeSpan timeout)
    {
        PreferencesWriter writer;
        lock (_gate) writer = _writer;
        return writer?.Flush(timeout) ?? true;
    }

    /// <summary>True while the file lags behind the values in memory because its last save failed.</summary>
    public bool Unsaved => _unsaved;

    /// <summary>A store with no file behind it.</summary>
    public static PreferencesStore InMemory() => new();

    /// <summary>Called before each write of the file, on the thread that writes it (tests watch where saves run).</summary>
    internal Action Writing { get; set; }

    /// <summary>Files written so far; a set that changes nothing must not add one.</summary>
    internal int Writes
    {
        get { lock (_gate) return _file?.Writes ?? 0; }
    }

    /// <summary>A snapshot, so a caller can walk it while another thread changes the store.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return _entries.Keys.ToArray(); }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.TryGetValue(key, out object value) && value is int number ? number : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.TryGetValue(key, out object value) && value is string text ? text : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.Remove(key) || _unsaved) Save();
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            bool same = _entries.TryGetValue(key, out object old) && old.Equals(value);
            if (same && !_unsaved) return;
            _entries[key] = value;
            Save();
        }
    }

    private void Save()
    {
        if (_file == null) return;
        if (_writer != null)
        {
            // a copy: the caller goes on changing the live entries while the writer saves
            _writer.Queue(new OrderedDictionary<string, object>(_entries, StringComparer.Ordinal));
            return;
        }
        _unsaved = !WriteFile(_entries);
    }

    private bool WriteFile(OrderedDictionary<string, object> entries)
    {
        Writing?.Invoke();
        return _file.Save(entries);
    }
}
