using ZT.Common;
using ZT.Platform.Input;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.UI.Common;

namespace ZT.UI;

/// <summary>P and the gamepad's Start act as Esc does (the back action: pause during a run, resume on the pause panel); losing the window's focus mid-run presses the pause button.</summary>
/// <remarks>
/// A lost focus pauses a moving run exactly once: not again while paused, nor when Esc, P or the pause button
/// paused it in the same frame. Lost just as the run resumed, while the pause panel still slides out and the
/// button cannot open it, the pause is kept and made as soon as the button can.
/// </remarks>
public sealed class PauseShortcuts : Component
{
    internal Button _pauseButton;

    private bool _running;
    private bool _paused;
    private bool _pauseOwed;

    /// <summary>True from a pause of the run until its resume.</summary>
    public bool IsPaused => _paused;

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onGameStart += OnRunMoving;
        hub.onRevive += OnRunMoving;
        hub.onGameOver += OnRunOver;
        hub.onPause += OnPause;
        hub.onResume += OnResume;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onGameStart -= OnRunMoving;
        hub.onRevive -= OnRunMoving;
        hub.onGameOver -= OnRunOver;
        hub.onPause -= OnPause;
        hub.onResume -= OnResume;
    }

    protected override void OnFrame()
    {
        var input = GameInput.State;
        // Esc itself is read by the widget system; these go through the same back action so all three agree
        if (DesktopSettings.Current.Pressed(input, DesktopSettings.Action.Pause) || input.GetButtonDown(PadButton.Start)) Runtime.UI.PressBack();
        // a player who looks away comes back to a paused run, not a lost one; before the first move there is nothing to lose
        if (input.FocusLost && _running && !_paused) _pauseOwed = true;
        if (!_pauseOwed) return;
        if (!_running || _paused || _pauseButton == null) _pauseOwed = false;
        else if (!PausePanelStillClosing() && _pauseButton.Press()) _pauseOwed = false;
    }

    // the pause button refuses to open a panel on its way out (a press there would only click)
    private static bool PausePanelStillClosing() => UIFactory.Get<GameplayPauseUIPanel>() is { } panel && panel.IsOpen();

    private void OnRunMoving() => _running = true;

    private void OnRunOver()
    {
        _running = false;
        _pauseOwed = false;
    }

    private void OnPause() => _paused = true;

    private void OnResume() => _paused = false;
}
