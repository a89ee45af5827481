/*
 * Checks OverlapSphere: which shapes it finds, in what order, and what it leaves in the caller's
 * buffer. Populate lays out a shared scene around the origin, and Names turns the filled part of
 * the buffer into a string to compare. The order of creation in Populate matters, because results
 * are expected in that order.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Physics;

namespace ZT.Platform.Tests.Physics;

public class OverlapTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the world and the buffer
    /// start fresh every time.
    /// </summary>
    private readonly TestWorld _t = new();
    private readonly Collider[] _buffer = new Collider[8];

    private PhysicsWorld Physics => _t.Runtime.Physics;

    /// <summary>Shapes within 1.0 of the origin on several layers, plus ones that must never count.</summary>
    private void Populate()
    {
        // Shapes 1.2 from the origin with a half-size of 0.5 come as near as 0.7, inside a query
        // of radius 1. The one at 2.6 comes no nearer than 2.1. Adding or reordering shapes here
        // changes the expected strings and counts below.
        PhysicsScene.StaticSphere("rock", Vector3.Zero, 0.5f, layer: 0);
        PhysicsScene.StaticBox("food", new Vector3(1.2f, 0f, 0f), Vector3.One, layer: 15);
        PhysicsScene.StaticSphere("segment", new Vector3(-1.2f, 0f, 0f), 0.5f, layer: 0)
            .GetComponent<Collider>().IsTrigger = true;
        PhysicsScene.StaticSphere("disabled", new Vector3(0f, 1.2f, 0f), 0.5f, layer: 0)
            .GetComponent<Collider>().Enabled = false;
        PhysicsScene.StaticSphere("inactive", new Vector3(0f, -1.2f, 0f), 0.5f, layer: 0).SetActive(false);
        PhysicsScene.StaticSphere("far", new Vector3(2.6f, 0f, 0f), 0.5f, layer: 0);
        PhysicsScene.Head("head", new Vector3(0f, 0f, 1.2f), layer: 2);
        PhysicsScene.StaticSphere("tree", new Vector3(0f, 0f, -1.2f), 0.5f, layer: 1);
    }

    /// <summary>
    /// Reads only the first count entries, since slots past the returned count hold no result.
    /// </summary>
    private string Names(int count) => string.Join(",", _buffer.Take(count).Select(c => c.Object.Name));

    /// <summary>
    /// Bit n of the mask admits layer n, so -1 admits all layers and 7 leaves out the food on layer
    /// 15.
    /// </summary>
    [Theory]
    [InlineData(-1, "rock,food,segment,head,tree")]
    [InlineData(1 << 0, "rock,segment")]
    [InlineData(1 << 15, "food")]
    [InlineData(7, "rock,segment,head,tree")] // layers 0-2: the spawners' masks (7 & 15 is 7 too)
    [InlineData(1 << 1, "tree")]
    [InlineData(1 << 3, "")]
    [InlineData(0, "")]
    public void Counts_live_shapes_on_the_mask_trigger_only_ones_included_in_creation_order(int mask, string expected)
    {
        Populate();
        _t.Frame();
        int n = Physics.OverlapSphere(Vector3.Zero, 1f, mask, _buffer);
        Assert.Equal(expected, Names(n));
    }

    [Theory]
    [InlineData(1f)]  // a query that finds fewer
    [InlineData(-1f)] // a query refused at once
    public void A_query_leaves_nothing_of_an_earlier_one_in_the_buffer_so_destroyed_objects_can_go(float radius)
    {
        // a long-lived caller (the autopilot) keeps its buffer across scenes; a stale entry would hold a whole old scene
        var gone = PlaceAndDestroy();
        PhysicsScene.StaticSphere("kept", new Vector3(10f, 0f, 0f), 0.5f);
        _t.Frame();
        // A negative radius finds nothing, yet the call must still empty the five slots filled
        // inside PlaceAndDestroy.
        Assert.Equal(radius > 0 ? 1 : 0, Physics.OverlapSphere(new Vector3(10f, 0f, 0f), radius, -1, _buffer));
        Assert.All(_buffer.Skip(radius > 0 ? 1 : 0), c => Assert.Null(c));
        // The second collection frees objects that had to wait for their finalizers to run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive, "a destroyed object is still held");
    }

    /// <summary>
    /// Must not be inlined: its locals could otherwise live on in the caller's frame and keep the
    /// rock reachable. Only a weak reference leaves the method.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference PlaceAndDestroy()
    {
        Populate();
        _t.Frame();
        Assert.Equal(5, Physics.OverlapSphere(Vector3.Zero, 1f, -1, _buffer));
        var rock = _buffer[0].Object;
        foreach (var c in _buffer.Take(5)) SceneObject.Destroy(c.Object);
        _t.Frame();
        return new WeakReference(rock);
    }

    [Fact]
    public void A_small_buffer_takes_the_first_shapes_and_the_count_says_how_many_were_written()
    {
        Populate();
        var three = new Collider[3];
        // Five shapes match but only three fit. No frame has run since Populate, so new shapes
        // must be found without a step.
        int n = Physics.OverlapSphere(Vector3.Zero, 1f, -1, three);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "rock", "food", "segment" }, three.Select(c => c.Object.Name));
    }

    [Fact]
    public void Shapes_are_found_where_their_objects_are_now_and_at_their_current_scale()
    {
        var item = PhysicsScene.StaticSphere("item", new Vector3(5f, 0f, 0f), 0.5f);
        _t.Frame();
        item.Pose.Position = new Vector3(0f, 0f, 1.2f);
        // no physics step in between: a spawner places an item and asks again in the same frame
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 1f, -1, _buffer));
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(5f, 0f, 0f), 1f, -1, _buffer));

        // At scale zero nothing is left to reach into the query, and the centre is 1.2 away. At
        // scale 2 the radius becomes 1, so the surface comes within 0.2 of the origin and a query
        // of 0.3 finds it; unscaled, it would stay 0.7 away.
        item.Pose.LocalScale = Vector3.Zero;
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 1f, -1, _buffer));
        item.Pose.LocalScale = new Vector3(2f);
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.3f, -1, _buffer));
    }

    [Fact]
    public void A_mesh_counts_once_however_many_triangles_the_sphere_touches()
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<MeshCollider>().Mesh = ContactTests.Grid();
        // At height 0.2 the sphere reaches the middle vertex, which belongs to all eight
        // triangles. At 0.8 it ends 0.3 above the mesh.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0f, 0.2f, 0f), 0.5f, -1, _buffer));
        Assert.Same(ground, _buffer[0].Object);
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0f, 0.8f, 0f), 0.5f, -1, _buffer));
    }
}
