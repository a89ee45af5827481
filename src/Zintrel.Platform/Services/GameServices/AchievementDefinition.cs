namespace ZT.Platform.Services.GameServices;

/// <summary>An achievement as the console defines it: name, description, steps (0 = unlock only) and whether it starts hidden.</summary>
internal sealed record AchievementDefinition(string Id, string Name, string Description, int TotalSteps, bool StartsHidden)
{
    public bool IsIncremental => TotalSteps > 0;

    public AchievementProgress Fresh => new(0, false, !StartsHidden);
}
