/*
 * Checks how tweens are tied to objects and scenes in a running GameRuntime. OwnerWorld builds
 * scene A with two Starter components, keeps one of them alive across scene changes, and can
 * switch to scene B. Tests start delayed calls through a Starter, run frames, and compare how
 * often each fired with what the engine still counts.
 */
using ZT.Platform.Loop;
using ZT.Platform.Objects;

namespace ZT.Platform.Tests.Tweens;

/// <summary>Tweens and delayed calls belong to the object that started them: they end with it and its scene.</summary>
public class TweenOwnershipTests
{
    private sealed class Starter : Component
    {
        public int Fired;
        /// <summary>
        /// Goes through the Tweens member the component inherits, which makes the call belong to
        /// this object. A call made directly on Rt.Tweens has no owner.
        /// </summary>
        public int Start(float delay) => Tweens.DelayedCall(delay, () => Fired++).Id;
    }

    private sealed class OwnerWorld
    {
        public readonly GameRuntime Rt = new();
        public Starter Local, Kept;

        public OwnerWorld()
        {
            Rt.Scenes.Register("A", _ =>
            {
                Kept = (Starter)new SceneObject("kept").AddComponent(new Starter());
                Local = (Starter)new SceneObject("local").AddComponent(new Starter());
            });
            Rt.Scenes.Register("B", _ => new SceneObject("b"));
            Rt.Start("A");
            // One frame runs before Kept is used, because the builder for scene A is what assigns
            // it.
            Frame();
            Rt.Scenes.KeepAlive(Kept.Object);
        }

        public void Frame(int n = 1) { for (int i = 0; i < n; i++) { Rt.MakeCurrent(); Rt.Frame(1 / 60f); } }

        public void LoadB()
        {
            Rt.Scenes.LoadSceneAsync("B").AllowSceneActivation = true;
            Frame();
            // Guards the tests that follow: without a real switch of scene they would prove
            // nothing.
            Assert.Equal("B", Rt.Scenes.ActiveScene.Name);
        }
    }

    [Fact]
    public void A_destroyed_owner_takes_its_delayed_call_with_it_and_the_id_is_gone()
    {
        var r = new OwnerWorld();
        int id = r.Local.Start(0.2f);
        SceneObject.Destroy(r.Local.Object);
        // A single frame is enough for the destruction to take its tween along, long before the
        // 0.2 s are up.
        r.Frame();
        Assert.False(r.Rt.Tweens.Exists(id));
        r.Frame(30);
        Assert.Equal(0, r.Local.Fired);
        Assert.Equal(0, r.Rt.Tweens.Count);
    }

    [Fact]
    public void A_scene_change_ends_the_old_scene_s_tweens_and_keeps_the_kept_alive_ones()
    {
        var r = new OwnerWorld();
        r.Local.Start(0.5f);
        r.Kept.Start(0.5f);
        r.LoadB();
        Assert.Equal(1, r.Rt.Tweens.Count);
        // Forty frames are about 0.67 s, past the 0.5 s delay of both calls.
        r.Frame(40);
        Assert.Equal(0, r.Local.Fired);
        Assert.Equal(1, r.Kept.Fired);
    }

    [Fact]
    public void Pause_all_of_a_scene_holds_only_that_scene_s_tweens()
    {
        var r = new OwnerWorld();
        var scene = r.Local.Object.Scene;
        r.Local.Start(0.1f);
        r.Kept.Start(0.1f);
        int unowned = 0;
        r.Rt.Tweens.DelayedCall(0.1f, () => unowned++);
        r.Rt.Tweens.PauseAll(scene);
        // A paused tween still counts as belonging to its scene. The kept one is not counted,
        // since it no longer belongs to scene A.
        Assert.Equal(1, r.Rt.Tweens.CountIn(scene));
        r.Frame(20);
        // Twenty frames are about 0.33 s, so everything not paused has fired.
        Assert.Equal((0, 1, 1), (r.Local.Fired, r.Kept.Fired, unowned));
        r.Rt.Tweens.ResumeAll(scene);
        r.Frame(20);
        Assert.Equal(1, r.Local.Fired);
    }

    [Fact]
    public void A_paused_tween_of_a_left_scene_is_not_woken_by_the_next_scene_s_resume()
    {
        var r = new OwnerWorld();
        var a = r.Local.Object.Scene;
        r.Local.Start(0.1f);
        r.Rt.Tweens.PauseAll(a);
        r.LoadB();
        r.Rt.Tweens.ResumeAll(r.Rt.Scenes.ActiveScene);
        r.Rt.Tweens.ResumeAll(); // even the engine-wide resume finds nothing of it
        r.Frame(20);
        Assert.Equal(0, r.Local.Fired);
        // The paused tween was removed with its scene, not left behind in a paused state.
        Assert.Equal(0, r.Rt.Tweens.Count);
    }
}
