namespace ZT.Server.Tests;

/// <summary>Where the built server and the verifier double are, and a temp folder the cluster's user can reach.</summary>
internal static class Paths
{
    // tests/Zintrel.Server.Tests/bin/<Configuration>/<tfm>/
    private static readonly DirectoryInfo Out = new(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
    public static string Configuration => Out.Parent!.Name;
    public static string Tfm => Out.Name;
    public static string Root => Out.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;

    public static string ServerDll => Path.Combine(Root, "src", "Zintrel.Server", "bin", Configuration, Tfm, "Zintrel.Server.dll");
    public static string DoubleDll => Path.Combine(Root, "tests", "Zintrel.VerifierDouble", "bin", Configuration, Tfm, "Zintrel.VerifierDouble.dll");
    public static string GameDll => Path.Combine(Root, "src", "Zintrel.Desktop", "bin", Configuration, Tfm, "zintrel.dll");

    /// <summary>A new zintrel-* folder: in TMPDIR when the postgres user can get there, else in /tmp (a root-only TMPDIR shuts it out).</summary>
    public static string NewTempDir(string what)
    {
        string tmp = Path.GetTempPath();
        if (!Reachable(tmp)) tmp = "/tmp";
        string dir = Path.Combine(tmp, $"zintrel-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static bool Reachable(string dir)
    {
        if (OperatingSystem.IsWindows() || Environment.UserName != "root") return true;
        var psi = new System.Diagnostics.ProcessStartInfo("runuser", new[] { "-u", "postgres", "--", "test", "-x", dir }) { UseShellExecute = false };
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    public static void Remove(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }
}
