/*
 * Checks the snake's head: its speed, crashes, start of the run, movement on the planet, and its
 * behaviour through pause, death and scene change. The tests act through food, colliders, taps,
 * Move requests or hub events, run frames, and then look at the head's pose, its rigid body and
 * the counts of starts and game overs. Worlds built without a planet keep the head in place for
 * speed and collision tests; movement tests use the planet. The step order of head and input can
 * matter, so PlayerWorld lets a test choose it.
 */
using System.Numerics;
using ZT.Common;
using ZT.Platform.Objects;
using ZT.Platform.Physics;

namespace ZT.Tests.Gameplay.Player;

public class PlayerControllerTests
{
    private static readonly Vector2 Centre = new(960, 540);

    public PlayerControllerTests() => PlayerWorld.ResetSingletons();

    /// <summary>
    /// Speed starts at 8 and gains 0.5 on every third food. After 83 foods there were 27 steps,
    /// giving 21.5, and the 84th brings 22. With a limit of 22.2, a speed of 22 is still below it,
    /// so one more step leads to 22.5.
    /// </summary>
    [Theory]
    [InlineData(22f, 0, 8f)]
    [InlineData(22f, 2, 8f)]
    [InlineData(22f, 3, 8.5f)]
    [InlineData(22f, 5, 8.5f)]
    [InlineData(22f, 6, 9f)]
    [InlineData(22f, 83, 21.5f)]
    [InlineData(22f, 84, 22f)]
    [InlineData(22f, 300, 22f)]
    [InlineData(22.2f, 300, 22.5f)] // the last step of 0.5 is not cut at the top speed
    public void The_speed_rises_by_a_step_every_few_foods_while_below_the_top_speed(float maxSpeed, int foods, float expected)
    {
        var s = new PlayerWorld(planet: false);
        // Set before the food is eaten, because the limit is compared when a step is due.
        s.Player._maxSpeed = maxSpeed;
        s.EatFood(foods);
        Assert.Equal(expected, s.Player.GetSpeed());
    }

    public enum Hit { Tree, Segment, Untagged }

    /// <summary>
    /// Trees are fatal whatever their index, segments from sibling index 4 on, and untagged shapes
    /// not at all. Invisibility lifts both fatal cases.
    /// </summary>
    [Theory]
    [InlineData(Hit.Tree, 0, false, true)]
    [InlineData(Hit.Segment, 0, false, false)]
    [InlineData(Hit.Segment, 3, false, false)]
    [InlineData(Hit.Segment, 4, false, true)]
    [InlineData(Hit.Segment, 9, false, true)]
    [InlineData(Hit.Untagged, 6, false, false)]
    [InlineData(Hit.Tree, 0, true, false)]
    [InlineData(Hit.Segment, 4, true, false)]
    public void A_tree_or_a_far_segment_ends_the_run_unless_the_snake_is_invisible(Hit hit, int siblingIndex, bool invisible, bool ends)
    {
        var s = new PlayerWorld(planet: false);
        if (invisible) s.Hub.OnInvisiblePowerUp(true);
        // The links share one parent and are added in order, so the last gets exactly the sibling
        // index under test. The others are parked far off and 2 units apart, out of the head's
        // reach.
        var chain = new SceneObject("Chain");
        for (int i = 0; i <= siblingIndex; i++)
        {
            var link = new SceneObject("Link" + i) { Tag = hit == Hit.Segment ? GlobalConstants.SnakeBody : hit == Hit.Tree ? GlobalConstants.Tree : SceneObject.Untagged };
            link.SetParent(chain);
            // only the last link touches the head
            link.Pose.Position = i == siblingIndex ? s.Head.Pose.Position : new Vector3(40, 40, 40 + 2 * i);
            link.AddComponent<BoxCollider>();
        }
        s.Frames(3);

        Assert.Equal(ends ? 1 : 0, s.GameOvers);
        // A crash freezes the rigid body completely, while a harmless touch leaves its constraints
        // alone.
        Assert.Equal(ends ? RigidBodyConstraints.FreezeAll : RigidBodyConstraints.None, s.HeadBody.Constraints);
        Assert.Equal(ends ? new long[] { 150 } : new long[0], s.Vibrations.Durations);
    }

    [Fact]
    public void Landing_on_several_fatal_shapes_at_once_ends_the_run_once_until_a_revive()
    {
        var s = new PlayerWorld(planet: false);
        foreach (var name in new[] { "TreeA", "TreeB" })
        {
            var tree = new SceneObject(name) { Tag = GlobalConstants.Tree };
            tree.Pose.Position = s.Head.Pose.Position;
            tree.AddComponent<BoxCollider>();
        }
        s.Frames(3);
        Assert.Equal(1, s.GameOvers);
        Assert.Equal(new long[] { 150 }, s.Vibrations.Durations);

        // TreeA and TreeB still overlap the head after the revive. The total of 2 below means that
        // the second life, too, ends just once.
        s.Hub.OnRevive();
        var third = new SceneObject("TreeC") { Tag = GlobalConstants.Tree };
        third.Pose.Position = s.Head.Pose.Position;
        third.AddComponent<BoxCollider>();
        s.Frames(3);
        Assert.Equal(2, s.GameOvers);
    }

    [Fact]
    public void With_vibration_off_the_crash_still_ends_the_run_without_vibrating()
    {
        var s = new PlayerWorld(planet: false);
        // Changed after the world is built, so the crash has to go by the setting as it is now,
        // not by one read at the start.
        Settings.GetInstance().GetSettings().SetVibration(false);
        var tree = new SceneObject("Tree") { Tag = GlobalConstants.Tree };
        tree.Pose.Position = s.Head.Pose.Position;
        tree.AddComponent<BoxCollider>();
        s.Frames(3);
        Assert.Equal(1, s.GameOvers);
        Assert.Empty(s.Vibrations.Durations);
    }

    /// <summary>
    /// A panel is opened through its root alone, with no pause or game over raised, so its being
    /// visible is what blocks the start.
    /// </summary>
    public enum Blocker { None, GameOverPanel, PausePanel }

    [Theory]
    [InlineData(GlobalConstants.ControlType.Touch, Blocker.None, 1)]
    [InlineData(GlobalConstants.ControlType.Touch, Blocker.GameOverPanel, 0)]
    [InlineData(GlobalConstants.ControlType.Touch, Blocker.PausePanel, 0)]
    [InlineData(GlobalConstants.ControlType.OnScreen, Blocker.None, 0)]
    public void A_touch_starts_the_run_only_with_touch_controls_and_no_blocking_panel_open(GlobalConstants.ControlType controls, Blocker blocker, int starts)
    {
        var s = new PlayerWorld(controls);
        if (blocker == Blocker.GameOverPanel) s.GameOverPanel._panelRoot.SetActive(true);
        if (blocker == Blocker.PausePanel) s.PausePanel._panelRoot.SetActive(true);
        s.Input.Tap(Centre);
        s.Frames(5);
        Assert.Equal(starts, s.GameStarts);
        // a later touch while moving does not start it again
        s.Input.Tap(Centre);
        s.Frames(5);
        Assert.Equal(starts, s.GameStarts);
    }

    [Fact]
    public void After_the_start_the_head_stands_still_until_a_direction_is_chosen()
    {
        // the head steps before the input, so the input sees the starting tap begin and end in one place
        var s = new PlayerWorld(inputFirst: false);
        s.Input.Tap(Centre);
        // Half a second at 8 units per second would carry a moving head 4 units, so X and Z near
        // zero mean that it has not set off. Height is left out of the check.
        s.Frames(30);
        Assert.Equal(1, s.GameStarts);
        var p = s.Head.Pose.Position;
        Assert.Equal(0f, p.X, 1e-4f);
        Assert.Equal(0f, p.Z, 1e-4f);
    }

    /// <summary>
    /// The heading turns the head about the Y axis. At 90 degrees its forward points along +X and
    /// its right along -Z, which is what the last two rows expect.
    /// </summary>
    [Theory]
    [InlineData(0f, "up", 0f, 1f)]
    [InlineData(0f, "right", 1f, 0f)]
    [InlineData(0f, "left", -1f, 0f)]
    [InlineData(90f, "up", 1f, 0f)]
    [InlineData(90f, "right", 0f, -1f)]
    public void The_head_crawls_along_its_own_axes_at_its_speed_and_stays_on_the_planet(float headingDegrees, string request, float worldX, float worldZ)
    {
        var s = new PlayerWorld();
        s.Head.Pose.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
        s.Hub.OnGameStart();
        if (request == "up") s.InputManager.MoveUp();
        else if (request == "right") s.InputManager.MoveRight();
        else s.InputManager.MoveLeft();
        s.Frames(15);

        var p = s.Head.Pose.Position;
        var moved = new Vector2(p.X, p.Z);
        // 0.25 s at 8 units per second, bent a little round the planet
        Assert.Equal(2f, Vector2.Dot(moved, new Vector2(worldX, worldZ)), 0.1f);
        // The second vector is at right angles to the expected direction, so this catches sideways
        // drift that the check along the path would miss.
        Assert.Equal(0f, Vector2.Dot(moved, new Vector2(worldZ, -worldX)), 0.05f);
        // The head's centre should lie one head radius above the surface, measured from the
        // planet's centre at the origin.
        Assert.Equal(PlayerWorld.PlanetRadius + PlayerWorld.HeadRadius, p.Length(), 0.05f);
    }

    [Theory]
    [InlineData(1f / 15f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 240f)]
    public void A_crawling_head_keeps_its_height_and_sheds_a_velocity_along_the_surface(float dt)
    {
        var s = new PlayerWorld();
        s.Hub.OnGameStart();
        s.InputManager.MoveUp();
        // Lets the head get into a steady crawl before it is pushed and its height is tracked.
        s.Frames(30);
        // a push sideways, as a fall carried round the planet by the steps leaves behind
        s.HeadBody.Velocity = new Vector3(4f, 0f, 0f);
        float low = float.MaxValue, high = 0f;
        // Covers two seconds at any frame time: 30 frames at 1/15 s, 120 at 1/60 s and 480 at
        // 1/240 s.
        int frames = (int)MathF.Round(2f / dt);
        for (int i = 0; i < frames; i++)
        {
            s.Frame(dt);
            float r = s.Head.Pose.Position.Length();
            // The extremes are gathered in every frame, so a short hop or dip is caught even if
            // the head is back at rest height by the end.
            low = MathF.Min(low, r);
            high = MathF.Max(high, r);
        }

        var p = s.Head.Pose.Position;
        var up = Vector3.Normalize(p);
        var v = s.HeadBody.Velocity;
        // Taking away the part along up leaves the velocity along the surface, where the sideways
        // push must have died out. Movement toward or away from the planet is not judged here.
        Assert.True((v - Vector3.Dot(v, up) * up).Length() < 0.01f, $"velocity {v}");
        // the head went on straight ahead (toward +z), not sideways
        Assert.Equal(0f, p.X, 0.05f);
        float rest = PlayerWorld.PlanetRadius + PlayerWorld.HeadRadius;
        Assert.InRange(low, rest - 0.05f, rest + 0.05f);
        Assert.InRange(high, rest - 0.05f, rest + 0.05f);
    }

    [Theory]
    [InlineData("pause", "resume")]
    [InlineData("over", "revive")]
    public void While_paused_or_dead_the_head_is_frozen_in_place_and_it_moves_again_after(string stop, string go)
    {
        // above the ground, so gravity would show if the position were not frozen
        var s = new PlayerWorld(headAt: new Vector3(0, 13f, 0));
        s.Hub.OnGameStart();
        s.InputManager.MoveRight();
        s.Frames(2);
        if (stop == "pause") s.Hub.OnPause(); else s.Hub.OnGameOver();
        var frozenAt = s.Head.Pose.Position;
        s.Frames(30);
        Assert.Equal(RigidBodyConstraints.FreezeAll, s.HeadBody.Constraints);
        Assert.Equal(frozenAt, s.Head.Pose.Position);

        if (go == "resume") s.Hub.OnResumeGame(); else s.Hub.OnRevive();
        s.Frames(10);
        // While the run goes on, rotation alone stays frozen, so physics can move the head but not
        // tip it over.
        Assert.Equal(RigidBodyConstraints.FreezeRotation, s.HeadBody.Constraints);
        // Ten frames at 8 units per second give about 1.3 units, enough to pass the bound of 1.
        // The lower Y below shows that gravity acts again as well.
        Assert.True(s.Head.Pose.Position.X > frozenAt.X + 1f);
        Assert.True(s.Head.Pose.Position.Y < frozenAt.Y);
    }

    [Fact]
    public void A_pause_holds_every_tween_and_delayed_call_of_the_run_and_a_resume_lets_them_go_on()
    {
        var s = new PlayerWorld();
        s.Hub.OnGameStart();
        int fired = 0, elsewhere = 0;
        // one owned by an object of the run's scene, one owned by nothing in it
        s.World.Runtime.Tweens.For(s.Body).DelayedCall(0.1f, () => fired++);
        s.World.Runtime.Tweens.DelayedCall(0.1f, () => elsewhere++);
        s.Hub.OnPause();
        // Half a second passes, well beyond the delay of 0.1 s. The call owned by the body must
        // wait, while the one without an owner fires despite the pause.
        s.Frames(30);
        Assert.Equal(0, fired);
        Assert.Equal(1, elsewhere);
        s.Hub.OnResumeGame();
        // Ten frames are about 0.17 s, enough for the held call to run its full delay after the
        // resume.
        s.Frames(10);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Speed_and_food_count_survive_a_death_and_a_revive()
    {
        var s = new PlayerWorld();
        s.EatFood(4);
        s.Hub.OnGameOver();
        s.Hub.OnRevive();
        // The third food made the speed 8.5 and the fourth was left over. Two more complete the
        // next step and give 9; had the count been lost, the speed would still be 8.5.
        s.EatFood(2);
        Assert.Equal(9f, s.Player.GetSpeed());
    }

    [Fact]
    public void Invisibility_swaps_the_head_to_the_invisible_look_and_back()
    {
        var s = new PlayerWorld(planet: false);
        var renderer = s.Head.GetComponent<ZT.Platform.Rendering.MeshRenderer>();
        s.Hub.OnInvisiblePowerUp(true);
        // Assert.Same compares references, so the renderer must carry the shared material itself
        // and not an equal copy.
        Assert.Same(s.InvisibleLook, renderer.SharedMaterial);
        Assert.Same(s.InvisibleLook, s.Player.GetInvisibleMaterial());
        s.Hub.OnInvisiblePowerUp(false);
        Assert.Same(s.DefaultLook, renderer.SharedMaterial);
    }

    [Fact]
    public void Leaving_the_scene_takes_every_handler_of_the_snake_and_the_input_off_the_hub()
    {
        var s = new PlayerWorld();
        int own = 2; // the scene's two counters
        // Makes sure that there are handlers to remove, since the final check would otherwise
        // prove nothing.
        Assert.True(s.Hub.HandlerCount > own);
        s.World.Runtime.Scenes.Register("Empty", _ => { });
        s.World.Runtime.Scenes.LoadSceneAsync("Empty").AllowSceneActivation = true;
        // The scene change is carried out within this frame. Leaving exactly the two counters
        // shows that the cleanup removes the scene's own handlers without wiping the hub.
        s.Frame();
        Assert.Equal(own, s.Hub.HandlerCount);
    }
}
