using System.Numerics;
using ZT.Audio;
using ZT.Analytics;
using ZT.Common;
using ZT.Common.Ads;
using ZT.Content;
using ZT.Platform.Audio;
using ZT.Gameplay.Inputs;
using ZT.Platform.Hosting;
using ZT.Platform.Objects;
using ZT.Platform.Services;
using ZT.Platform.UI;
using ZT.Scenes.Panels;

namespace ZT.Scenes;

/// <summary>The start-up scene: the kept-alive root with the scene loader and the loading panel.</summary>
internal static class InitScene
{
    public static void Build(Scene scene)
    {
        var root = new SceneObject("GameRoot");
        root.AddComponent<GameInitializer>();
        root.AddComponent<SceneLoadManager>();
        // a replay's inputs are on its tape, the autopilot's among them
        var options = root.Runtime.Services.Get<HostOptions>();
        if (options?.Autoplay == true && options.ReplayPlayer == null) root.AddComponent<AutoPilot>();
        BuildAudio(root);
        LoadingPanelLayout.Build(root);
        BuildServices(root);
        // the menu's slowest meshes are made on a worker while the loading bar runs
        Task.Run(MainMenuScene.MakeMeshesAhead);
    }

    /// <summary>The online services' fronts, on the kept-alive root so each exists once per start of the game.</summary>
    private static void BuildServices(SceneObject root)
    {
        var config = root.Runtime.Services.Get<DeploymentConfig>();
        if (config != null) GlobalConstants.LeaderboardId = config.LeaderboardId;
        root.AddComponent<AdsManager>();
        root.AddComponent<FirebaseManager>();
        root.AddComponent<FirebasePushNotification>();
        root.AddComponent<PlayStoreReviewManager>();
        root.AddComponent<PlayGamesManager>();
    }

    /// <summary>Music and effects live on the kept-alive root, so the music plays across scenes.</summary>
    private static void BuildAudio(SceneObject root)
    {
        var audio = new SceneObject("AudioManager").SetParent(root, keepWorldPose: false);
        var manager = audio.AddComponent<AudioManager>();
        var music = new SceneObject("Music").SetParent(audio, keepWorldPose: false).AddComponent<AudioSource>();
        music.Loop = true;
        var sound = new SceneObject("Sound").SetParent(audio, keepWorldPose: false).AddComponent<AudioSource>();
        manager._backgroundMusic = Music.Background;
        manager._touchSound = Sounds.Touch;
        manager._backSound = Sounds.Back;
        manager._foodCollectSound = Sounds.FoodCollect;
        manager._snakeHitSound = Sounds.SnakeHit;
        manager._musicSource = music;
        manager._soundSource = sound;
    }
}
