/*
 * Checks the bookkeeping the spawners inherit: drawing a free point on the sphere, handing items
 * out of the pool, and taking them back. ItemSpawner opens the protected members to the tests and
 * places plain objects without any routine of its own. SpawnerWorld puts it beside a planet and a
 * head, and can foretell the next random points by seeding the generator twice. The point tests
 * arrange blockers and the head around such a foretold point, while the others follow items
 * between the placed list and the pool.
 */
using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Player;
using ZT.Gameplay.Spawner;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Physics;

namespace ZT.Tests.Gameplay.Spawner;

public class SpawnerBaseTests
{
    /// <summary>
    /// Fixed so that the second draw lands far from the head in each case; the check in the point
    /// test fails if another value breaks this.
    /// </summary>
    private const int Seed = 2024;
    private const int NoLayers = 0;
    private const int DefaultLayerOnly = 1 << PhysicsLayers.Default;
    private const int WorldAsMask = GameLayers.World; // 7: layers 0 to 2, the head's among them

    public SpawnerBaseTests() => SpawnWorld.ResetSingletons();

    /// <summary>A spawner that places plain items, so the base's bookkeeping can be watched.</summary>
    private sealed class ItemSpawner : SpawnerBase
    {
        /// <summary>
        /// The pool needs the template and the parent, which SpawnerWorld assigns after
        /// AddComponent, so this must not run before those assignments.
        /// </summary>
        protected override void OnCreated()
        {
            base.OnCreated();
            _pool = new InstancePool(_template, 3, _parent.Object);
        }

        /// <summary>
        /// The item must be entered in the base's list as well, because ReturnAllToPool works from
        /// that list and would miss it otherwise.
        /// </summary>
        public SceneObject Place()
        {
            var item = _pool.Get<SceneObject>(_parent.Object, false);
            _spawnedObjectsList.Add(item);
            return item;
        }

        public Vector3 RandomPoint(int mask) => GetRandomPoint(mask);

        public void ReturnAll() => ReturnAllToPool();

        public void Return(SceneObject item) => ReturnToPool(item);

        public IReadOnlyList<SceneObject> Placed => _spawnedObjectsList;

        public int Idle => _pool.IdleCount;
    }

    private sealed class SpawnerWorld
    {
        public readonly TestWorld World;
        public ItemSpawner Spawner;
        public PlayerController Head;
        public SceneObject Parent;
        public int Made;

        public SpawnerWorld()
        {
            World = new TestWorld(_ =>
            {
                SpawnWorld.Planet();
                Head = SpawnWorld.Head(new Vector3(0, -10.5f, 0));
                Parent = new SceneObject("Items");
                var o = new SceneObject("Spawner");
                Spawner = o.AddComponent<ItemSpawner>();
                Spawner._template = new Prefab("Item", () => new SceneObject("Item " + ++Made));
                Spawner._parent = Parent.Pose;
                Spawner._worldRadius = SpawnWorld.ItemRadius;
            });
        }

        /// <summary>The first two points the spawner's random draws will give.</summary>
        public (Vector3 first, Vector3 second) NextDraws()
        {
            // Seeding again after the two draws rewinds the generator, so the spawner gets these
            // same points. Nothing may draw between this call and the spawner's, and the radius
            // here must equal the spawner's world radius.
            World.Runtime.Random = new Random(Seed);
            var first = GameRandom.OnUnitSphere() * SpawnWorld.ItemRadius;
            var second = GameRandom.OnUnitSphere() * SpawnWorld.ItemRadius;
            World.Runtime.Random = new Random(Seed);
            return (first, second);
        }

        public void Blocker(Vector3 at)
        {
            var blocker = new SceneObject("Blocker") { Layer = PhysicsLayers.Default };
            blocker.Pose.Position = at;
            blocker.AddComponent<SphereCollider>().Radius = 0.1f;
        }
    }

    // a direction along the surface at p, so distances stay straight-line distances from p
    private static Vector3 Along(Vector3 p, float distance)
    {
        // The cross product with an axis is perpendicular to p, but vanishes if p lies along that
        // axis. Points within about 28 degrees of the X axis therefore use Y. With |X| below 9 on
        // a radius of 10.2, the product is at least 4.8 long.
        var tangent = Vector3.Normalize(Vector3.Cross(p, MathF.Abs(p.X) < 9f ? Vector3.UnitX : Vector3.UnitY));
        return p + tangent * distance;
    }

    /// <summary>
    /// For example, a blocker at 1.5 and the head at 1.5 make the point both occupied and nearer
    /// than 2.0, so the second draw is returned. With the head at 3.0 the first is kept, although
    /// the blocker still occupies it.
    /// </summary>
    [Theory]
    [InlineData(NoLayers, 0f, 0f, true)]            // a mask of no layers finds nothing: the first point is taken
    [InlineData(DefaultLayerOnly, 1.5f, 3.0f, true)] // occupied, but the head is 2.0 or more away
    [InlineData(DefaultLayerOnly, 1.5f, 1.5f, false)] // occupied and next to the head: drawn again
    [InlineData(DefaultLayerOnly, 0f, 0f, false)]
    [InlineData(DefaultLayerOnly, -1f, 0.5f, true)]  // a free point next to the head is taken
    [InlineData(WorldAsMask, -1f, 1.5f, false)]      // with the layers 0-2 the head itself occupies the point
    [InlineData(WorldAsMask, -1f, 3.0f, true)]
    [InlineData(WorldAsMask, 1.5f, 3.0f, true)]
    public void A_point_is_drawn_again_only_when_it_is_both_occupied_and_near_the_head(int mask, float blockerDistance, float headDistance, bool firstTaken)
    {
        var f = new SpawnerWorld();
        var (first, second) = f.NextDraws();
        // A negative distance means no blocker.
        if (blockerDistance >= 0) f.Blocker(Along(first, blockerDistance));
        // The minus sign puts the head on the side opposite the blocker, so the two do not
        // overlap.
        f.Head.Pose.Position = Along(first, -headDistance);
        // If the second draw were near the head too, it could be rejected in turn and the expected
        // point would be wrong.
        Assert.True(Vector3.Distance(second, f.Head.Pose.Position) > 3f, "the fixture's second draw should be far from the head");

        var point = f.Spawner.RandomPoint(mask);

        SpawnWorld.AssertNear(firstTaken ? first : second, point, 1e-4f);
        Assert.Equal(SpawnWorld.ItemRadius, point.Length(), 3);
    }

    [Fact]
    public void Points_are_spread_over_the_whole_sphere_at_the_world_radius()
    {
        var f = new SpawnerWorld();
        var sum = Vector3.Zero;
        int north = 0;
        for (int i = 0; i < 400; i++)
        {
            // With no layers in the mask nothing is rejected, so these are the plain draws.
            var p = f.Spawner.RandomPoint(NoLayers);
            Assert.Equal(SpawnWorld.ItemRadius, p.Length(), 3);
            sum += p / SpawnWorld.ItemRadius;
            if (p.Y > 0) north++;
        }
        // The mean of 400 uniform unit vectors has a typical length of 1 / sqrt(400) = 0.05, so
        // 0.15 leaves three times that.
        Assert.True((sum / 400f).Length() < 0.15f, $"mean direction {sum / 400f} should be near the centre");
        // 200 are expected with a standard deviation of 10, so the range allows five deviations
        // each way.
        Assert.InRange(north, 150, 250);
    }

    [Fact]
    public void Returning_all_with_nothing_placed_only_empties_the_list()
    {
        var f = new SpawnerWorld();
        f.Spawner.ReturnAll();
        Assert.Empty(f.Spawner.Placed);
        // Zero also shows that the pool makes no instances in advance, although it was created
        // with a 3.
        Assert.Equal(0, f.Spawner.Idle);
    }

    [Fact]
    public void Items_go_back_in_the_order_they_were_placed_and_the_oldest_comes_out_first()
    {
        var f = new SpawnerWorld();
        var a = f.Spawner.Place();
        var b = f.Spawner.Place();
        var c = f.Spawner.Place();

        f.Spawner.ReturnAll();

        Assert.Empty(f.Spawner.Placed);
        Assert.All(new[] { a, b, c }, item =>
        {
            Assert.False(item.ActiveSelf);
            Assert.Same(f.Parent.Pose, item.Pose.Parent);
        });
        // The pool works as a queue; a stack would hand out c here.
        Assert.Same(a, f.Spawner.Place());
        Assert.Same(b, f.Spawner.Place());
        Assert.True(a.ActiveSelf);
    }

    [Fact]
    public void Returning_one_item_forgets_only_that_one_and_an_unknown_one_still_goes_to_the_pool()
    {
        var f = new SpawnerWorld();
        var a = f.Spawner.Place();
        var b = f.Spawner.Place();
        // Neither placed by the spawner nor made by its pool, and without a parent until it is
        // returned.
        var stranger = new SceneObject("Stranger");

        f.Spawner.Return(a);
        f.Spawner.Return(stranger);

        Assert.Equal(new[] { b }, f.Spawner.Placed);
        // Both a and the stranger are idle now.
        Assert.Equal(2, f.Spawner.Idle);
        Assert.False(stranger.ActiveSelf);
        Assert.Same(f.Parent.Pose, stranger.Pose.Parent);
    }

    [Fact]
    public void Destroying_the_spawner_leaves_every_item_deactivated_under_its_parent()
    {
        var f = new SpawnerWorld();
        var items = new[] { f.Spawner.Place(), f.Spawner.Place(), f.Spawner.Place() };
        // One item is idle and two are still placed when the spawner goes, so both states are
        // covered.
        f.Spawner.Return(items[1]);

        SceneObject.Destroy(f.Spawner.Object);
        f.World.Frame();

        Assert.All(items, item =>
        {
            Assert.False(item.IsDestroyed);
            Assert.False(item.ActiveSelf);
            Assert.Same(f.Parent.Pose, item.Pose.Parent);
        });
    }
}
