using ZT.Platform.Loop;
using ZT.Platform.Services;

namespace ZT.Common;

/// <summary>The six achievement identifiers of the game's entry in the game-services console, from the deployment configuration.</summary>
public static class GameServicesIds
{
    private static DeploymentConfig Config => GameRuntime.Current?.Services.Get<DeploymentConfig>() ?? DeploymentConfig.Placeholder;

    public static string FoodFirst => Config.FoodFirstAchievementId;
    public static string FoodSecond => Config.FoodSecondAchievementId;
    public static string FoodThird => Config.FoodThirdAchievementId;
    public static string SurvivorBeginner => Config.SurvivorBeginnerAchievementId;
    public static string SurvivorIntermediate => Config.SurvivorIntermediateAchievementId;
    public static string SurvivorNinja => Config.SurvivorNinjaAchievementId;
}
