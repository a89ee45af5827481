/*
 * Plays real runs with scripted fingers and keys to check which touches turn the snake and which
 * are taken by the pause button or pause panel. Each test brings the snake to a known heading with
 * MoveThisWay, performs a gesture, and compares the result of Heading, which measures the head's
 * actual movement instead of reading input state. Widgets are touched at their on-screen centres,
 * so the same gesture works at other window sizes. Reading the heading itself advances the game
 * three frames.
 */
using System.Numerics;
using ZT.Platform.Input;
using ZT.Platform.UI;
using ZT.UI;

namespace ZT.Tests.Runs;

/// <summary>Which finger movements of a real run steer the snake, and which belong to the widgets they touched.</summary>
public class SwipesAndWidgetsRunTests
{
    private static GameplayRun NewRun(string window = null)
    {
        var run = window == null ? new GameplayRun() : new GameplayRun("--window", window);
        // Click returns false when the button is not there, so a run without the prompt simply
        // carries on.
        if (run.Game.Click("NotNowButton")) run.Game.Step(3);
        return run;
    }

    /// <summary>
    /// Y points up, and any name other than the first three means right.
    /// </summary>
    private static Vector2 Screen(string way) => way switch
    {
        "up" => new Vector2(0, 1), "down" => new Vector2(0, -1), "left" => new Vector2(-1, 0), _ => new Vector2(1, 0),
    };

    /// <summary>Where the head went over the last frames, in its own frame, as a screen direction.</summary>
    private static string Heading(GameplayRun run)
    {
        var head = run.Head.Pose;
        // Position and rotation are copied before the step because the pose is read again
        // afterwards. The inverse rotation turns the movement into the head's own axes: mostly +Z
        // is up, mostly -X is left.
        var before = head.Position;
        var rotation = head.Rotation;
        run.Game.Step(3);
        var local = System.Numerics.Vector3.Transform(head.Position - before, Quaternion.Inverse(rotation));
        // A head at rest would otherwise fall through both comparisons and be reported as right.
        Assert.True(MathF.Abs(local.X) + MathF.Abs(local.Z) > 1e-3f, "the head does not move");
        if (MathF.Abs(local.Z) > MathF.Abs(local.X)) return local.Z > 0 ? "up" : "down";
        return local.X < 0 ? "left" : "right";
    }

    /// <summary>A run moving the given way: started going up, then turned without ever asking for a reversal.</summary>
    private static void MoveThisWay(GameplayRun run, string way)
    {
        run.StartMoving(Screen("up"));
        // Going straight from up to down would be a reversal, so down is reached by way of left.
        // Left and right need just one swipe.
        if (way == "down") run.Swipe(Screen("left"));
        if (way != "up") run.Swipe(Screen(way));
        run.Game.RunSeconds(0.2f);
        Assert.Equal(way, Heading(run));
    }

    /// <summary>
    /// Takes the first active object of that name and throws if there is none, so the widget must
    /// be showing when this is called.
    /// </summary>
    private static Vector2 Centre(GameplayRun run, string name) =>
        run.Game.Runtime.Objects.First(o => o.Name == name && o.ActiveInHierarchy).GetComponent<UIRect>().GetScreenRect(run.Game.ScreenSize).Center;

    /// <summary>A finger down and, a frame later, up at one spot, as the headless host's scripted touches and a mouse click come.</summary>
    private static void TapAt(GameplayRun run, Vector2 at)
    {
        run.Game.Script.Tap(at);
        run.Game.Step(2);
    }

    [Theory]
    [InlineData("up", null)]
    [InlineData("down", null)]
    [InlineData("left", null)]
    [InlineData("right", null)]
    [InlineData("up", "640x480")]
    [InlineData("down", "480x900")]
    public void Tapping_pause_and_then_resume_leaves_the_heading_as_it_was(string way, string window)
    {
        using var run = NewRun(window);
        MoveThisWay(run, way);

        // The taps are finger touches on the screen, so one wrongly taken as a swipe would show up
        // as a changed heading.
        TapAt(run, Centre(run, "PauseButton"));
        Assert.True(run.Game.RunUntil(() => run.Game.FindButton("ResumeButton")?.IsInteractableInHierarchy == true, 2f), "the pause panel did not open");
        TapAt(run, Centre(run, "ResumeButton"));
        // Asks whether the panel still takes input, which must have ended within the two frames of
        // the tap.
        Assert.False(run.Game.Find<GameplayPauseUIPanel>()._panelCanvasGroup.Interactable, "Resume did not resume");
        run.Game.RunSeconds(0.2f);

        Assert.Equal(way, Heading(run));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void A_finger_held_on_the_pause_panel_through_a_resume_by_key_does_not_steer_when_lifted(Key key)
    {
        using var run = NewRun();
        MoveThisWay(run, "up");
        run.Game.Script.PressKey(key);
        Assert.True(run.Game.RunUntil(() => run.Game.FindButton("ResumeButton")?.IsInteractableInHierarchy == true, 2f));

        // down on the paused world's backdrop, left of the panel's body
        var script = run.Game.Script;
        // A tenth of the way across and half way up the screen.
        var from = run.Game.ScreenSize * new Vector2(0.1f, 0.5f);
        // Eight entries are queued for the eight frames stepped below: finger down, held, held
        // with the key down, held with the key up, three more held, then lifted 300 to the left.
        // The key resumes the game in the middle of the touch, so a lift counted as a swipe would
        // turn the snake left.
        script.Enqueue(s => s.AddTouch(new Touch { Phase = TouchPhase.Began, Position = from }));
        var held = new Touch { Phase = TouchPhase.Stationary, Position = from };
        script.Enqueue(s => s.AddTouch(held));
        script.Enqueue(s => { s.AddTouch(held); s.SetKey(key, true); });
        script.Enqueue(s => { s.AddTouch(held); s.SetKey(key, false); });
        for (int i = 0; i < 3; i++) script.Enqueue(s => s.AddTouch(held));
        script.Enqueue(s => s.AddTouch(new Touch { Phase = TouchPhase.Ended, Position = from + new Vector2(-300, 0) }));
        run.Game.Step(8);
        Assert.False(run.Game.Find<GameplayPauseUIPanel>()._panelCanvasGroup.Interactable, "the key did not resume");

        Assert.Equal("up", Heading(run));
    }

    [Theory]
    [InlineData("left")]
    [InlineData("right")]
    [InlineData("down")]
    public void A_swipe_that_starts_on_the_score_display_steers(string way)
    {
        using var run = NewRun();
        // Picks a starting heading from which the swipe is a turn and not a reversal: left before
        // down, up before left or right.
        MoveThisWay(run, way == "down" ? "left" : "up");
        var from = Centre(run, "ScoreText");
        // States the premise: no widget claims a touch at this spot. If one did, the swipe would
        // not be testing a plain display.
        Assert.Null(run.Game.Runtime.UI.HitTestScreen(from).Widget);

        run.Game.Swipe(from, from + Screen(way) * 250f);
        run.Game.Step(4);

        Assert.Equal(way, Heading(run));
    }

    [Theory]
    [InlineData("left")]
    [InlineData("right")]
    public void A_finger_that_presses_the_pause_button_and_slides_off_it_does_not_steer(string way)
    {
        using var run = NewRun();
        MoveThisWay(run, "up");
        // For left, the finger lifts at (-400, -200) from here. The sideways part is the larger,
        // so if the movement did count as a swipe, the snake would leave its upward heading.
        var from = Centre(run, "PauseButton");

        // slid off the button before letting go: no click, so no pause, and no swipe either
        run.Game.Swipe(from, from + Screen(way) * 400f + new Vector2(0, -200));
        run.Game.Step(4);

        // Checks both outcomes, as the touch could wrongly act as a click or as a swipe.
        Assert.False(run.Game.Find<GameplayPauseUIPanel>().IsOpen());
        Assert.Equal("up", Heading(run));
    }

    [Theory]
    [InlineData(Key.Left, "left")]
    [InlineData(Key.D, "right")]
    public void Steering_keys_still_turn_the_snake_after_a_pause_and_resume_by_taps(Key key, string way)
    {
        using var run = NewRun();
        MoveThisWay(run, "up");
        TapAt(run, Centre(run, "PauseButton"));
        Assert.True(run.Game.RunUntil(() => run.Game.FindButton("ResumeButton")?.IsInteractableInHierarchy == true, 2f));
        TapAt(run, Centre(run, "ResumeButton"));
        // Waits for the panel to close fully, so the key press reaches a run that has resumed.
        Assert.True(run.Game.RunUntil(() => !run.Game.Find<GameplayPauseUIPanel>().IsOpen(), 1f));

        // The snake is heading up, so either key asks for a quarter turn, which is never refused
        // as a reversal.
        run.Game.Script.PressKey(key);
        run.Game.Step(4);

        Assert.Equal(way, Heading(run));
    }
}
