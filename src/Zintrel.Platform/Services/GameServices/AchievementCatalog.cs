namespace ZT.Platform.Services.GameServices;

/// <summary>The game's six achievements as the local game services hold them, keyed by the deployment's identifiers.</summary>
internal static class AchievementCatalog
{
    public const int FoodFirstSteps = 25;
    public const int FoodSecondSteps = 100;
    public const int FoodThirdSteps = 500;

    /// <summary>In screen order: the food chain, then the survivor chain; the upper tiers start hidden.</summary>
    public static AchievementDefinition[] For(DeploymentConfig config) => new[]
    {
        new AchievementDefinition(config.FoodFirstAchievementId, "Snack Time", $"Eat {FoodFirstSteps} food.", FoodFirstSteps, false),
        new AchievementDefinition(config.FoodSecondAchievementId, "Hungry Snake", $"Eat {FoodSecondSteps} food.", FoodSecondSteps, true),
        new AchievementDefinition(config.FoodThirdAchievementId, "Planet Eater", $"Eat {FoodThirdSteps} food.", FoodThirdSteps, true),
        new AchievementDefinition(config.SurvivorBeginnerAchievementId, "Ultimate Survivor: Beginner", "Stay alive for 60 seconds in one go.", 0, false),
        new AchievementDefinition(config.SurvivorIntermediateAchievementId, "Ultimate Survivor: Intermediate", "Stay alive for 5 minutes in one go.", 0, true),
        new AchievementDefinition(config.SurvivorNinjaAchievementId, "Ultimate Survivor: Ninja", "Stay alive for 10 minutes in one go.", 0, true),
    };
}
