using ZT.Platform.Diagnostics;
using ZT.Platform.Objects;

namespace ZT.Common;

/// <summary>Applies the application's run-time settings and sends the start-up scene on to the main menu.</summary>
public sealed class GameInitializer : Component
{
    protected override void OnCreated()
    {
        var app = Runtime.App;
        app.RunInBackground = true;
        app.ScreenNeverSleeps = true;
        // --debug keeps the log for developers; players never see it
        bool debug = Runtime.Services.Get<Platform.Hosting.HostOptions>()?.Debug ?? false;
        Log.Enabled = debug;
        app.TargetFrameRate = 60;
    }

    protected override void OnActivated()
    {
        EventManager.GetInstance().onSceneLoaded += OnSceneLoad;
    }

    private void OnSceneLoad(Scene scene)
    {
        if (scene.Name != GlobalConstants.InitScene) return;
        Runtime.Scenes.KeepAlive(Object);
        // a replay goes straight to its run: a run never depends on the menus before it
        bool replay = Runtime.Services.Get<Platform.Hosting.HostOptions>()?.ReplayPlayer != null;
        ManagerFactory.Get<SceneLoadManager>()?.LoadSceneAsync(replay ? GlobalConstants.GameplayScene : GlobalConstants.MenuScene);
        EventManager.GetInstance().onSceneLoaded -= OnSceneLoad;
    }
}
