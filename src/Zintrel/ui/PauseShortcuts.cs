using ZT.Common;
using ZT.Platform.Input;
using ZT.Platform.Objects;
using ZT.Platform.UI;

namespace ZT.UI;

/// <summary>P and the gamepad's Start act as Esc does (the back action: pause during a run, resume on the pause panel); losing the window's focus mid-run presses the pause button.</summary>
public sealed class PauseShortcuts : Component
{
    internal Button _pauseButton;

    private bool _running;

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onGameStart += OnRunMoving;
        hub.onRevive += OnRunMoving;
        hub.onGameOver += OnRunOver;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onGameStart -= OnRunMoving;
        hub.onRevive -= OnRunMoving;
        hub.onGameOver -= OnRunOver;
    }

    protected override void OnFrame()
    {
        var input = GameInput.State;
        // Esc itself is read by the widget system; these go through the same back action so all three agree
        if (input.GetKeyDown(Key.P) || input.GetButtonDown(PadButton.Start)) Runtime.UI.PressBack();
        // a player who looks away comes back to a paused run, not a lost one; before the first move there is nothing to lose
        else if (input.FocusLost && _running && _pauseButton != null) _pauseButton.Press();
    }

    private void OnRunMoving() => _running = true;

    private void OnRunOver() => _running = false;
}
