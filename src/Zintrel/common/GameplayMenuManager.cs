/*
 * While active, answers two hub events by fetching a panel from UIFactory and putting it on
 * PanelStacker. SceneLoadManager clears the stack before it passes a scene load to the hub, so the
 * panel added here is not swept away.
 */
using ZT.Platform.Objects;
using ZT.UI;
using ZT.UI.Common;

namespace ZT.Common;

/// <summary>Opens the in-game display when the gameplay scene loads, and the game-over panel when a run ends.</summary>
public sealed class GameplayMenuManager : Component
{
    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onSceneLoaded += OnSceneLoaded;
        hub.onGameOver += OnGameOver;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onSceneLoaded -= OnSceneLoaded;
        hub.onGameOver -= OnGameOver;
    }

    /// <summary>
    /// The scene's name is not checked: a load reported while this component is active opens the
    /// panel.
    /// </summary>
    private void OnSceneLoaded(Scene scene)
    {
        var panel = UIFactory.Get<GameplayUIPanel>();
        if (panel != null) PanelStacker.AddPanel(panel);
    }

    private void OnGameOver()
    {
        var panel = UIFactory.Get<GameOverUIPanel>();
        if (panel != null) PanelStacker.AddPanel(panel);
    }
}
