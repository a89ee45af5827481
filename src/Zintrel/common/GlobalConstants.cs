/*
 * Gives the components one spelling for names and one value for limits that must agree between
 * them. Nearly all are compile-time constants; Tint is looked up when the class is initialised,
 * and LeaderboardId can be assigned from within the assembly. Some values also reach stored data,
 * so changing them affects what existing players have saved.
 */
using ZT.Platform.Rendering;

namespace ZT.Common;

/// <summary>The values several components share: scene names, tags, layers, capacities, effect times, keys and analytics names.</summary>
public static class GlobalConstants
{
    /// <summary>The two control schemes; stored in the settings record as a plain integer.</summary>
    public enum ControlType
    {
        /// <summary>
        /// The number is what SettingsData writes, so renumbering changes the meaning of saved
        /// records. Zero is no scheme: a stored "controls":0 is refused and the default, Touch,
        /// stays.
        /// </summary>
        Touch = 1,
        OnScreen = 2,
    }

    /// <summary>
    /// GameInitializer compares this with the loaded scene's name and moves on only when they are
    /// equal.
    /// </summary>
    public const string InitScene = "InitScene";
    public const string MenuScene = "MainMenu";
    public const string GameplayScene = "Gameplay";
    /// <summary>
    /// Seconds SceneLoadManager waits before it starts loading; the progress bar's own second comes
    /// on top.
    /// </summary>
    public const int MinSceneLoadTime = 1;

    /// <summary>
    /// GameLayers.Register also uses World, Food, Player and Tree as layer names.
    /// </summary>
    public const string World = "World";
    public const string Food = "Food";
    public const string Player = "Player";
    public const string Tree = "Tree";
    public const string SnakeBody = "SnakeBody";

    public const int FoodMaxCapacity = 5;
    public const int PlayerBodyMaxCapacity = 15;
    public const int RockMaxCapacity = 4;
    public const int PoisonMaxCapacity = 2;

    /// <summary>The sky material's colour property, from the runtime's property lookup.</summary>
    public static readonly int Tint = MaterialProperty.PropertyToId("_Tint");

    public const int InvisiblePowerUpTime = 10;
    public const int RevivePowerUpTime = 5;
    public const int FoodCountForPowerUp = 10;
    public const int InvertControlsTime = 4;
    /// <summary>
    /// Both volumes serve new records, missing or unusable stored values, and non-finite ones when
    /// saving.
    /// </summary>
    public const float DefaultMusicVolume = 0.4f;
    public const float DefaultSoundVolume = 1.0f;
    public const int ScoreMultiplier = 10;
    public const int GameOverVibrateDuration = 150;
    public const int FoodCountForSpeedIncrease = 3;
    public const int RewardAdTimeout = 35;
    /// <summary>
    /// Preference key: absent or 0 makes MainMenuManager open the tutorials and then store 1, so
    /// renaming it shows them again.
    /// </summary>
    public const string TutorialFinished = "TutorialFinished";
    public const byte MaxRewardAdWatchCount = 3;

    /// <summary>Deployment configuration; the services read the real one from zintrel.json.</summary>
    public static string LeaderboardId { get; internal set; } = "CgkIzintrelLB00001";

    public const string Type = "type";
    public const string StartSession = "start_session";
    public const string Settings = "settings";
    public const string Tutorials = "tutorials";
    public const string RewardAds = "reward_ads";
    public const string Score = "score";
    public const string Share = "share";
    public const string Pause = "pause";
    public const string GameOver = "game_over";
    public const string AdClick = "ad_click";
    public const string BannerAd = "banner_ad";
    public const string InterstitialAd = "interstitial_ad";
    public const string RewardAd = "reward_ad";
    public const string AdFailedToLoad = "ad_failed_to_load";

    public const float UltimateSurvivorBeginnerTime = 60.0f;
    public const float UltimateSurvivorIntermediateTime = 300.0f;
    public const float UltimateSurvivorNinjaTime = 600.0f;
}
