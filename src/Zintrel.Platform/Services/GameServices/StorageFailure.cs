namespace ZT.Platform.Services.GameServices;

/// <summary>A read or write of the services file that did not happen, with SQLite's code for why.</summary>
internal sealed class StorageFailure : Exception
{
    public StorageFailure(string message, int code) : base(message) { Code = code; }

    /// <summary>SQLite's primary result code (5 busy, 8 read-only, 10 I/O, 13 full, 14 cannot open...).</summary>
    public int Code { get; }

    /// <summary>False for a statement SQLite refuses as such (a broken constraint, a type mismatch): trying again cannot help.</summary>
    public bool Transient => (Code & 0xFF) is not (1 or 19 or 20 or 21 or 25);
}
