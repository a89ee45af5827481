using System.Runtime.InteropServices;

namespace ZT.Platform.Storage;

/// <summary>The two file calls .NET has no exact form of: a rename that never copies, and asking whether a folder takes writes.</summary>
internal static partial class NativeFiles
{
    private const int WriteOk = 2;

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/> in one step, or throws and leaves both as they were.</summary>
    /// <remarks>
    /// File.Move falls back to copy-and-delete when the rename is refused, which leaves a full copy behind when the
    /// delete is refused as well (an immutable file). A file set aside is renamed or stays where it is.
    /// </remarks>
    public static void Rename(string from, string to)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            // Windows' move within a folder never copies
            File.Move(from, to);
            return;
        }
        if (File.Exists(to) || Directory.Exists(to)) throw new IOException($"{to} exists already");
        if (rename(from, to) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException($"{from} could not be renamed ({Marshal.GetPInvokeErrorMessage(errno)})", errno);
        }
    }

    /// <summary>False when the folder refuses new files: a read-only mount, an immutable folder, or no write permission.</summary>
    public static bool CanWriteIn(string folder)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) return access(folder, WriteOk) == 0;
        try
        {
            using (new FileStream(Path.Combine(folder, ".zintrel-probe-" + Guid.NewGuid().ToString("N")), FileMode.CreateNew,
                       FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int rename(string from, string to);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int access(string path, int mode);
}
