/*
 * Fixes the order in which components get their callbacks, from creation through activation, first
 * frame and per-frame steps to deactivation and destruction. Recorder components append
 * "label:event" entries to a journal, and the tests compare the whole list, so an extra, missing
 * or misplaced callback fails. Objects are built inside the TestWorld callback or a prefab
 * builder, then driven by Frame calls. Two further tests cover searching by type and building
 * prefabs.
 */
using ZT.Platform.Objects;

namespace ZT.Platform.Tests.Objects;

public class LifecycleTests
{
    [Fact]
    public void Scene_build_creates_and_activates_in_creation_order_then_runs_first_frame_before_per_frame()
    {
        var journal = new List<string>();
        var t = new TestWorld(_ =>
        {
            var a = new SceneObject("a");
            a.AddComponent(new Recorder { Journal = journal, Label = "a" });
            var b = new SceneObject("b");
            b.AddComponent(new Recorder { Journal = journal, Label = "b" });
        });
        // Object a is created and activated before b exists, with no frame run yet, so code in a's
        // callbacks cannot count on b.
        Assert.Equal(new[] { "a:created", "a:activated", "b:created", "b:activated" }, journal);
        journal.Clear();
        t.Frame();
        // Stages run across the objects, not object by object: both first-frame calls come before
        // either per-frame call, and both of those before the after step. A first frame can
        // therefore prepare what another object's frame step reads.
        Assert.Equal(new[] { "a:first", "b:first", "a:frame", "b:frame", "a:after", "b:after" }, journal);
    }

    [Fact]
    public void Component_on_an_inactive_object_is_created_only_when_the_object_first_becomes_active()
    {
        var journal = new List<string>();
        SceneObject parent = null;
        var t = new TestWorld(_ =>
        {
            parent = new SceneObject("parent");
            // The parent is switched off before the child is attached, so the child is inactive
            // through its ancestor alone, though its own flag stays on.
            parent.SetActive(false);
            var child = new SceneObject("child").SetParent(parent);
            child.AddComponent(new Recorder { Journal = journal, Label = "c" });
        });
        Assert.Empty(journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:created", "c:activated" }, journal);
        parent.SetActive(false);
        parent.SetActive(true);
        // Creation happens once. Switching the parent off and on again adds only the deactivated
        // and activated pair, so one-time setup belongs in creation and repeatable setup in
        // activation.
        Assert.Equal(new[] { "c:created", "c:activated", "c:deactivated", "c:activated" }, journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_deactivates_before_destroying()
    {
        var journal = new List<string>();
        SceneObject obj = null;
        var t = new TestWorld(_ =>
        {
            obj = new SceneObject("x");
            obj.AddComponent(new Recorder { Journal = journal, Label = "x" });
        });
        t.Frame();
        journal.Clear();
        SceneObject.Destroy(obj);
        // Destroy only marks the object. It still gets its frame and after steps in the next Frame
        // call, and then goes through deactivation, destruction and removal from Runtime.Objects.
        Assert.False(obj.IsDestroyed);
        t.Frame();
        Assert.Equal(new[] { "x:frame", "x:after", "x:deactivated", "x:destroyed" }, journal);
        Assert.True(obj.IsDestroyed);
        Assert.DoesNotContain(obj, t.Runtime.Objects);
    }

    [Fact]
    public void Disabling_a_component_stops_its_per_frame_step_and_enabling_reactivates_it()
    {
        var journal = new List<string>();
        Recorder r = null;
        // No label is set, so the entries carry the recorder's default "r".
        var t = new TestWorld(_ => { r = new SceneObject("x").AddComponent<Recorder>(); r.Journal = journal; });
        t.Frame();
        journal.Clear();
        r.Enabled = false;
        t.Frame();
        r.Enabled = true;
        t.Frame();
        // There is no frame or after entry for the frame run while disabled, and no second
        // "r:first" after enabling: the first-frame step is not repeated.
        Assert.Equal(new[] { "r:deactivated", "r:activated", "r:frame", "r:after" }, journal);
    }

    [Fact]
    public void Search_finds_the_first_enabled_component_on_an_active_object_including_derived_types()
    {
        Recorder inactive = null, second = null;
        var t = new TestWorld(_ =>
        {
            var a = new SceneObject("a");
            inactive = a.AddComponent<Recorder>();
            // Object a comes first in creation order but is inactive, so the search must pass over
            // it and reach b, whose component matches Recorder through its base class.
            a.SetActive(false);
            second = new SceneObject("b").AddComponent<DerivedRecorder>();
        });
        Assert.Same(second, t.Runtime.FindFirst<Recorder>());
        // No object carries this type, and the search answers null instead of throwing.
        Assert.Null(t.Runtime.FindFirst<ExtraComponent>());
    }

    [Fact]
    public void Prefab_instance_is_built_whole_before_its_components_are_created()
    {
        var journal = new List<string>();
        var t = new TestWorld();
        var prefab = new Prefab("p", () =>
        {
            var root = new SceneObject("root");
            // The component is added before the kid exists. Were it created at once, as in a scene
            // build, the journal would read children=0; children=1 shows that creation waits until
            // the builder has returned.
            var probe = root.AddComponent<ChildCounter>();
            probe.Journal = journal;
            new SceneObject("kid").SetParent(root);
            return root;
        });
        var inst = prefab.Instantiate();
        Assert.Equal(new[] { "children=1" }, journal);
        Assert.Null(inst.Pose.Parent);
        Assert.Contains(inst, t.Runtime.Scenes.ActiveScene.RootObjects);
    }

    private sealed class DerivedRecorder : Recorder { }
    private sealed class ExtraComponent : Component { }
    /// <summary>
    /// Records how many children its object has at the moment of creation, which tells a finished
    /// hierarchy from a half-built one.
    /// </summary>
    private sealed class ChildCounter : Component
    {
        public List<string> Journal;
        protected override void OnCreated() => Journal.Add($"children={Pose.ChildCount}");
    }
}
