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
using ZT.UI.Common;
using static ZT.Scenes.SceneKit;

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
        BuildLoadingPanel(root);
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

    private static void BuildLoadingPanel(SceneObject root)
    {
        var canvas = Canvas("LoadingCanvas", sortOrder: 50, parent: root);
        var holder = Fill(canvas, "Loading");
        var panel = holder.AddComponent<LoadingUIPanel>();
        var (panelRoot, group) = PanelRoot(holder, "LoadingPanel");
        Paint(panelRoot, Palette.Backdrop);
        group.BlocksRaycasts = true;

        Label(panelRoot, "Title", "ZINTREL", Palette.TitleSize * 1.2f, Palette.Accent, Center, new Vector2(0, 120), new Vector2(1200, 180), bold: true);
        Label(panelRoot, "Hint", "Loading", Palette.BodySize, Palette.TextDim, Center, new Vector2(0, -20), new Vector2(800, 60));

        var track = Box(panelRoot, "ProgressTrack", Center, new Vector2(0, -110), new Vector2(720, 28));
        Paint(track, Palette.Track, radius: 14);
        var fill = Fill(track, "ProgressFill");
        var bar = Paint(fill, Palette.Accent, radius: 14);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;

        panel._panelRoot = panelRoot;
        panel._isStackable = false;
        panel._shouldHidePreviousPanel = false;
        panel._progressImage = bar;
        panel._canvasGroup = group;
    }
}
