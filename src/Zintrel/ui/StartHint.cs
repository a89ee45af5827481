using ZT.Common;
using ZT.Platform.Objects;
using ZT.Platform.UI;

namespace ZT.UI;

/// <summary>Says how to start with the controls chosen in the settings, until the run starts.</summary>
public sealed class StartHint : Component
{
    internal const string SWIPE_TEXT = "Swipe, or press the arrow keys or WASD, to start";
    internal const string BUTTONS_TEXT = "Press one of the arrow buttons (or the arrow keys or WASD) to start";

    protected override void OnCreated()
    {
        var label = GetComponent<TextLabel>();
        if (label == null) return;
        label.Text = Settings.GetInstance().GetSettings().GetControls() == GlobalConstants.ControlType.OnScreen ? BUTTONS_TEXT : SWIPE_TEXT;
    }

    protected override void OnActivated() => EventManager.GetInstance().onGameStart += OnGameStart;

    protected override void OnDeactivated() => EventManager.GetInstance().onGameStart -= OnGameStart;

    // once a run has started the hint is done for this scene: a revive or resume does not bring it back
    private void OnGameStart() => Object.SetActive(false);
}
