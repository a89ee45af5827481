namespace ZT.Platform.Hosting;

/// <summary>How much the data folder keeps of what grows while the game runs: the log, the analytics and read push messages.</summary>
public sealed class DataLimits
{
    public static readonly DataLimits Default = new();

    /// <summary>The log rolls to a new file at this size.</summary>
    public long LogFileBytes { get; init; } = 4L * 1024 * 1024;

    /// <summary>Log files kept, the current one included.</summary>
    public int LogFiles { get; init; } = 3;

    /// <summary>The analytics file is set aside at this size.</summary>
    public long AnalyticsFileBytes { get; init; } = 2L * 1024 * 1024;

    /// <summary>Analytics files kept, the current one included.</summary>
    public int AnalyticsFiles { get; init; } = 2;

    /// <summary>Delivered push messages kept in inbox/read, the newest.</summary>
    public int ReadMessages { get; init; } = 100;
}
