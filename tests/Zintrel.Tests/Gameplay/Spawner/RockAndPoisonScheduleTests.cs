using System.Numerics;
using static ZT.Tests.Gameplay.Spawner.RockPoisonWorld;

namespace ZT.Tests.Gameplay.Spawner;

public class RockAndPoisonScheduleTests
{
    public RockAndPoisonScheduleTests() => SpawnWorld.ResetSingletons();

    private static void AssertAll(IEnumerable<ZT.Platform.Objects.SceneObject> items, float scale)
    {
        foreach (var item in items) Assert.Equal(scale, item.Pose.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(RockOrPoison.Rock, 4)]
    [InlineData(RockOrPoison.Poison, 2)]
    public void Items_are_placed_at_the_start_then_shrunk_away_and_placed_anew_on_their_rhythm(RockOrPoison kind, int capacity)
    {
        var s = new RockPoisonWorld(kind);
        var first = s.Items();
        Assert.Equal(capacity, first.Count);
        Assert.All(first, item =>
        {
            Assert.True(Shown(item));
            Assert.Equal(SpawnWorld.ItemRadius, item.Pose.Position.Length(), 3);
        });
        AssertAll(first, 0f);
        var placedAt = s.Positions();

        s.Frames(FramesToGrow);
        AssertAll(first, 1f);

        s.Frames(s.VisibleFrames - FramesToGrow);
        AssertAll(first, 1f); // the shrink starts in this frame's routine step, after the tweens have run
        s.Frame();
        Assert.All(first, item => Assert.InRange(item.Pose.LocalScale.X, 0.01f, 0.99f));
        s.Frames(FramesToGrow - 1);
        AssertAll(first, 0f);
        s.Frames(FramesToShrink - FramesToGrow - 1);
        Assert.Equal(placedAt, s.Positions()); // 0.1 s at size zero, still where they were

        s.Frame();
        var second = s.Items();
        Assert.Equal(first, second); // the same instances, taken back in order and handed out oldest first
        Assert.Equal(capacity, s.Instances);
        Assert.All(second, item => Assert.True(Shown(item)));
        AssertAll(second, 0f);
        Assert.All(Enumerable.Range(0, capacity), i => Assert.NotEqual(placedAt[i], second[i].Pose.Position));

        var secondAt = s.Positions();
        s.Frames(s.CycleFrames - 1);
        Assert.Equal(secondAt, s.Positions());
        s.Frame();
        Assert.All(Enumerable.Range(0, capacity), i => Assert.NotEqual(secondAt[i], second[i].Pose.Position));
        Assert.Equal(capacity, s.Items().Count);
    }

    [Theory]
    [InlineData(RockOrPoison.Rock)]
    [InlineData(RockOrPoison.Poison)]
    public void A_pause_does_not_stop_the_replacements_and_the_tweens_started_during_it_run(RockOrPoison kind)
    {
        var s = new RockPoisonWorld(kind);
        s.Frames(FramesToGrow);
        var items = s.Items();
        var placedAt = s.Positions();

        s.Hub.OnPause(); // the head pauses every tween that exists now
        s.Frames(s.VisibleFrames); // through the visible time and the whole shrink
        AssertAll(items, 0f);
        s.Frames(FramesToShrink - FramesToGrow);

        Assert.Equal(items, s.Items());
        Assert.All(Enumerable.Range(0, items.Count), i => Assert.NotEqual(placedAt[i], items[i].Pose.Position));
        s.Frames(FramesToGrow);
        AssertAll(items, 1f);
    }

    /// <param name="into">Frames of the shrink that run before the pause.</param>
    /// <param name="pausedFrames">Frames the pause lasts; past the 0.4 s wait the routine places the items again meanwhile.</param>
    [Theory]
    [InlineData(RockOrPoison.Rock, 1, 12)]
    [InlineData(RockOrPoison.Rock, 6, 30)]
    [InlineData(RockOrPoison.Rock, 12, 600)]
    [InlineData(RockOrPoison.Poison, 1, 30)]
    [InlineData(RockOrPoison.Poison, 10, 90)]
    [InlineData(RockOrPoison.Poison, 15, 400)]
    public void A_pause_during_the_shrink_leaves_the_items_at_full_size_once_resumed(RockOrPoison kind, int into, int pausedFrames)
    {
        var s = new RockPoisonWorld(kind);
        s.Frames(s.VisibleFrames + into);
        var items = s.Items();
        Assert.All(items, item => Assert.InRange(item.Pose.LocalScale.X, 0.01f, 0.99f));

        s.Hub.OnPause();
        s.Frames(pausedFrames);
        s.Hub.OnResumeGame();
        s.Frames(FramesToShrink + FramesToGrow);

        Assert.Equal(s.Capacity, s.Items().Count);
        AssertAll(s.Items(), 1f);
    }

    [Theory]
    [InlineData(RockOrPoison.Rock)]
    [InlineData(RockOrPoison.Poison)]
    public void Items_never_appear_within_the_clearance_of_the_head(RockOrPoison kind)
    {
        // a tiny world where most draws land next to the head, which the items' layer mask sees
        var s = new RockPoisonWorld(kind, worldRadius: 1.2f, headAt: new Vector3(0, 1.2f, 0));
        for (int cycle = 0; cycle < 3; cycle++)
        {
            Assert.All(s.Items(), item => Assert.True(Vector3.Distance(item.Pose.Position, s.Head.Pose.Position) >= 2f));
            s.Frames(s.CycleFrames);
        }
    }
}
