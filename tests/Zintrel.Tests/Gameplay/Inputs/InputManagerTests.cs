/*
 * Checks how InputManager turns swipes and Move calls into a movement direction. A request stays
 * pending until GetMovementDirection settles it against the direction accepted before: reversals
 * are refused, turns are taken and inverted controls mirror the result. Reading therefore changes
 * state, and several tests read once just to fix the current movement before they ask for the
 * next. Swipes need frames to pass through the scripted input, while Move calls are recorded at
 * once. Pause, game over, inversion and scene loads are raised through the event hub.
 */
using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Inputs;
using ZT.Platform.Objects;
using ZT.Tests.Gameplay.Player;

namespace ZT.Tests.Gameplay.Inputs;

public class InputManagerTests
{
    /// <summary>
    /// The screen's up is +Z and its right is +X; Y stays zero.
    /// </summary>
    private static readonly Vector3 Up = new(0, 0, 1), Down = new(0, 0, -1), Left = new(-1, 0, 0), Right = new(1, 0, 0);
    private static readonly Vector2 From = new(900, 500);

    public InputManagerTests() => PlayerWorld.ResetSingletons();

    /// <summary>
    /// Starts the run because swipes are ignored before it, and leaves the snake out so that the
    /// tests do the reading of the direction.
    /// </summary>
    private static PlayerWorld Started(GlobalConstants.ControlType controls = GlobalConstants.ControlType.Touch)
    {
        var s = new PlayerWorld(controls, snake: false);
        s.Hub.OnGameStart();
        return s;
    }

    private static void Request(InputManager input, string direction)
    {
        switch (direction)
        {
            case "up": input.MoveUp(); break;
            case "down": input.MoveDown(); break;
            case "left": input.MoveLeft(); break;
            case "right": input.MoveRight(); break;
        }
    }

    private static Vector3 Direction(string name) => name switch
    {
        "up" => Up, "down" => Down, "left" => Left, "right" => Right, _ => Vector3.Zero,
    };

    /// <summary>
    /// Runs four frames so that the whole scripted gesture has been played before the caller reads
    /// the direction.
    /// </summary>
    private static void Swipe(PlayerWorld s, Vector2 by)
    {
        s.Input.Swipe(From, From + by);
        s.Frames(4);
    }

    [Theory]
    [InlineData(30f, 95f, "up")]
    [InlineData(-30f, 95f, "up")]
    [InlineData(20f, -300f, "down")]
    [InlineData(-300f, 299f, "left")]
    [InlineData(300f, -299f, "right")]
    [InlineData(100f, 100f, "left")] // exactly diagonal: the earlier request stands
    [InlineData(-100f, -100f, "left")]
    [InlineData(0f, 0f, "left")] // a tap
    public void A_swipe_requests_the_screen_direction_it_agrees_with_most(float dx, float dy, string expected)
    {
        var s = Started();
        // Left is left unread, so it is pending and not yet accepted. That lets the (300, -299)
        // row come out as right without counting as a reversal, and a swipe that yields no
        // direction shows up as left.
        s.InputManager.MoveLeft();
        // The larger part of the movement decides: (20, -300) has 300 downward against 20 to the
        // right, so it means down. At (100, 100) the two parts tie and no new request is made.
        Swipe(s, new Vector2(dx, dy));
        Assert.Equal(Direction(expected), s.InputManager.GetMovementDirection());
    }

    [Theory]
    [InlineData("up", "down", "up")]
    [InlineData("down", "up", "down")]
    [InlineData("left", "right", "left")]
    [InlineData("right", "left", "right")]
    [InlineData("up", "left", "left")]
    [InlineData("left", "up", "up")]
    [InlineData("left", "left", "left")]
    public void A_straight_reversal_is_refused_and_a_turn_is_taken(string moving, string request, string expected)
    {
        var s = Started();
        Request(s.InputManager, moving);
        // This first read accepts the moving direction; the reversal rule has nothing to compare
        // with before it.
        Assert.Equal(Direction(moving), s.InputManager.GetMovementDirection());
        Request(s.InputManager, request);
        // the pending request is settled again every frame without further effect
        for (int i = 0; i < 3; i++) Assert.Equal(Direction(expected), s.InputManager.GetMovementDirection());
    }

    [Fact]
    public void With_no_request_yet_the_direction_is_zero()
    {
        var s = Started();
        Assert.Equal(Vector3.Zero, s.InputManager.GetMovementDirection());
    }

    [Fact]
    public void During_inverted_controls_a_turn_to_up_while_moving_sideways_goes_down()
    {
        var s = Started();
        s.InputManager.MoveRight();
        s.InputManager.GetMovementDirection();
        s.Hub.OnInvertControls(true);
        s.InputManager.MoveUp();
        // Up is a legal turn from right, so it is taken and then mirrored to down.
        Assert.Equal(Down, s.InputManager.GetMovementDirection());
    }

    [Fact]
    public void When_the_controls_invert_the_head_keeps_its_direction_until_the_next_tap()
    {
        var s = Started();
        s.InputManager.MoveRight();
        s.InputManager.GetMovementDirection();
        s.Hub.OnInvertControls(true);
        // Announcing the inversion does not by itself turn the head, since nothing has been
        // requested after it.
        Assert.Equal(Right, s.InputManager.GetMovementDirection());
        // A tap has no length and so names no direction, yet it makes the standing right request
        // be settled again, now mirrored to left.
        s.Input.Tap(From);
        s.Frames(3);
        Assert.Equal(Left, s.InputManager.GetMovementDirection());
    }

    [Fact]
    public void A_refused_reversal_recorded_under_inverted_controls_still_flips_the_visible_direction()
    {
        var s = Started();
        s.InputManager.MoveRight();
        s.InputManager.GetMovementDirection();
        s.Hub.OnInvertControls(true);
        // The head moves right, so a left swipe is a reversal. A mere tap leads to the same left
        // in the test before this one: what shows is the mirrored right, not an accepted swipe.
        Swipe(s, new Vector2(-300, 0));
        Assert.Equal(Left, s.InputManager.GetMovementDirection());
    }

    [Fact]
    public void The_first_direction_is_handed_out_as_requested_even_under_inverted_controls()
    {
        var s = Started();
        s.Hub.OnInvertControls(true);
        s.InputManager.MoveRight();
        Assert.Equal(Right, s.InputManager.GetMovementDirection());
        // The same request gives two answers. The first read has no earlier direction and hands
        // out right unchanged; the second settles it again and applies the inversion.
        Assert.Equal(Left, s.InputManager.GetMovementDirection());
    }

    [Fact]
    public void The_start_of_a_run_clears_the_inverted_state()
    {
        var s = new PlayerWorld(snake: false);
        s.Hub.OnInvertControls(true);
        var announced = new List<bool>();
        // Subscribed after the inversion was raised, so the list holds just what the start
        // announces: a single false.
        s.Hub.onInvertControls += announced.Add;
        s.Hub.OnGameStart();
        s.InputManager.MoveRight();
        s.InputManager.GetMovementDirection();
        // Moving right and asking for up is the case that comes out as down under inverted
        // controls, so getting up proves the inversion is gone.
        s.InputManager.MoveUp();
        Assert.Equal(Up, s.InputManager.GetMovementDirection());
        Assert.Equal(new[] { false }, announced);
    }

    [Fact]
    public void A_scene_load_forgets_the_accepted_direction_so_the_next_request_is_taken_as_it_is()
    {
        var s = Started();
        s.InputManager.MoveRight();
        s.InputManager.GetMovementDirection();
        // Right has been accepted by now, so without the reset the left request below would be
        // refused as a reversal.
        s.Hub.OnSceneLoaded(s.World.Runtime.Scenes.ActiveScene);
        s.InputManager.MoveLeft();
        Assert.Equal(Left, s.InputManager.GetMovementDirection());
    }

    /// <summary>
    /// Each row lists the hub events in the order they are raised, and whether a swipe after the
    /// last one is still read. The empty row stands for a world where no run has started.
    /// </summary>
    public static TheoryData<string[], bool> Lifecycles => new()
    {
        { new string[0], false },
        { new[] { "start" }, true },
        { new[] { "start", "pause" }, false },
        { new[] { "start", "pause", "resume" }, true },
        { new[] { "start", "over" }, false },
        { new[] { "start", "over", "revive" }, true },
    };

    [Theory]
    [MemberData(nameof(Lifecycles))]
    public void Swipes_are_read_only_while_the_run_goes_on(string[] events, bool read)
    {
        var s = new PlayerWorld(snake: false);
        foreach (var e in events)
        {
            switch (e)
            {
                case "start": s.Hub.OnGameStart(); break;
                case "pause": s.Hub.OnPause(); break;
                case "resume": s.Hub.OnResumeGame(); break;
                case "over": s.Hub.OnGameOver(); break;
                case "revive": s.Hub.OnRevive(); break;
            }
        }
        Swipe(s, new Vector2(0, 300));
        Assert.Equal(read ? Up : Vector3.Zero, s.InputManager.GetMovementDirection());
    }

    [Fact]
    public void Button_requests_are_recorded_at_any_time()
    {
        var s = new PlayerWorld(snake: false);
        s.Hub.OnPause();
        // The run is not started and the game is paused, both of which stop swipes, yet the
        // request is kept and handed out after the resume.
        s.InputManager.MoveDown();
        s.Hub.OnResumeGame();
        Assert.Equal(Down, s.InputManager.GetMovementDirection());
    }

    [Fact]
    public void With_on_screen_controls_chosen_swipes_are_never_read()
    {
        // The run is started, so the choice of controls is what keeps the swipe out.
        var s = Started(GlobalConstants.ControlType.OnScreen);
        Swipe(s, new Vector2(0, 300));
        Assert.Equal(Vector3.Zero, s.InputManager.GetMovementDirection());
    }

    [Fact]
    public void Outside_the_gameplay_scene_swipes_are_not_read()
    {
        // Built from a bare TestWorld holding just an InputManager, so the input source has to be
        // attached by hand. The start is still raised, which leaves the scene as the reason for
        // the zero.
        var w = new TestWorld(_ => new SceneObject("Input").AddComponent<InputManager>());
        var input = w.Runtime.FindFirst<InputManager>();
        var script = new ZT.Platform.Hosting.ScriptedInput();
        w.Runtime.InputSource = script;
        EventManager.GetInstance().OnGameStart();
        script.Swipe(From, From + new Vector2(0, 300));
        w.Frames(4);
        Assert.Equal(Vector3.Zero, input.GetMovementDirection());
    }

    [Fact]
    public void Only_the_first_touch_makes_a_swipe_and_a_cancelled_touch_makes_none()
    {
        var s = Started();
        s.InputManager.MoveLeft();
        s.Input.Enqueue(st => st.AddTouch(new() { FingerId = 0, Phase = ZT.Platform.Input.TouchPhase.Began, Position = From }));
        // The cancelled touch has moved 300 up; had it counted as a finished swipe, the direction
        // would be up and not the pending left.
        s.Input.Enqueue(st => st.AddTouch(new() { FingerId = 0, Phase = ZT.Platform.Input.TouchPhase.Canceled, Position = From + new Vector2(0, 300) }));
        // Two touches arrive together. The one that ends 300 lower comes second in the list, so it
        // must not produce a down request.
        s.Input.Enqueue(st =>
        {
            st.AddTouch(new() { FingerId = 1, Phase = ZT.Platform.Input.TouchPhase.Moved, Position = From });
            st.AddTouch(new() { FingerId = 2, Phase = ZT.Platform.Input.TouchPhase.Ended, Position = From + new Vector2(0, -300) });
        });
        s.Frames(4);
        Assert.Equal(Left, s.InputManager.GetMovementDirection());
    }
}
