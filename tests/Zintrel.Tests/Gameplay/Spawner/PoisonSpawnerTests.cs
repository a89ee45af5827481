/*
 * Checks how poison follows the inverted-controls event, spins, and keeps its trigger state
 * between placements. Each test builds a RockPoisonWorld, whose constructor already runs the frame
 * that places the first two items, then raises hub events or moves the head and counts frames.
 * Frame counts are exact: a cycle is 240 visible frames plus 24 for the shrink and wait, so 264
 * frames or 4.4 s. An inversion that starts takes the items back, and one that ends places a new
 * set and restarts the cycle.
 */
using System.Numerics;
using ZT.Platform.Objects;
using static ZT.Tests.Gameplay.Spawner.RockPoisonWorld;

namespace ZT.Tests.Gameplay.Spawner;

public class PoisonSpawnerTests
{
    private const int FramesOfInversion = 4 * FramesPerSecond;

    public PoisonSpawnerTests() => SpawnWorld.ResetSingletons();

    [Fact]
    public void Touching_poison_clears_the_planet_at_once_and_a_new_set_comes_when_the_inversion_ends()
    {
        var s = new RockPoisonWorld(RockOrPoison.Poison, powerUps: true);
        s.Frames(FramesToGrow);
        var touched = s.Items()[0];

        s.TouchWithHead(touched);

        // the inversion took every item back inside the hit; the sound and the shake still follow it
        Assert.Empty(s.Items());
        // The shake entry records how many sounds had played when the shake was raised, so the 1
        // proves the sound came first.
        Assert.Equal(new[] { "hitPoison", "shake after 1 sounds" }, s.Log);
        Assert.False(Shown(touched));
        s.ParkHead();

        // ParkHead has already used one frame of the inversion, so 1 + 238 leaves one frame to go,
        // and the 240th frame after the hit places the new set.
        s.Frames(FramesOfInversion - 2);
        Assert.Empty(s.Items());
        s.Frame();
        var placed = s.Items();
        Assert.Equal(2, placed.Count);
        Assert.All(placed, item => Assert.True(Shown(item)));
        // The new set reuses the two pooled instances instead of making more.
        Assert.Equal(2, s.Instances);

        // the 4.4 s rhythm starts again from there
        var placedAt = s.Positions();
        s.Frames(s.CycleFrames - 1);
        Assert.Equal(placedAt, s.Positions());
        s.Frame();
        Assert.NotEqual(placedAt[0], placed[0].Pose.Position);
    }

    [Fact]
    public void No_poison_is_placed_while_the_controls_are_inverted_and_only_one_routine_runs_after()
    {
        var s = new RockPoisonWorld(RockOrPoison.Poison);
        s.Frames(FramesToGrow);
        var first = s.Items();

        s.Hub.OnInvertControls(true);
        Assert.Empty(s.Items());
        Assert.All(first, item => Assert.Equal(1f, item.Pose.LocalScale.X, 4)); // taken back without a shrink

        // Three cycles are 792 frames, enough for a routine still running to have placed items
        // three times.
        s.Frames(3 * s.CycleFrames);
        Assert.Empty(s.Items());

        s.Hub.OnInvertControls(false);
        // The event places the set during the call itself, with no frame in between.
        Assert.Equal(2, s.Items().Count);
        s.Hub.OnInvertControls(false); // while it runs, nothing changes
        s.Frames(10);
        s.Hub.OnInvertControls(false);
        Assert.Equal(2, s.Items().Count);

        var placedAt = s.Positions();
        // Ten frames have run since the placement, so 10 + 253 = 263 and the next frame is the
        // 264th. A restart by either repeated call would shift this moment or add items.
        s.Frames(s.CycleFrames - 11);
        Assert.Equal(placedAt, s.Positions());
        s.Frame();
        Assert.Equal(2, s.Items().Count);
        Assert.Equal(2, s.Instances);
    }

    [Fact]
    public void After_a_game_over_the_items_stay_and_the_next_restart_places_a_new_set_beside_them()
    {
        var s = new RockPoisonWorld(RockOrPoison.Poison);
        s.Frames(FramesToGrow);
        var lying = s.Items();
        var lyingAt = s.Positions();

        s.Hub.OnGameOver();
        s.Frames(2 * s.CycleFrames);
        Assert.Equal(lying, s.Items());
        Assert.Equal(lyingAt, s.Positions());

        s.Hub.OnInvertControls(false);
        var all = s.Items();
        // The game over stopped the routine without taking its items back, so the pool makes two
        // more instances, which follow the old ones among the parent's children.
        Assert.Equal(4, all.Count);
        Assert.Equal(lying, all.Take(2));

        // the next step takes all four back and places the usual two
        s.Frames(s.CycleFrames);
        Assert.Equal(2, s.Items().Count);

        s.Hub.OnGameOver();
        s.Hub.OnInvertControls(true); // stopped or not, an inversion clears the planet
        Assert.Empty(s.Items());
    }

    [Fact]
    public void Poison_spins_about_its_own_x_axis_at_a_steady_rate()
    {
        var s = new RockPoisonWorld(RockOrPoison.Poison);
        var item = s.Items()[0];
        s.Frames(2);
        var start = item.Pose.Rotation;
        var right = item.Pose.Right;

        s.Frames(30);

        // 40 degrees in 30 frames, or 0.5 s, is 80 degrees per second. Multiplying on the right
        // turns about the item's own axis.
        var expected = start * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 40f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.99999
        // allows about half a degree of error.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, item.Pose.Rotation)) > 0.99999f, $"expected {expected}, got {item.Pose.Rotation}");
        SpawnWorld.AssertNear(right, item.Pose.Right, 1e-4f);
    }

    [Theory]
    [InlineData(true, true)]   // invisibility began during the inversion: the new items are solid to the invisible head
    [InlineData(false, false)] // invisibility ended during the inversion: the new items stay trigger-only for the visible head
    public void Items_placed_after_an_inversion_follow_the_last_invisibility_change_they_heard(bool beganDuringInversion, bool hit)
    {
        var s = new RockPoisonWorld(RockOrPoison.Poison);
        if (!beganDuringInversion) s.Hub.OnInvisiblePowerUp(true);
        s.Hub.OnInvertControls(true);
        s.Hub.OnInvisiblePowerUp(beganDuringInversion);
        s.Hub.OnInvertControls(false);

        var items = s.Items();
        Assert.Equal(2, items.Count);
        // Items taken back do not hear the hub and keep their last trigger state. In the second
        // case they became triggers before the inversion and missed the change back.
        Assert.All(items, item => Assert.Equal(!beganDuringInversion, Shape(item).IsTrigger));

        s.TouchWithHead(items[0]);
        Assert.Equal(hit ? new[] { "hitPoison", "shake after 1 sounds" } : Array.Empty<string>(), s.Log);
    }
}
