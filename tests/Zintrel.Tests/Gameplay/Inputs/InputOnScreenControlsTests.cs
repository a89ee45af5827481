/*
 * Checks the on-screen direction buttons by calling their click handlers directly, without a real
 * button press. A handler logs its name, starts the run if it has not begun, and passes its
 * direction to InputManager, from which the tests read it back. The chosen control type decides
 * whether the buttons are shown. The log settings are static, so the test that captures lines must
 * restore them.
 */
using System.Numerics;
using ZT.Common;
using ZT.Platform.Diagnostics;
using ZT.Tests.Gameplay.Player;

namespace ZT.Tests.Gameplay.Inputs;

public class InputOnScreenControlsTests
{
    public InputOnScreenControlsTests() => PlayerWorld.ResetSingletons();

    [Theory]
    [InlineData(GlobalConstants.ControlType.Touch, false)]
    [InlineData(GlobalConstants.ControlType.OnScreen, true)]
    public void The_buttons_are_there_only_when_on_screen_controls_are_chosen(GlobalConstants.ControlType controls, bool shown)
    {
        var s = new PlayerWorld(controls, snake: false);
        Assert.Equal(shown, s.OnScreen.ActiveSelf);
    }

    [Theory]
    [InlineData("up", "OnClickUp", 0f, 1f)]
    [InlineData("down", "OnClickDown", 0f, -1f)]
    [InlineData("left", "OnClickLeft", -1f, 0f)]
    [InlineData("right", "OnClickRight", 1f, 0f)]
    public void A_press_logs_its_name_in_brown_and_requests_its_direction(string button, string text, float x, float z)
    {
        var s = new PlayerWorld(GlobalConstants.ControlType.OnScreen, snake: false);
        var lines = new List<string>();
        // Log is shared by the whole process, so the old setting is kept for the finally block;
        // otherwise a failing handler would leave later tests with a changed log.
        bool wasEnabled = Log.Enabled;
        Log.Enabled = true;
        // The lock keeps the list intact if lines come in from more than one thread.
        Log.SetSink(line => { lock (lines) lines.Add(line); });
        try
        {
            switch (button)
            {
                case "up": s.OnScreenControls.OnClickUp(); break;
                case "down": s.OnScreenControls.OnClickDown(); break;
                case "left": s.OnScreenControls.OnClickLeft(); break;
                case "right": s.OnScreenControls.OnClickRight(); break;
            }
        }
        finally
        {
            Log.SetSink(line => Console.Error.WriteLine(line));
            Log.Enabled = wasEnabled;
        }
        // Matches just the end of the line, so whatever the logger puts in front of the coloured
        // text does not matter.
        Assert.Contains(lines, l => l.EndsWith("<color=#a52a2aff>" + text + "</color>"));
        Assert.Equal(new Vector3(x, 0, z), s.InputManager.GetMovementDirection());
    }

    [Fact]
    public void Only_the_first_press_starts_the_run_and_it_starts_it_before_taking_the_direction()
    {
        var s = new PlayerWorld(GlobalConstants.ControlType.OnScreen, snake: false);
        // left over from an earlier run: the start clears it before the press is recorded
        s.Hub.OnInvertControls(true);
        s.OnScreenControls.OnClickRight();
        Assert.Equal(1, s.GameStarts);
        Assert.Equal(new Vector3(1, 0, 0), s.InputManager.GetMovementDirection());
        // The second read matters: under a surviving inversion the first direction would still
        // come out as right, and the mirroring to left would show here.
        Assert.Equal(new Vector3(1, 0, 0), s.InputManager.GetMovementDirection());

        s.OnScreenControls.OnClickUp();
        s.OnScreenControls.OnClickLeft();
        Assert.Equal(1, s.GameStarts);
    }

    [Fact]
    public void With_on_screen_controls_a_touch_outside_the_buttons_never_starts_the_head()
    {
        var s = new PlayerWorld(GlobalConstants.ControlType.OnScreen);
        s.Input.Tap(new Vector2(960, 540));
        s.Frames(5);
        Assert.Equal(0, s.GameStarts);
        // Shows that the same head can move, so the lack of a start above is down to the tap.
        // Fifteen frames at 8 units per second give about 2 units, above the bound of 1.5.
        s.OnScreenControls.OnClickUp();
        s.Frames(15);
        Assert.True(s.Head.Pose.Position.Z > 1.5f);
    }
}
