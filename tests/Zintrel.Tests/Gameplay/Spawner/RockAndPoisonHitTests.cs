/*
 * Checks what both hazard kinds share when something touches an item: who can set it off, what is
 * raised and in which order, and when the item is switched off or placed again. The kind is a
 * theory parameter, and RockPoisonWorld supplies the matching spawner, cycle length and capacity.
 * A touch moves the toucher onto the item and runs one frame, and the world's log then shows what
 * the hub raised. The head stays where the touch left it until ParkHead moves it away.
 */
using ZT.Common;
using ZT.Platform.Diagnostics;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using static ZT.Tests.Gameplay.Spawner.RockPoisonWorld;

namespace ZT.Tests.Gameplay.Spawner;

public class RockAndPoisonHitTests
{
    public RockAndPoisonHitTests() => SpawnWorld.ResetSingletons();

    private static string HitEvent(RockOrPoison kind) => kind == RockOrPoison.Rock ? "hitRock" : "hitPoison";

    [Theory]
    [InlineData(RockOrPoison.Rock, true)]
    [InlineData(RockOrPoison.Rock, false)]
    [InlineData(RockOrPoison.Poison, true)]
    [InlineData(RockOrPoison.Poison, false)]
    public void The_head_breaks_an_item_apart_raising_the_hit_then_the_sound_then_the_shake(RockOrPoison kind, bool audio)
    {
        var s = new RockPoisonWorld(kind, audio);
        s.Frames(FramesToGrow);
        var item = s.Items()[1];
        // The delay is the burst's duration plus 0.4 s; rounding keeps a float error from losing a
        // frame in the cast.
        int deactivateFrames = (int)MathF.Round(DeactivationDelay(item) * FramesPerSecond);

        s.TouchWithHead(item);

        // Without an audio manager the hit and the shake must still be raised, with a count of 0.
        Assert.Equal(new[] { HitEvent(kind), $"shake after {(audio ? 1 : 0)} sounds" }, s.Log);
        Assert.Equal(audio ? new[] { "hit" } : Array.Empty<string>(), s.Audio.OneShots);
        Assert.False(Shown(item));
        Assert.True(Burst(item).IsPlaying);
        Assert.True(item.ActiveSelf); // hidden, but still placed while the pieces fly

        s.Frames(deactivateFrames - 1);
        Assert.True(item.ActiveSelf);
        s.Frame();
        Assert.False(item.ActiveSelf);
        Assert.Equal(s.Capacity - 1, s.Items().Count);
        // The head has been lying on the broken item all this time, and no second hit was logged.
        Assert.Equal(2, s.Log.Count);
    }

    [Theory]
    [InlineData(RockOrPoison.Rock, GlobalConstants.SnakeBody, PhysicsLayers.Default)]
    [InlineData(RockOrPoison.Rock, SceneObject.Untagged, PhysicsLayers.Default)]
    [InlineData(RockOrPoison.Rock, GlobalConstants.Food, GameLayers.Food)]
    [InlineData(RockOrPoison.Poison, GlobalConstants.SnakeBody, PhysicsLayers.Default)]
    [InlineData(RockOrPoison.Poison, SceneObject.Untagged, PhysicsLayers.Default)]
    public void Nothing_but_the_head_sets_an_item_off(RockOrPoison kind, string tag, int layer)
    {
        var s = new RockPoisonWorld(kind);
        // Toucher runs a frame of its own far from the planet, so the body exists before it is
        // moved onto the item.
        var toucher = s.Toucher(tag, layer);
        var item = s.Items()[0];

        s.Touch(toucher, item);
        s.Frames(5);

        Assert.Empty(s.Log);
        Assert.True(Shown(item));
        Assert.False(Burst(item).IsPlaying);
    }

    [Theory]
    [InlineData(RockOrPoison.Rock)]
    [InlineData(RockOrPoison.Poison)]
    public void While_the_snake_is_invisible_every_placed_item_is_trigger_only_and_lets_the_head_pass(RockOrPoison kind)
    {
        var s = new RockPoisonWorld(kind);
        var items = s.Items();
        Assert.All(items, item => Assert.False(Shape(item).IsTrigger));

        s.Hub.OnInvisiblePowerUp(true);
        Assert.All(items, item => Assert.True(Shape(item).IsTrigger));
        s.TouchWithHead(items[0]);
        s.Frames(3);
        Assert.Empty(s.Log);
        Assert.True(Shown(items[0]));

        // The head leaves before the items turn solid, so the hit below comes from the new touch
        // and not from an overlap that was already there.
        s.ParkHead();
        s.Hub.OnInvisiblePowerUp(false);
        Assert.All(items, item => Assert.False(Shape(item).IsTrigger));
        s.TouchWithHead(items[0]);
        Assert.Equal(HitEvent(kind), s.Log[0]);
    }

    /// <param name="framesBefore">Frames between the hit and the spawner's next placement, all within the hit's switch-off delay.</param>
    [Theory]
    [InlineData(RockOrPoison.Rock, 1)]
    [InlineData(RockOrPoison.Rock, 30)]
    [InlineData(RockOrPoison.Rock, 55)]
    [InlineData(RockOrPoison.Poison, 1)]
    [InlineData(RockOrPoison.Poison, 40)]
    public void An_item_hit_just_before_the_next_placement_is_placed_again_and_stays(RockOrPoison kind, int framesBefore)
    {
        var s = new RockPoisonWorld(kind);
        // The touch itself takes one frame. For a rock with 30 frames before, 413 + 1 + 30 = 444,
        // which is the placement frame. With 1 frame before, the item is hit after it has shrunk
        // to size zero.
        s.Frames(s.CycleFrames - framesBefore - 1);
        var item = s.Items()[1];
        s.TouchWithHead(item);
        Assert.Equal(HitEvent(kind), s.Log[0]);
        int deactivateFrames = (int)MathF.Round(DeactivationDelay(item) * FramesPerSecond);
        // Holds the test to its purpose: the switch-off from the hit must still be pending when
        // the item is placed again.
        Assert.True(framesBefore < deactivateFrames);

        s.Frames(framesBefore);
        Assert.Contains(item, s.Items()); // placed again, in this frame
        // The loop runs past the moment the old switch-off was due. If placing the item did not
        // cancel it, the item would vanish here and the count would drop below capacity.
        for (int i = 0; i < deactivateFrames + FramesToGrow; i++)
        {
            s.Frame();
            Assert.Equal(s.Capacity, s.Items().Count);
            Assert.All(s.Items(), placed => Assert.True(Shown(placed)));
        }
        Assert.All(s.Items(), placed => Assert.Equal(1f, placed.Pose.LocalScale.X, 4));
    }
}
