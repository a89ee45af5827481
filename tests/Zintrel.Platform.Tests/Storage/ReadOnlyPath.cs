using System.Diagnostics;

namespace ZT.Platform.Tests.Storage;

/// <summary>Makes a file or folder refuse writes for the length of a test, and takes that back at dispose.</summary>
/// <remarks>
/// Root ignores file modes, so when a write still works under mode 0444/0555 the immutable flag is used instead;
/// where neither stops a write, <see cref="Make"/> returns null and the test injects the failure at the provider.
/// </remarks>
internal sealed class ReadOnlyPath : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;
    private readonly bool _immutable;

    private ReadOnlyPath(string path, UnixFileMode mode, bool immutable)
    {
        _path = path;
        _mode = mode;
        _immutable = immutable;
    }

    /// <summary>How the path was made read-only: "mode" or "immutable".</summary>
    public string How => _immutable ? "immutable" : "mode";

    public static ReadOnlyPath Make(string path)
    {
        // file modes and chattr are Unix's; elsewhere the test injects the failure instead
        if (OperatingSystem.IsWindows()) return null;
        bool folder = Directory.Exists(path);
        var mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, folder ? mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite) : UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        if (!Writable(path, folder)) return new ReadOnlyPath(path, mode, immutable: false);
        File.SetUnixFileMode(path, mode);
        if (!Chattr("+i", path)) return null;
        if (!Writable(path, folder)) return new ReadOnlyPath(path, mode, immutable: true);
        Chattr("-i", path);
        return null;
    }

    private static bool Writable(string path, bool folder)
    {
        try
        {
            if (folder)
            {
                string probe = Path.Combine(path, ".probe-" + Guid.NewGuid().ToString("N"));
                File.WriteAllBytes(probe, []);
                File.Delete(probe);
            }
            else
            {
                using var s = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false });
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        if (_immutable) Chattr("-i", _path);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, _mode); // only Make's, which is Unix's
    }
}
