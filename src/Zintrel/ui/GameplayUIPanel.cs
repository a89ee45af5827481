using ZT.Analytics;
using ZT.Common;
using ZT.Platform.UI;
using ZT.UI.Common;

namespace ZT.UI;

/// <summary>The in-game display: the run's score and the pause button.</summary>
public sealed class GameplayUIPanel : PanelBase
{
    internal TextLabel _scoreText;

    internal Button _pauseButton;

    public Button PauseButton => _pauseButton;

    /// <summary>Shows the score, already formatted by the score manager.</summary>
    public void SetScore(string score)
    {
        if (_scoreText != null) _scoreText.Text = score;
    }

    public void OnClickPause()
    {
        PlayTouchSound();
        var pausePanel = UIFactory.Get<GameplayPauseUIPanel>();
        // still sliding out after a resume: the stack would hide this display and leave the closing panel closed
        if (pausePanel == null || pausePanel.IsOpen()) return;
        // opening the pause panel is what pauses the run
        PanelStacker.AddPanel(pausePanel);
        // Esc, P, the gamepad's Start and a lost focus all press this button, so each pause is logged once
        ManagerFactory.Get<FirebaseManager>()?.LogFirebaseEvent(GlobalConstants.Pause);
    }
}
