/*
 * Passes each arrow press to InputManager as a direction request, raising the game-start event
 * first if this instance has not yet done so. KeyboardSteering calls the same click methods when
 * it holds no button for a direction.
 */
using ZT.Common;
using ZT.Platform.Diagnostics;
using ZT.Platform.Objects;

namespace ZT.Gameplay.Inputs;

/// <summary>The four on-screen arrow buttons; the first press of any of them starts the run.</summary>
public sealed class OnScreenControls : Component
{
    private InputManager _inputManager;
    private bool _gameStarted;

    protected override void OnCreated()
    {
        _inputManager = ManagerFactory.Get<InputManager>();
        // Read only at creation, so this class does not react to a later change of control type.
        Object.SetActive(Settings.GetInstance().GetSettings().GetControls() == GlobalConstants.ControlType.OnScreen);
    }

    public void OnClickUp()
    {
        // Comes before the move because InputManager clears inverted controls on game start, and
        // the move request copies that flag.
        InvokeGameStarted();
        Log.Message("OnClickUp".ToBrown());
        _inputManager.MoveUp();
    }

    public void OnClickDown()
    {
        InvokeGameStarted();
        Log.Message("OnClickDown".ToBrown());
        _inputManager.MoveDown();
    }

    public void OnClickLeft()
    {
        InvokeGameStarted();
        Log.Message("OnClickLeft".ToBrown());
        _inputManager.MoveLeft();
    }

    public void OnClickRight()
    {
        InvokeGameStarted();
        Log.Message("OnClickRight".ToBrown());
        _inputManager.MoveRight();
    }

    private void InvokeGameStarted()
    {
        if (_gameStarted) return;
        // Set before the event goes out, so a press made from within a handler cannot start the
        // run twice.
        _gameStarted = true;
        EventManager.GetInstance().OnGameStart();
    }
}
