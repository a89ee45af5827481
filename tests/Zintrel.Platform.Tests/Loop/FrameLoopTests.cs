/*
 * Checks what one GameRuntime frame does: the order of its steps, the number of physics steps, the
 * limit on frame time, and the moment a scene change takes effect. The tests advance time by
 * calling Frame with a chosen delta, so nothing depends on the real clock. Small components write
 * to a shared list, whose order is then compared with the expected one.
 */
using System.Collections;
using ZT.Platform.Diagnostics;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Routines;

namespace ZT.Platform.Tests.Loop;

public class FrameLoopTests
{
    /// <summary>
    /// Logs one word from each stage of a frame, so the list shows the stages in the order they
    /// ran.
    /// </summary>
    private sealed class Ordered : Component
    {
        public List<string> Log;
        protected override void OnFirstFrame()
        {
            // The tween and the routine are started in the first frame and both log in the second.
            // The delayed call fires only once, so the test must examine exactly that frame.
            Runtime.Tweens.DelayedCall(0f, () => Log.Add("tween"));
            StartRoutine(R());
        }
        private IEnumerator R() { while (true) { yield return null; Log.Add("routine"); } }
        protected override void OnFrame() => Log.Add("frame");
        protected override void OnAfterFrame() => Log.Add("after");
    }

    [Fact]
    public void One_frame_runs_per_frame_steps_then_tweens_then_routines_then_after_steps()
    {
        var log = new List<string>();
        var t = new TestWorld(_ => new SceneObject("o").AddComponent(new Ordered { Log = log }));
        t.Frame();
        // Drops what the first frame logged, as start-up work would blur the order of an ordinary
        // frame.
        log.Clear();
        t.Frame();
        Assert.Equal(new[] { "frame", "tween", "routine", "after" }, log);
    }

    /// <summary>
    /// A frame of 1/60 s gives one step and 1/30 s gives two. At that rate 0.25 s would need 15, so
    /// the cap of four decides.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(0.25f, 4)]   // capped at four steps
    [InlineData(2f, 4)]      // a stall is capped at 1/3 s, then at four steps
    public void Physics_takes_fixed_steps_from_an_accumulator(float dt, int steps)
    {
        var t = new TestWorld();
        long before = t.Runtime.Physics.StepCount;
        t.Frame(dt);
        Assert.Equal(steps, t.Runtime.Physics.StepCount - before);
    }

    [Fact]
    public void Frame_time_is_capped_at_a_third_of_a_second()
    {
        var t = new TestWorld();
        t.Frame(5f);
        Assert.Equal(1f / 3f, t.Runtime.Clock.Delta, 5);
        Assert.Equal(1f / 3f, t.Runtime.Clock.UnscaledDelta, 5);
    }

    private sealed class Keeper : Component
    {
        public List<string> Log;
        protected override void OnDeactivated() => Log.Add($"{Object.Name} off");
    }

    [Fact]
    public void Scene_change_waits_for_release_then_replaces_the_scene_and_keeps_kept_alive_objects()
    {
        var log = new List<string>();
        var rt = new GameRuntime();
        SceneObject keeper = null;
        rt.Scenes.Register("A", _ =>
        {
            keeper = new SceneObject("keeper");
            keeper.AddComponent(new Keeper { Log = log });
            new SceneObject("local").AddComponent(new Keeper { Log = log });
        });
        rt.Scenes.Register("B", _ => new SceneObject("b"));
        rt.Scenes.SceneLoaded += (s, _) => log.Add("loaded " + s.Name);
        rt.Scenes.SceneUnloaded += s => log.Add("unloaded " + s.Name);
        rt.Start("A");
        rt.Frame(1 / 60f);
        rt.Scenes.KeepAlive(keeper);
        // Activation waits for AllowSceneActivation: the frame after this call leaves A active and
        // the operation unfinished, and only the frame after the release swaps the scenes.
        var op = rt.Scenes.LoadSceneAsync("B");
        rt.Frame(1 / 60f);
        Assert.False(op.IsDone);
        Assert.Equal("A", rt.Scenes.ActiveScene.Name);
        op.AllowSceneActivation = true;
        rt.Frame(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal("B", rt.Scenes.ActiveScene.Name);
        // The old scene's objects are deactivated before SceneUnloaded is raised, and B is
        // announced last. There is no "keeper off", because a kept-alive object stays active
        // through the change.
        Assert.Equal(new[] { "loaded A", "local off", "unloaded A", "loaded B" }, log);
        Assert.False(keeper.IsDestroyed);
        Assert.Contains(rt.Objects, o => o.Name == "b");
    }

    [Fact]
    public void Loading_an_unknown_scene_is_a_clear_error()
    {
        var rt = new GameRuntime();
        // The error comes from the call itself, with no frame run, so the stack points at the code
        // that asked for the scene.
        var e = Assert.Throws<ArgumentException>(() => rt.Scenes.LoadSceneAsync("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }
}
