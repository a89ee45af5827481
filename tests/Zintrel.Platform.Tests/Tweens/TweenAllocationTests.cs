/*
 * Measures that scale tweens cost no managed memory once the engine has been used. Round starts
 * twelve tweens with mixed settings, cancels the last and updates until none is left. A few
 * unmeasured rounds come first, then twenty are run between two readings of the thread's
 * allocation counter.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Tweens;

namespace ZT.Platform.Tests.Tweens;

public class TweenAllocationTests
{
    [Fact]
    public void Starting_and_running_scale_tweens_allocates_nothing_once_warm()
    {
        var t = new TestWorld();
        var poses = new Pose[12];
        for (int i = 0; i < poses.Length; i++) poses[i] = new SceneObject("item", t.Runtime).Pose;
        var e = new TweenEngine();
        int completed = 0;
        // Created once, outside the measured part, because a new delegate for each tween would
        // itself count as an allocation.
        Action onComplete = () => completed++;

        // a whole spawner at once, as when the hazards shrink: half with a start, some delayed, one cancelled
        int Round()
        {
            for (int i = 0; i < poses.Length; i++) poses[i].LocalScale = Vector3.One;
            int cancelled = 0;
            for (int i = 0; i < poses.Length; i++)
            {
                var tween = e.Scale(poses[i], Vector3.Zero, 0.3f, i % 2 == 0 ? Vector3.One : null)
                    .SetDelay(i % 3 == 0 ? 0.1f : 0f).SetOnComplete(onComplete);
                if (i == poses.Length - 1) cancelled = tween.Id;
            }
            e.Cancel(cancelled);
            int frames = 0;
            // The frame limit ends the loop if a tween never finishes, so the test fails instead
            // of hanging.
            while (e.Count > 0 && frames < 600) { e.Update(1f / 60f); frames++; }
            return frames;
        }

        for (int i = 0; i < 3; i++) Round();
        // The warm-up rounds also completed tweens, so the count restarts here.
        completed = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        for (int i = 0; i < 20; i++) frames += Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Eleven of the twelve tweens complete in each round, 220 in all.
        Assert.Equal(20 * (poses.Length - 1), completed);
        Assert.InRange(frames, 20 * 18, 20 * 30); // 0.1 s of delay plus 0.3 s at 60 frames a second
        Assert.Equal(Vector3.Zero, poses[0].LocalScale);
        Assert.Equal(Vector3.One, poses[^1].LocalScale); // the cancelled one never moved
        Assert.Equal(0, allocated);
    }
}
