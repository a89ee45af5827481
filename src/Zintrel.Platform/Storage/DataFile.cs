using System.Runtime.InteropServices;

namespace ZT.Platform.Storage;

/// <summary>What a name in the data folder is, asked without opening it (opening a named pipe waits for a writer).</summary>
public enum EntryKind { Missing, File, Folder, Link, Pipe, Socket, Device }

/// <summary>
/// The game's files in its data folder are plain files: it never writes through a link out of the folder,
/// never opens a pipe or a device, and never reads more of a file than it can use.
/// </summary>
public static partial class DataFile
{
    /// <summary>What <paramref name="path"/> is; with <paramref name="followLinks"/>, what a link at it leads to.</summary>
    public static EntryKind KindOf(string path, bool followLinks = false)
    {
        try
        {
            if (!followLinks && new FileInfo(path).LinkTarget != null) return EntryKind.Link;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (Directory.Exists(path)) return EntryKind.Folder;
        if (!File.Exists(path)) return EntryKind.Missing;
        return OperatingSystem.IsWindows() ? EntryKind.File : UnixKind(path, followLinks);
    }

    /// <summary>"a named pipe", "a link to /elsewhere", ...: the kind as a log line names it.</summary>
    public static string Describe(string path, EntryKind kind) => kind switch
    {
        EntryKind.Link => "a link to " + LinkTarget(path),
        EntryKind.Pipe => "a named pipe",
        EntryKind.Socket => "a socket",
        EntryKind.Device => "a device",
        EntryKind.Folder => "a folder",
        EntryKind.Missing => "missing",
        _ => "a file",
    };

    /// <summary>
    /// Reads a plain file (the caller has checked it is one) if it holds at most <paramref name="maxBytes"/>;
    /// false without reading further when it holds more. Throws what opening and reading throw.
    /// </summary>
    public static bool TryReadAtMost(string path, int maxBytes, out byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.Length + 1, 4096))];
        int total = 0;
        while (total <= maxBytes)
        {
            if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        if (total > maxBytes)
        {
            bytes = null;
            return false;
        }
        bytes = buffer.AsSpan(0, total).ToArray();
        return true;
    }

    /// <summary>
    /// Makes sure that appending to <paramref name="path"/> writes into a plain file of the data folder: a link,
    /// pipe, socket or device there is replaced by a fresh empty file in one rename (what a link points to is
    /// left as it was). <paramref name="note"/> says what was replaced, or why nothing may be written.
    /// </summary>
    /// <returns>True when the path is now missing or a plain file.</returns>
    public static bool TryMakePlain(string path, out string note)
    {
        note = null;
        var kind = KindOf(path);
        if (kind is EntryKind.Missing or EntryKind.File) return true;
        string what = Describe(path, kind);
        if (kind == EntryKind.Folder)
        {
            note = "is a folder, not a file; nothing is written to it";
            return false;
        }
        try
        {
            WriteReplacing(path, []);
            note = $"was {what}; replaced it with a fresh file";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            note = $"is {what} and could not be replaced ({e.Message}); nothing is written to it";
            return false;
        }
    }

    /// <summary>
    /// Puts <paramref name="bytes"/> at <paramref name="path"/> by a fresh file renamed over it, so a link or pipe
    /// there is replaced, never written through, and a crash leaves the old file or the new one.
    /// </summary>
    public static void WriteReplacing(string path, byte[] bytes) => WriteReplacing(path, bytes, null);

    /// <summary>As <see cref="WriteReplacing(string, byte[])"/>, the new file made with <paramref name="mode"/> on Unix (a secret is never readable by others, not even for a moment).</summary>
    /// <param name="flushToDisk">False only for a folder removed when the game closes: the file need not outlive a crash.</param>
    public static void WriteReplacing(string path, byte[] bytes, UnixFileMode? mode, bool flushToDisk = true)
    {
        // a name nobody uses, made with "create new", which never follows a link planted in its place
        string fresh = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            var how = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (mode.HasValue && !OperatingSystem.IsWindows()) how.UnixCreateMode = mode.Value;
            using (var stream = new FileStream(fresh, how))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk);
            }
            File.Move(fresh, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(fresh); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    private static string LinkTarget(string path)
    {
        try { return new FileInfo(path).LinkTarget ?? "?"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "?"; }
    }

    // Unix file types as stat reports them
    private const int TypeMask = 0xF000, TypePipe = 0x1000, TypeCharDevice = 0x2000, TypeFolder = 0x4000, TypeBlockDevice = 0x6000,
        TypeFile = 0x8000, TypeLink = 0xA000, TypeSocket = 0xC000;

    private static volatile bool _noStat;

    private static EntryKind UnixKind(string path, bool followLinks)
    {
        if (_noStat) return EntryKind.File;
        int mode;
        try
        {
            if (!Stat(path, followLinks, out mode)) return Path.Exists(path) ? EntryKind.File : EntryKind.Missing;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // without the runtime's stat the type is unknown: the size limits of every read still hold
            _noStat = true;
            return EntryKind.File;
        }
        return (mode & TypeMask) switch
        {
            TypeFile => EntryKind.File,
            TypeFolder => EntryKind.Folder,
            TypeLink => EntryKind.Link,
            TypePipe => EntryKind.Pipe,
            TypeSocket => EntryKind.Socket,
            TypeCharDevice or TypeBlockDevice => EntryKind.Device,
            _ => EntryKind.Device,
        };
    }

    // The runtime's own native shim (what FileInfo uses underneath) reports the mode in its second field on every
    // Unix; the public API does not tell a regular file from a pipe or a device until .NET 11.
    private static unsafe bool Stat(string path, bool followLinks, out int mode)
    {
        byte* status = stackalloc byte[512];
        int result = followLinks ? SystemStat(path, status) : SystemLStat(path, status);
        mode = result == 0 ? *(int*)(status + 4) : 0;
        return result == 0;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int SystemStat(string path, byte* status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int SystemLStat(string path, byte* status);
}
