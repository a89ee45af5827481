using ZT.Common;
using ZT.Platform.Hosting;
using ZT.Platform.Loop;
using ZT.UI.Common;

namespace ZT.Scenes;

/// <summary>The game as a host sees it: its three scenes, built in code, starting with the start-up scene.</summary>
public sealed class ZintrelGame : IGame
{
    public string FirstScene => GlobalConstants.InitScene;

    public void Configure(GameRuntime runtime, HostOptions options)
    {
        // a fresh start of the application: application-wide objects begin empty
        EventManager.ResetForNewGame();
        Settings.ResetForNewGame();
        AndroidToast.ResetForNewGame();
        PanelStacker.ResetForNewGame();
        UIFactory.Clear();
        ManagerFactory.Clear();

        // the music takes a moment to render: start it on a worker before the start-up scene asks for it
        Content.Music.Preload();

        runtime.Scenes.Register(GlobalConstants.InitScene, InitScene.Build);
        runtime.Scenes.Register(GlobalConstants.MenuScene, MainMenuScene.Build);
        // each run of the gameplay scene is recorded, or played from a replay
        Replay.RunTapes.Install(runtime, options, GameplayScene.Build);
    }
}
