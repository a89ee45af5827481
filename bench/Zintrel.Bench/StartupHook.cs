using ZT.Bench;

/// <summary>Loaded into the real game by the startup bench (DOTNET_STARTUP_HOOKS) to note when the main menu first takes input.</summary>
/// <remarks>Does nothing unless the bench names the file to write; the game itself is not changed.</remarks>
internal static class StartupHook
{
    public const string ReportVariable = "ZINTREL_BENCH_MENU_READY_FILE";

    public static void Initialize()
    {
        string report = Environment.GetEnvironmentVariable(ReportVariable);
        if (!string.IsNullOrEmpty(report)) MenuReadyProbe.Start(report);
    }
}
