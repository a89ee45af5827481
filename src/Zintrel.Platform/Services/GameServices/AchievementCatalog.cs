namespace ZT.Platform.Services.GameServices;

/// <summary>The game's six achievements as the local game services hold them, keyed by the deployment's identifiers.</summary>
internal static class AchievementCatalog
{
    public const int FoodFirstSteps = 25;
    public const int FoodSecondSteps = 100;
    public const int FoodThirdSteps = 500;

    // a configuration never changes, and every meal asks for its definitions: they are made once per configuration
    private sealed record Made(DeploymentConfig Config, AchievementDefinition[] Definitions);
    private static Made _last;

    /// <summary>In screen order: the food chain, then the survivor chain; the upper tiers start hidden. Shared: read it, never change it.</summary>
    public static AchievementDefinition[] For(DeploymentConfig config)
    {
        var last = Volatile.Read(ref _last);
        if (last != null && ReferenceEquals(last.Config, config)) return last.Definitions;
        var made = Make(config);
        Volatile.Write(ref _last, new Made(config, made));
        return made;
    }

    private static AchievementDefinition[] Make(DeploymentConfig config) => new[]
    {
        new AchievementDefinition(config.FoodFirstAchievementId, "Snack Time", $"Eat {FoodFirstSteps} food.", FoodFirstSteps, false),
        new AchievementDefinition(config.FoodSecondAchievementId, "Hungry Snake", $"Eat {FoodSecondSteps} food.", FoodSecondSteps, true),
        new AchievementDefinition(config.FoodThirdAchievementId, "Planet Eater", $"Eat {FoodThirdSteps} food.", FoodThirdSteps, true),
        new AchievementDefinition(config.SurvivorBeginnerAchievementId, "Ultimate Survivor: Beginner", "Stay alive for 60 seconds in one go.", 0, false),
        new AchievementDefinition(config.SurvivorIntermediateAchievementId, "Ultimate Survivor: Intermediate", "Stay alive for 5 minutes in one go.", 0, true),
        new AchievementDefinition(config.SurvivorNinjaAchievementId, "Ultimate Survivor: Ninja", "Stay alive for 10 minutes in one go.", 0, true),
    };
}
