using Microsoft.Data.Sqlite;

namespace ZT.Platform.Services.GameServices;

/// <summary>Failures a test makes the services database meet, as a full, read-only or busy disk would cause them.</summary>
/// <remarks>Read from the storage side; a test sets and clears them from its own thread.</remarks>
internal sealed class StorageFaults
{
    private volatile int _openError;
    private volatile int _writeError;

    /// <summary>The SQLite code opening the file for writing fails with; 0 for none.</summary>
    public int OpenError { get => _openError; set => _openError = value; }

    /// <summary>The SQLite code every write fails with; 0 for none.</summary>
    public int WriteError { get => _writeError; set => _writeError = value; }

    /// <summary>Called at every touch of the file (open, read, write), on the thread that touches it.</summary>
    public Action Touched { get; set; }

    internal void OnOpen()
    {
        Touched?.Invoke();
        if (_openError != 0) throw Error(_openError);
    }

    internal void OnRead() => Touched?.Invoke();

    internal void OnWrite()
    {
        Touched?.Invoke();
        if (_writeError != 0) throw Error(_writeError);
    }

    private static SqliteException Error(int code) => new(code switch
    {
        5 => "SQLite Error 5: 'database is locked'.",
        8 => "SQLite Error 8: 'attempt to write a readonly database'.",
        13 => "SQLite Error 13: 'database or disk is full'.",
        _ => $"SQLite Error {code}: 'disk I/O error'.",
    }, code);
}
