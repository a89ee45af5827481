using ZT.Common;
using ZT.Platform.UI;
using ZT.UI.Common;

namespace ZT.UI;

/// <summary>The pause panel: opening it pauses the run; it offers Resume, Restart and Main Menu.</summary>
public sealed class GameplayPauseUIPanel : AnimatedPanelBase
{
    internal Button _resumeButton, _restartButton, _mainMenuButton;

    public Button ResumeButton => _resumeButton;

    public Button RestartButton => _restartButton;

    public Button MainMenuButton => _mainMenuButton;

    public override void OnPanelOpened()
    {
        // first, so the pause only catches the tweens that existed before this panel's own slides
        EventManager.GetInstance().OnPause();
        base.OnPanelOpened();
    }

    public void OnClickResume()
    {
        PlayBackSound();
        // before the slide-out starts, so the world's tweens run again alongside it
        EventManager.GetInstance().OnResumeGame();
        PanelStacker.RemovePanel(this);
    }

    public void OnClickRestart()
    {
        PlayTouchSound();
        LoadScene(GlobalConstants.GameplayScene);
    }

    public void OnClickMainMenu()
    {
        PlayTouchSound();
        LoadScene(GlobalConstants.MenuScene);
    }

    // no resume on the way out: the scene change ends the paused world
    private static void LoadScene(string sceneName) => ManagerFactory.Get<SceneLoadManager>()?.LoadSceneAsync(sceneName);
}
