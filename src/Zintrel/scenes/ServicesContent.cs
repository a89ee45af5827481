using ZT.Gameplay;
using ZT.Platform.Objects;

namespace ZT.Scenes;

/// <summary>The gameplay scene's part of the online services: the achievements reporter.</summary>
internal static class ServicesContent
{
    public static void Build(Scene scene) => new SceneObject("AchievementsManager").AddComponent<AchievementsManager>();
}
