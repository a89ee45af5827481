using System.Runtime.InteropServices;

namespace ZT.Desktop.Hosting;

/// <summary>Caps glibc's malloc arenas for the game's process, and hands freed pages back between scenes.</summary>
/// <remarks>
/// glibc gives busy threads arenas of their own, and a window stores scores and settings on worker threads: over half an
/// hour each arena's pages crept up (15.8 MB in 5 minutes of play against 3.6 MB with two arenas, the managed heap flat).
/// Two arenas are plenty for a game whose work is on one frame thread.
/// </remarks>
internal static partial class MallocArenas
{
    private const int M_ARENA_MAX = -8;

    public static void Cap(int arenas = 2)
    {
        if (!OperatingSystem.IsLinux()) return;
        try { mallopt(M_ARENA_MAX, arenas); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc: nothing to cap
    }

    /// <summary>
    /// Returns the C heap's free pages to the system, on a pool thread. Native memory in use stays level from run to run
    /// (the GL driver's, the fonts', SQLite's), but pages freed by a scene's teardown stayed resident.
    /// </summary>
    public static void TrimSoon()
    {
        if (!OperatingSystem.IsLinux()) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try { malloc_trim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc
        }, null);
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
