using ZT.Platform.Diagnostics;
using ZT.Platform.Objects;
using ZT.Platform.UI;

namespace ZT.Common.Debug;

/// <summary>The developers' overlay: a score line, its own game-over panel and buttons to restart, leave for the menu and revive.</summary>
public sealed class DebugManager : Component
{
    internal TextLabel _scoreText;
    internal SceneObject _gameOverPanel;

    public void Restart()
    {
        // a developer tool: without a scene loader there is nothing to restart with
        ManagerFactory.Get<SceneLoadManager>()?.LoadSceneAsync(GlobalConstants.GameplayScene);
        ManagerFactory.Clear();
    }

    public void OnClickMainMenu() => ManagerFactory.Get<SceneLoadManager>()?.LoadSceneAsync(GlobalConstants.MenuScene);

    public void SetScore(string score)
    {
        Log.Message("updating score in ui");
        _scoreText.Text = "Score : " + score;
    }

    public void OnClickRevive()
    {
        EventManager.GetInstance().OnRevive();
        _gameOverPanel.SetActive(false);
    }

    public void ShowGameOverPanel() => _gameOverPanel.SetActive(true);
}
