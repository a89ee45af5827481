namespace ZT.Platform.Services.GameServices;

/// <summary>One achievement as the game services hold it for the local player.</summary>
public sealed class AchievementRecord
{
    public string Id { get; init; } = "";
    public string Name { get; init; } = "";
    public string Description { get; init; } = "";
    public bool Completed { get; init; }
    public bool Hidden { get; init; }
    /// <summary>Steps needed; 0 for an achievement that is only unlocked.</summary>
    public int TotalSteps { get; init; }
    public int CurrentSteps { get; init; }
}
