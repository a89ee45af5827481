using ZT.Common;
using ZT.Platform.Hosting;
using ZT.Platform.Loop;

namespace ZT.Scenes;

/// <summary>The game as a host sees it: its three scenes, built in code, starting with the start-up scene.</summary>
public sealed class ZintrelGame : IGame
{
    public string FirstScene => GlobalConstants.InitScene;

    public void Configure(GameRuntime runtime, HostOptions options)
    {
        GameLayers.Register();
        // the runtime's own screens (sign-in, leaderboard, dialogs, ads) wear the game's look
        runtime.Services.Set(Palette.Style);
        // the best score lives as long as the application, so a new run knows it even while the last write is on its way
        runtime.Services.Set(new BestScore(Platform.Storage.DataFolder.Resolve(options.DataDir), background: !options.Headless));
        DesktopSettings.Load(runtime, options);

        // the music takes a moment to render: start it on a worker before a sound card asks for it. Headless,
        // nothing ever plays it, so it is never made (a re-run or a test does not wait for it, nor share a core with it)
        if (!options.Headless) Content.Music.Preload();

        runtime.Scenes.Register(GlobalConstants.InitScene, InitScene.Build);
        runtime.Scenes.Register(GlobalConstants.MenuScene, MainMenuScene.Build);
        // each run of the gameplay scene is recorded, or played from a replay
        Replay.RunTapes.Install(runtime, options, GameplayScene.Build);
    }
}
