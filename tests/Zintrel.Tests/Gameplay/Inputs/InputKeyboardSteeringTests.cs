/*
 * Checks that keys and gamepad buttons steer the game, under both touch and on-screen controls. A
 * test builds a PlayerWorld, queues a press on its scripted input, runs frames so the press is
 * picked up, then reads the outcome from InputManager.GetMovementDirection and the count of game
 * starts. That read also settles the pending request, so its place in a test matters. The
 * constructor resets the shared singletons, and xUnit builds a new instance for each test case, so
 * no state carries over.
 */
using System.Numerics;
using ZT.Common;
using ZT.Platform.Input;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.Tests.Gameplay.Player;

namespace ZT.Tests.Gameplay.Inputs;

public class InputKeyboardSteeringTests
{
    public InputKeyboardSteeringTests() => PlayerWorld.ResetSingletons();

    /// <summary>
    /// Names outside the four, such as "none" in the wiring test, map to zero, which stands for no
    /// steering at all.
    /// </summary>
    private static Vector3 Direction(string name) => name switch
    {
        "up" => new Vector3(0, 0, 1), "down" => new Vector3(0, 0, -1),
        "left" => new Vector3(-1, 0, 0), "right" => new Vector3(1, 0, 0), _ => Vector3.Zero,
    };

    /// <summary>
    /// Key names are tried first, so a name found in both enums is pressed as a key. A name in
    /// neither makes Enum.Parse throw, so a misspelt row fails instead of pressing nothing.
    /// </summary>
    private static void Press(PlayerWorld s, string control)
    {
        if (Enum.TryParse<Key>(control, out var key)) s.Input.PressKey(key);
        else s.Input.PressButton(Enum.Parse<PadButton>(control));
    }

    [Theory]
    [InlineData("Up", "up")]
    [InlineData("W", "up")]
    [InlineData("DpadUp", "up")]
    [InlineData("Down", "down")]
    [InlineData("S", "down")]
    [InlineData("DpadDown", "down")]
    [InlineData("Left", "left")]
    [InlineData("A", "left")]
    [InlineData("DpadLeft", "left")]
    [InlineData("Right", "right")]
    [InlineData("D", "right")]
    [InlineData("DpadRight", "right")]
    public void With_touch_controls_a_steering_key_is_a_swipe_that_way(string control, string expected)
    {
        var s = new PlayerWorld(snake: false);
        s.Hub.OnGameStart();
        Press(s, control);
        s.Frames(3);
        Assert.Equal(Direction(expected), s.InputManager.GetMovementDirection());
    }

    [Fact]
    public void With_touch_controls_a_key_is_refused_as_a_reversal_and_ignored_while_paused_like_a_swipe()
    {
        var s = new PlayerWorld(snake: false);
        s.Hub.OnGameStart();
        Press(s, "Up");
        s.Frames(3);
        // The result is dropped on purpose: reading makes up the accepted direction. Without it
        // Down would merely replace a pending Up and be taken, as there would be no movement to
        // reverse.
        s.InputManager.GetMovementDirection();
        Press(s, "Down");
        s.Frames(3);
        Assert.Equal(Direction("up"), s.InputManager.GetMovementDirection());

        s.Hub.OnPause();
        // Left is a legal turn from up, so only the pause can explain its loss. The frames after
        // the resume show that the press is dropped, not kept for later.
        Press(s, "Left");
        s.Frames(3);
        s.Hub.OnResumeGame();
        s.Frames(3);
        Assert.Equal(Direction("up"), s.InputManager.GetMovementDirection());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_touch_controls_the_first_key_press_starts_the_run_and_steers_whichever_steps_first(bool inputFirst)
    {
        var s = new PlayerWorld(inputFirst: inputFirst);
        Press(s, "Right");
        // At 8 units per second and 60 frames per second, 16 frames make about 2.1 units. The
        // bound of 1.5 needs some 12 frames of movement, which leaves a few for the press to start
        // the run.
        s.Frames(16);
        Assert.Equal(1, s.GameStarts);
        // a right press goes to the head's right, which the camera shows as the right of the screen
        Assert.True(s.Head.Pose.Position.X > 1.5f, $"head at {s.Head.Pose.Position}");
        Assert.Equal(0f, s.Head.Pose.Position.Z, 1e-3f);
    }

    [Fact]
    public void With_touch_controls_a_key_press_does_not_start_the_run_under_the_game_over_panel()
    {
        var s = new PlayerWorld();
        // No game over is raised here, so the open panel by itself must hold the start back.
        s.GameOverPanel._panelRoot.SetActive(true);
        Press(s, "Up");
        s.Frames(5);
        Assert.Equal(0, s.GameStarts);
    }

    /// <summary>
    /// NoButtons leaves the button fields of s.Keys unset, and the key must still steer.
    /// DisabledButtons and UnderPausePanel do have buttons, but the press must come to nothing.
    /// </summary>
    public enum Wiring { Buttons, NoButtons, DisabledButtons, UnderPausePanel }

    [Theory]
    [InlineData(Wiring.Buttons, "left")]
    [InlineData(Wiring.NoButtons, "left")]
    [InlineData(Wiring.DisabledButtons, "none")]
    [InlineData(Wiring.UnderPausePanel, "none")]
    public void With_on_screen_controls_a_key_presses_the_matching_button(Wiring wiring, string expected)
    {
        var s = new PlayerWorld(GlobalConstants.ControlType.OnScreen, snake: false);
        var clicks = new List<string>();
        if (wiring != Wiring.NoButtons)
        {
            Button Make(string name, Action handler)
            {
                var b = new SceneObject(name).AddComponent<Button>();
                b.Object.SetParent(s.OnScreen);
                // The name is recorded before the handler runs, so clicks shows which button was
                // pressed apart from what the handler does.
                b.OnClick += () => { clicks.Add(name); handler(); };
                b.Interactable = wiring != Wiring.DisabledButtons;
                return b;
            }
            s.Keys._upButton = Make("up", s.OnScreenControls.OnClickUp);
            s.Keys._downButton = Make("down", s.OnScreenControls.OnClickDown);
            s.Keys._leftButton = Make("left", s.OnScreenControls.OnClickLeft);
            s.Keys._rightButton = Make("right", s.OnScreenControls.OnClickRight);
        }
        if (wiring == Wiring.UnderPausePanel) s.PausePanel._panelRoot.SetActive(true);

        Press(s, "A");
        s.Frames(3);
        Assert.Equal(Direction(expected), s.InputManager.GetMovementDirection());
        // No test step raises OnGameStart, so the single start must come from the key press
        // itself.
        Assert.Equal(expected == "none" ? 0 : 1, s.GameStarts);
        // Without buttons the list stays empty although the head is steered, so that case must get
        // its direction without a click.
        if (wiring == Wiring.Buttons) Assert.Equal(new[] { "left" }, clicks);
        else Assert.Empty(clicks);
    }

    [Fact]
    public void With_on_screen_controls_a_key_does_not_make_a_swipe()
    {
        var s = new PlayerWorld(GlobalConstants.ControlType.OnScreen, snake: false);
        // The run is started first, so a zero direction cannot be put down to a game that is not
        // yet running.
        s.Hub.OnGameStart();
        s.OnScreen.SetActive(false); // no buttons to press: nothing else may steer
        Press(s, "Up");
        s.Frames(3);
        Assert.Equal(Vector3.Zero, s.InputManager.GetMovementDirection());
    }
}
