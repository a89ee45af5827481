using System.Runtime.InteropServices;

namespace ZT.Platform.Tests.Storage;

/// <summary>
/// Named pipes and links that a test puts where the game keeps its files, and a guard that a pipe the code
/// under test wrongly opens can never hang the test run.
/// </summary>
public static class SpecialFiles
{
    /// <summary>Named pipes and symbolic links as the game's CI machine has them.</summary>
    public static bool Supported => OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static void MakePipe(string path)
    {
        if (MkFifo(path, 0b110_110_110) != 0) throw new IOException($"mkfifo {path} failed: errno {Marshal.GetLastPInvokeError()}");
    }

    public static void MakeLink(string path, string target) => File.CreateSymbolicLink(path, target);

    /// <summary>True when <paramref name="path"/> is a plain file, not a link, pipe or device.</summary>
    public static bool IsRegularFile(string path) => Kind(path) is "regular file" or "regular empty file";

    /// <summary>True when <paramref name="path"/> is (still) a named pipe; never opens it.</summary>
    public static bool IsPipe(string path) => Kind(path) == "fifo";

    /// <summary>What the OS says the entry is ("regular file", "fifo", "symbolic link", ...), asked without opening it.</summary>
    public static string Kind(string path)
    {
        var stat = new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true, RedirectStandardError = true };
        stat.Environment["LC_ALL"] = "C";
        using var p = System.Diagnostics.Process.Start(stat);
        string kind = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return p.ExitCode == 0 ? kind : "missing";
    }

    /// <summary>
    /// Runs <paramref name="work"/>; if it is still running after a generous while, it is blocked on one of
    /// <paramref name="pipes"/>: they are opened from this side until it lets go, and the test fails.
    /// </summary>
    public static void WithoutHanging(Action work, params string[] pipes)
    {
        var task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // the limit is only a safety net: sound code never opens the pipe, so it never gets near it
        if (!task.Wait(TimeSpan.FromSeconds(30)))
        {
            while (!task.Wait(TimeSpan.FromMilliseconds(50)))
                foreach (string pipe in pipes) Release(pipe);
            Assert.Fail("the code blocked on a named pipe (" + string.Join(", ", pipes.Select(Path.GetFileName)) + ")");
        }
        task.GetAwaiter().GetResult();
    }

    private static void Release(string pipe)
    {
        // read-write never blocks on Linux; opening and closing it ends a reader's wait and lets a writer in
        try
        {
            using var s = new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
