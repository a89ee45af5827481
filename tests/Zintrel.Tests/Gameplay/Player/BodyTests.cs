/*
 * Checks the snake's body: how it grows with food, how segments follow the head, and how effects
 * change their look and collision. Segments are children of Body in chain order, the first one
 * chasing the head and each later one the segment ahead of it. The tests move the head by hand and
 * run frames, or raise hub events for effects, pause and death. PlayerWorld.EatFood drives the
 * growth, and the food count also sets how fast segments follow.
 */
using System.Numerics;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;

namespace ZT.Tests.Gameplay.Player;

public class BodyTests
{
    public BodyTests() => PlayerWorld.ResetSingletons();

    // no planet: the head hangs where the test puts it, so only the body moves on its own
    private static PlayerWorld Scene() => new(planet: false);

    /// <summary>
    /// One segment comes with every second food, so 27 foods give 13. The 28th gives the 14th and
    /// last, and the count stays there at 100.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(27, 13)]
    [InlineData(28, 14)]
    [InlineData(100, 14)]
    [InlineData(600, 14)] // the food counter wraps past 255 without growing anything
    public void The_body_grows_a_segment_every_few_foods_up_to_its_capacity(int foods, int segments)
    {
        var s = Scene();
        s.EatFood(foods);
        Assert.Equal(segments, s.Segments().Count);
        Assert.Equal(segments, s.Body.Pose.ChildCount);
    }

    [Fact]
    public void A_new_segment_appears_on_top_of_the_tail_and_drifts_apart_from_it_as_the_snake_moves()
    {
        var s = Scene();
        // A turned head makes the check on the copied rotation mean something, as an unturned
        // segment would otherwise pass too.
        s.Head.Pose.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        s.EatFood(2);
        var first = s.Segments()[0];
        Assert.Equal(s.Head.Pose.Position, first.Pose.Position);
        Assert.Equal(s.Head.Pose.Rotation, first.Pose.Rotation);

        for (int i = 0; i < 20; i++) { s.Head.Pose.Position += new Vector3(0.1f, 0, 0); s.Frame(); }
        s.EatFood(2);
        var second = s.Segments()[1];
        Assert.Equal(first.Pose.Position, second.Pose.Position);
        // The sibling index follows the order of growth. The crash rule relies on it to tell near
        // segments from far ones.
        Assert.Equal(1, second.Pose.SiblingIndex);

        for (int i = 0; i < 20; i++) { s.Head.Pose.Position += new Vector3(0.1f, 0, 0); s.Frame(); }
        float head = s.Head.Pose.Position.X, a = first.Pose.Position.X, b = second.Pose.Position.X;
        Assert.True(head > a && a > b && b > 0f, $"head {head}, first {a}, second {b}");
    }

    /// <summary>
    /// The rates fit 6.5 plus 0.083 per food: 4 foods give 6.832. At 42 foods the rate is 9.986,
    /// still below 10, so the 43rd lifts it to 10.069, where it stays. With a frame of 0.2 s the
    /// product is about 1.37, which is held to 1 so that segments do not overshoot.
    /// </summary>
    [Theory]
    [InlineData(4, 1f / 60f, 6.832f / 60f)]
    [InlineData(43, 1f / 60f, 10.069f / 60f)]
    [InlineData(80, 1f / 60f, 10.069f / 60f)] // the follow rate stops rising once it passes 10
    [InlineData(4, 0.2f, 1f)] // a long frame puts every segment right on the one ahead
    public void Each_frame_a_segment_covers_the_follow_rate_times_frame_time_of_its_gap_and_copies_the_turn(int foods, float dt, float fraction)
    {
        var s = Scene();
        s.EatFood(foods);
        var segments = s.Segments();
        var start = segments[0].Pose.Position;
        // The gap is exactly one unit, so the distance a segment covers equals the fraction
        // expected.
        s.Head.Pose.Position += new Vector3(1f, 0, 0);
        s.Head.Pose.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        s.Frame(dt);
        Assert.Equal(fraction, segments[0].Pose.Position.X - start.X, 1e-3f);
        // the second chases where the first has got to in this same frame
        Assert.Equal(fraction * fraction, segments[1].Pose.Position.X - start.X, 1e-3f);
        Assert.All(segments, o => Assert.Equal(s.Head.Pose.Rotation, o.Pose.Rotation));
    }

    [Fact]
    public void Segments_take_the_invisible_look_while_it_lasts_even_when_made_during_it()
    {
        var s = Scene();
        s.EatFood(2);
        var first = s.Segments()[0].GetComponent<MeshRenderer>();
        Assert.Same(s.SegmentLook, first.SharedMaterial);
        s.Hub.OnInvisiblePowerUp(true);
        s.EatFood(2);
        var second = s.Segments()[1].GetComponent<MeshRenderer>();
        Assert.Same(s.InvisibleLook, first.SharedMaterial);
        Assert.Same(s.InvisibleLook, second.SharedMaterial);
        s.Hub.OnInvisiblePowerUp(false);
        // The end of the effect gives DefaultLook, although the first segment started out with
        // SegmentLook.
        Assert.Same(s.DefaultLook, first.SharedMaterial);
        Assert.Same(s.DefaultLook, second.SharedMaterial);
    }

    [Fact]
    public void A_segment_made_during_an_effect_stays_solid_until_the_next_announcement()
    {
        var s = Scene();
        s.EatFood(2);
        s.Hub.OnInvertControls(true);
        // Grown after the announcement, so this segment has not been told of the effect and keeps
        // a solid collider.
        s.EatFood(2);
        var shapes = s.Segments().ConvertAll(o => o.GetComponent<BoxCollider>());
        Assert.True(shapes[0].IsTrigger);
        Assert.False(shapes[1].IsTrigger);
        s.Hub.OnInvertControls(false);
        Assert.All(shapes, b => Assert.False(b.IsTrigger));
    }

    [Fact]
    public void Whichever_effect_spoke_last_decides_so_the_end_of_poison_turns_segments_solid_while_still_invisible()
    {
        var s = Scene();
        s.EatFood(4);
        var shapes = s.Segments().ConvertAll(o => o.GetComponent<BoxCollider>());
        s.Hub.OnInvertControls(true);
        s.Hub.OnInvisiblePowerUp(true);
        Assert.All(shapes, b => Assert.True(b.IsTrigger));
        // The effects are not counted together: a single false makes the colliders solid, though
        // invisibility has not been ended.
        s.Hub.OnInvertControls(false);
        Assert.All(shapes, b => Assert.False(b.IsTrigger));
    }

    [Theory]
    [InlineData("pause", "resume")]
    [InlineData("over", "revive")]
    public void Segments_stand_still_while_paused_or_dead_and_go_on_from_there_after(string stop, string go)
    {
        var s = Scene();
        s.EatFood(2);
        var segment = s.Segments()[0];
        s.Head.Pose.Position += new Vector3(2f, 0, 0);
        s.Frames(3);
        if (stop == "pause") s.Hub.OnPause(); else s.Hub.OnGameOver();
        var stoppedAt = segment.Pose.Position;
        // The head moves on while the body is stopped, so a segment that still followed would be
        // seen to move.
        s.Head.Pose.Position += new Vector3(2f, 0, 0);
        s.Frames(20);
        Assert.Equal(stoppedAt, segment.Pose.Position);

        if (go == "resume") s.Hub.OnResumeGame(); else s.Hub.OnRevive();
        s.Frame();
        // With 2 foods the rate is 6.666, so one frame covers about a ninth of the gap. The gap is
        // taken from where the segment stopped, so time spent stopped is not made up.
        float expected = stoppedAt.X + (s.Head.Pose.Position.X - stoppedAt.X) * 6.666f / 60f;
        Assert.Equal(expected, segment.Pose.Position.X, 1e-3f);
    }

    [Fact]
    public void Of_the_segments_made_on_a_still_head_the_nearest_are_spared_and_the_next_ends_the_run()
    {
        var s = Scene();
        // Eight foods give segments 0 to 3, which lie right on the head since it has not moved,
        // yet are too near in the chain to be fatal.
        s.EatFood(8);
        s.Frames(3);
        Assert.Equal(4, s.Segments().Count);
        Assert.Equal(0, s.GameOvers);

        s.EatFood(2);
        s.Frames(3);
        // The tenth food brings the segment with index 4, the first one that counts as a crash.
        Assert.Equal(4, s.Segments()[4].Pose.SiblingIndex);
        Assert.Equal(1, s.GameOvers);
    }
}
