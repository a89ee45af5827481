/*
 * Checks how TweenEngine.Scale drives the LocalScale of a pose: where it starts, which ease it
 * follows, and what happens when the object dies on the way. Time moves only through Update, so
 * each test steps the engine by hand and compares the scale with a worked value. Near allows for
 * float rounding; end values are compared exactly.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Tweens;

namespace ZT.Platform.Tests.Tweens;

public class ScaleTweenTests
{
    private static readonly Vector3 Target = new(0f, 1f, 2f);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false, 0f, 3f)]   // read when it begins, not when requested
    [InlineData(false, 0.5f, 5f)] // read once the delay has passed
    [InlineData(true, 0f, 1f)]
    [InlineData(true, 0.5f, 1f)]
    public void Starts_from_the_given_scale_or_the_one_it_finds_when_it_begins(bool giveFrom, float delay, float start)
    {
        var t = new TestWorld();
        var pose = new SceneObject("item", t.Runtime).Pose;
        pose.LocalScale = new Vector3(2f);
        var e = new TweenEngine();
        // a record left half-run, paused and cancelled: nothing of it may leak into the next tween
        int leftoverDone = 0;
        var leftover = e.Scale(new SceneObject("old", t.Runtime).Pose, new Vector3(7f), 0.2f, new Vector3(9f))
            .SetEase(Ease.Linear).SetOnComplete(() => leftoverDone++);
        // Half of the 0.2 s run gives the record an elapsed time, a start, an ease and a callback
        // that could leak.
        e.Update(0.1f);
        e.Pause(leftover.Id);
        e.Cancel(leftover.Id);

        var tween = e.Scale(pose, Target, 1f, giveFrom ? Vector3.One : null).SetDelay(delay);
        // Proves that the cancelled record was reused; without this the leak checks below would
        // test a fresh object.
        Assert.Same(leftover, tween);
        pose.LocalScale = new Vector3(3f);
        if (delay > 0f)
        {
            e.Update(delay * 0.5f);
            Near(new Vector3(3f), pose.LocalScale); // untouched while waiting
            // Changed halfway through the delay, so a start read too early would give 3 instead of
            // 5.
            pose.LocalScale = new Vector3(5f);
            e.Update(delay * 0.5f);
        }

        e.Update(0.5f);
        var from = new Vector3(start);
        // Halfway, out-quad gives 1 - 0.5 * 0.5 = 0.75. From a start of 3 the scale is then (0.75,
        // 1.5, 2.25).
        Near(from + (Target - from) * 0.75f, pose.LocalScale); // default ease: out-quad
        e.Update(0.5f);
        Assert.Equal(Target, pose.LocalScale);
        Assert.Equal(0, e.Count);
        Assert.Equal(0, leftoverDone);
    }

    [Fact]
    public void Stops_writing_once_the_object_is_destroyed_and_still_completes()
    {
        var t = new TestWorld();
        var obj = new SceneObject("item", t.Runtime);
        var e = new TweenEngine();
        int done = 0;
        e.Scale(obj.Pose, Vector3.Zero, 1f, Vector3.One).SetOnComplete(() => done++);
        e.Update(0.5f);
        var before = obj.Pose.LocalScale;
        // Out-quad has covered 0.75 of the way from 1 to 0, which leaves 0.25.
        Near(new Vector3(0.25f), before);

        SceneObject.Destroy(obj);
        t.Frame();
        Assert.True(obj.IsDestroyed);
        // These two steps bring the tween to its full 1 s. The scale must stay at 0.25, yet the
        // completion must still fire once.
        e.Update(0.25f);
        e.Update(0.25f);
        Assert.Equal(before, obj.Pose.LocalScale);
        Assert.Equal(1, done);
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void The_ease_can_be_changed_after_starting()
    {
        var t = new TestWorld();
        var pose = new SceneObject("item", t.Runtime).Pose;
        var e = new TweenEngine();
        e.Scale(pose, new Vector3(4f), 1f, Vector3.Zero).SetEase(Ease.Linear);
        e.Update(0.25f);
        // Linear gives 4 * 0.25 = 1, where the default out-quad would give 1.75.
        Near(new Vector3(1f), pose.LocalScale);
    }
}
