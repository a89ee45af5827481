using System.Numerics;
using ZT.Common;
using ZT.Platform.Input;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.UI;
using ZT.UI.Common;

namespace ZT.Gameplay.Inputs;

/// <summary>Arrow keys, the player's steering keys (WASD unless rebound) and the d-pad steer as a finger would: a swipe with touch controls, a button press with on-screen ones.</summary>
public sealed class KeyboardSteering : Component
{
    private const float SWIPE_LENGTH = 200f;

    internal Button _upButton;
    internal Button _downButton;
    internal Button _leftButton;
    internal Button _rightButton;

    private InputManager _inputManager;
    private Vector2 _pendingSwipe;

    /// <summary>The screen direction a steering key or d-pad press asks for this frame, or zero.</summary>
    public static Vector2 PressedDirection(InputState input)
    {
        var keys = DesktopSettings.Current;
        if (input.GetKeyDown(Key.Up) || keys.Pressed(input, DesktopSettings.Action.Up) || input.GetButtonDown(PadButton.DpadUp)) return new Vector2(0f, 1f);
        if (input.GetKeyDown(Key.Down) || keys.Pressed(input, DesktopSettings.Action.Down) || input.GetButtonDown(PadButton.DpadDown)) return new Vector2(0f, -1f);
        if (input.GetKeyDown(Key.Left) || keys.Pressed(input, DesktopSettings.Action.Left) || input.GetButtonDown(PadButton.DpadLeft)) return new Vector2(-1f, 0f);
        if (input.GetKeyDown(Key.Right) || keys.Pressed(input, DesktopSettings.Action.Right) || input.GetButtonDown(PadButton.DpadRight)) return new Vector2(1f, 0f);
        return Vector2.Zero;
    }

    protected override void OnCreated() => _inputManager = GetComponent<InputManager>() ?? ManagerFactory.Get<InputManager>();

    protected override void OnFrame()
    {
        // a press that came before the run started gets one more frame, as a finger's swipe ends after the touch that started it
        var pending = _pendingSwipe;
        _pendingSwipe = Vector2.Zero;
        if (pending != Vector2.Zero) Swipe(pending);

        var direction = PressedDirection(GameInput.State);
        if (direction == Vector2.Zero) return;
        if (Settings.GetInstance().GetSettings().GetControls() == GlobalConstants.ControlType.OnScreen) PressButton(direction);
        else if (!Swipe(direction)) _pendingSwipe = direction;
    }

    private bool Swipe(Vector2 direction)
    {
        var centre = GameInput.State.ScreenSize * 0.5f;
        return _inputManager.ReadSwipe(centre, centre + direction * SWIPE_LENGTH);
    }

    private void PressButton(Vector2 direction)
    {
        // a finger cannot reach the buttons under the pause or game-over panel, and arrows there move the panel's focus
        if (IsOpen(ManagerFactory.Get<GameplayPauseUIPanel>()) || IsOpen(ManagerFactory.Get<GameOverUIPanel>())) return;
        var button = direction.Y > 0f ? _upButton : direction.Y < 0f ? _downButton : direction.X < 0f ? _leftButton : _rightButton;
        if (button != null)
        {
            button.Press();
            return;
        }
        // no buttons handed over: go straight to what they would call
        var controls = ManagerFactory.Get<OnScreenControls>();
        if (controls == null) return;
        if (direction.Y > 0f) controls.OnClickUp();
        else if (direction.Y < 0f) controls.OnClickDown();
        else if (direction.X < 0f) controls.OnClickLeft();
        else controls.OnClickRight();
    }

    private static bool IsOpen(PanelBase panel) => panel != null && panel.IsOpen();
}
