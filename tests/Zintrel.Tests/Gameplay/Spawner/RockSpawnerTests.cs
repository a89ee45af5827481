/*
 * Checks two behaviours of the rock spawner: a game over ends its rhythm for good, and a rock that
 * is switched off misses an invisibility change. Both tests drive a RockPoisonWorld through hub
 * events and whole frames, with a rock cycle of 444 frames.
 */
using ZT.Platform.Diagnostics;

using static ZT.Tests.Gameplay.Spawner.RockPoisonWorld;

namespace ZT.Tests.Gameplay.Spawner;

public class RockSpawnerTests
{
    public RockSpawnerTests() => SpawnWorld.ResetSingletons();

    [Fact]
    public void After_a_game_over_and_a_revive_the_rocks_never_move_again()
    {
        var s = new RockPoisonWorld(RockOrPoison.Rock);
        // At frame 100 the rocks are fully grown and their shrink, due at frame 420, has not
        // begun, so they must keep full size.
        s.Frames(100);
        var items = s.Items();
        var placedAt = s.Positions();

        s.Hub.OnGameOver();
        s.Hub.OnRevive();
        s.Hub.OnGameStart();
        s.Frames(3 * s.CycleFrames);

        Assert.Equal(items, s.Items());
        Assert.Equal(placedAt, s.Positions());
        Assert.All(items, item => Assert.Equal(1f, item.Pose.LocalScale.X, 4));
    }

    [Fact]
    public void A_rock_that_was_broken_before_the_invisibility_began_comes_back_solid_and_stops_the_invisible_head()
    {
        var s = new RockPoisonWorld(RockOrPoison.Rock);
        s.Frames(FramesToGrow);
        var broken = s.Items()[2];
        s.TouchWithHead(broken);
        s.ParkHead();
        s.Frames(FramesPerSecond * 2); // long enough to be switched off
        Assert.False(broken.ActiveSelf);

        s.Hub.OnInvisiblePowerUp(true); // the switched-off rock does not hear it
        // Emptying both makes the counts below belong to the next hit alone.
        s.Log.Clear();
        s.Audio.Clear();
        // 140 frames have passed since the first placement, so this run ends at frame 584, which
        // is 140 frames after the second placement at 444.
        s.Frames(s.CycleFrames);

        var placed = s.Items();
        Assert.Contains(broken, placed);
        // Placing a rock does not reset its trigger state, so the broken one returns solid while
        // the others keep what the event set.
        Assert.False(Shape(broken).IsTrigger);
        var others = placed.Where(r => r != broken).ToList();
        Assert.All(others, r => Assert.True(Shape(r).IsTrigger));

        s.TouchWithHead(others[0]);
        Assert.Empty(s.Log);
        s.ParkHead();
        s.TouchWithHead(broken);
        Assert.Equal(new[] { "hitRock", "shake after 1 sounds" }, s.Log);
    }
}
