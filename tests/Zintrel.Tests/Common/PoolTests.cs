/*
 * Checks Pool, a first-in first-out store of reusable objects, and InstancePool, which builds
 * scene objects from a Prefab and parks returned ones, inactive, under an idle parent. Template
 * builds the prefab and records each object it makes when given a list, which is how a test tells
 * reuse from creation. The scene-object tests make a TestWorld before any SceneObject.
 */
using System.Numerics;
using ZT.Common;
using ZT.Platform.Objects;

namespace ZT.Tests.Common;

public class PoolTests
{
    private sealed class Marker : Component { }

    private static Prefab Template(List<SceneObject> made) => new("item", () =>
    {
        var o = new SceneObject("item");
        o.AddComponent<Marker>();
        made?.Add(o);
        return o;
    });

    [Fact]
    public void Get_on_a_new_pool_makes_an_instance_and_a_returned_instance_comes_back_active_under_the_new_parent()
    {
        var w = new TestWorld();
        var made = new List<SceneObject>();
        var idle = new SceneObject("idle");
        var owner = new SceneObject("owner");
        var pool = new InstancePool(Template(made), 3, idle);
        var first = pool.Get<SceneObject>(owner, false);
        // The pool was built with 3, yet only the requested instance exists: the number does not
        // build instances ahead.
        Assert.Single(made);
        // Changed so that the reset shows: the scale must be back at one when the instance comes
        // out again.
        first.Pose.LocalScale = new Vector3(3, 3, 3);
        pool.Add(first);
        Assert.False(first.ActiveSelf);
        Assert.Same(idle.Pose, first.Pose.Parent);
        var again = pool.Get<SceneObject>(owner, false);
        Assert.Same(first, again);
        Assert.Single(made);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(owner.Pose, again.Pose.Parent);
        Assert.Equal(Vector3.One, again.Pose.LocalScale);
    }

    [Fact]
    public void Idle_objects_come_out_oldest_first_and_an_object_added_twice_comes_out_twice()
    {
        var pool = new Pool<object>(2);
        object a = new(), b = new(), c = new();
        // Four objects go into a pool built with 2 and all come back, so the number is no cap.
        // Queued twice, a comes out first and fourth.
        pool.Add(a); pool.Add(b); pool.Add(c); pool.Add(a); pool.Add(null);
        Assert.Same(a, pool.Get());
        Assert.Same(b, pool.Get());
        Assert.Same(c, pool.Get());
        Assert.Same(a, pool.Get());
        Assert.NotSame(a, pool.Get()); // empty: a new one
    }

    [Fact]
    public void Adding_a_component_returns_its_object_and_get_of_the_type_finds_the_component_again()
    {
        var w = new TestWorld();
        var idle = new SceneObject("idle");
        var pool = new InstancePool(Template(null), 2, idle);
        var marker = pool.Get<Marker>(null, false);
        pool.Add(marker);
        Assert.False(marker.Object.ActiveSelf);
        Assert.Same(marker, pool.Get<Marker>(idle, false));
    }

    [Fact]
    public void Dispose_leaves_idle_instances_where_they_are()
    {
        var w = new TestWorld();
        var idle = new SceneObject("idle");
        var pool = new InstancePool(Template(null), 2, idle);
        var o = pool.Get<SceneObject>(null, false);
        pool.Add(o);
        pool.Dispose();
        // A frame passes so that a destruction put off until later in the loop would show.
        w.Frame();
        Assert.False(o.IsDestroyed);
        Assert.Same(idle.Pose, o.Pose.Parent);
    }
}
