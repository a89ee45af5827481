/*
 * Checks that the trees under one holder are merged into a single mesh, used for both drawing and
 * collision, and that the merged shape ignores the player while invisibility is on. TreesWorld
 * builds the holder, three active trees and an idle one, and records where the vertices stood
 * before the merge. A probe captures the holder at its first frame step, and a recorder on the
 * snake collects the contacts it begins. Invisibility is switched through EventManager and read
 * back from the physics layer pair, so the singletons are reset before a test starts.
 */
using System.Numerics;
using ZT.Common;
using ZT.Content;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;
using ZT.Scenes;
using ZT.Tests.Gameplay.Spawner;
using ZT.Utilities;

namespace ZT.Tests.Gameplay.Environment;

public class EnvironmentTreesTests
{
    public EnvironmentTreesTests() => SpawnWorld.ResetSingletons();

    /// <summary>
    /// Directions from the planet's centre, one per tree. The snake, when asked for, is put at the
    /// first.
    /// </summary>
    private static readonly Vector3[] Spots = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ };

    /// <summary>Notes, at its very first per-frame step, what the trees' holder looked like.</summary>
    private sealed class FirstFrameProbe : Component
    {
        public SceneObject Holder;
        public bool Seen;
        public Mesh DrawnMesh, ShapeMesh;
        public bool AnyTreeActive;

        /// <summary>
        /// Only the first call records, so a merge that came a frame late would show up as a
        /// missing mesh or a tree still active.
        /// </summary>
        protected override void OnFrame()
        {
            if (Seen) return;
            Seen = true;
            DrawnMesh = Holder.GetComponent<MeshFilter>().Mesh;
            ShapeMesh = Holder.GetComponent<MeshCollider>().Mesh;
            foreach (var child in Holder.Pose.Children) AnyTreeActive |= child.Object.ActiveSelf;
        }
    }

    /// <summary>Counts the contacts its object begins with the trees.</summary>
    private sealed class ContactRecorder : Component
    {
        /// <summary>
        /// A list and not a flag, so that a contact begun twice is counted twice.
        /// </summary>
        public readonly List<SceneObject> Touched = new();
        protected override void OnContactBegin(Contact contact) => Touched.Add(contact.Other);
    }

    private sealed class TreesWorld
    {
        public readonly TestWorld World;
        public SceneObject Holder;
        public readonly List<SceneObject> Trees = new();
        public SceneObject Idle;
        public FirstFrameProbe Probe;
        public ContactRecorder Snake;
        public readonly List<Vector3> WorldVertices = new();

        public TreesWorld(bool snakeAtTree = false, Vector3? holderAt = null)
        {
            World = new TestWorld(_ =>
            {
                Holder = EnvironmentContent.CombinedTrees(new Material("World"));
                // Moves, turns and doubles the holder before the trees are added, so the merge has
                // to deal with a parent that is not at identity.
                if (holderAt.HasValue) Holder.At(holderAt.Value, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f), new Vector3(2f));
                for (int i = 0; i < Spots.Length; i++)
                {
                    var tree = WorldKit.Drawn("Tree" + i, TreeMesh.Create(i), new Material("World"), Holder);
                    WorldKit.StandOn(tree, Spots[i], SpawnWorld.PlanetRadius, heading: 40 * i);
                    Trees.Add(tree);
                    // The world matrix is taken while the tree still stands under the unmerged
                    // holder. The vertices are stored tree by tree in mesh order, and the test
                    // compares them by index, so the merge has to keep that order.
                    var m = tree.Pose.LocalToWorld;
                    foreach (var p in tree.GetComponent<MeshFilter>().Mesh.Positions) WorldVertices.Add(Vector3.Transform(p, m));
                }
                // switched off in the scene: not one of the trees to merge
                Idle = WorldKit.Drawn("Idle", TreeMesh.Create(9), new Material("World"), Holder);
                Idle.SetActive(false);

                Probe = new SceneObject("Probe").AddComponent<FirstFrameProbe>();
                Probe.Holder = Holder;
                // The centre is half a unit above the surface and the sphere's radius is 0.4, so
                // it clears the planet radius by 0.1 and meets the tree standing there.
                if (snakeAtTree) Snake = SnakeAt(Spots[0] * (SpawnWorld.PlanetRadius + 0.5f));
            });
        }

        private static ContactRecorder SnakeAt(Vector3 at)
        {
            var o = new SceneObject("Snake") { Tag = GlobalConstants.Player, Layer = GameLayers.Player };
            o.Pose.Position = at;
            o.AddComponent<RigidBody>();
            o.AddComponent<SphereCollider>().Radius = 0.4f;
            return o.AddComponent<ContactRecorder>();
        }

        /// <summary>
        /// Reads the layer pair itself, so the switch can be checked even when nothing is touching.
        /// </summary>
        public bool TreePlayerIgnored => World.Runtime.Physics.GetIgnoreLayerCollision(
            GameLayers.Tree, GameLayers.Player);
    }

    [Fact]
    public void The_trees_are_one_mesh_and_one_shape_before_the_first_frame()
    {
        var f = new TreesWorld();
        f.World.Frame();

        Assert.True(f.Probe.Seen);
        Assert.NotNull(f.Probe.DrawnMesh);
        // The same instance, not just an equal mesh, has to serve drawing and collision.
        Assert.Same(f.Probe.DrawnMesh, f.Probe.ShapeMesh);
        Assert.False(f.Probe.AnyTreeActive);
        // The idle tree is not in Trees, so merging it as well would make the count too high.
        Assert.Equal(f.Trees.Sum(t => t.GetComponent<MeshFilter>().Mesh.TriangleCount), f.Probe.DrawnMesh.TriangleCount);
        Assert.True(f.Holder.ActiveInHierarchy);
        Assert.True(f.Holder.GetComponent<MeshRenderer>().Visible);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_merged_mesh_sits_at_the_origin_with_every_tree_where_it_stood(bool holderOffOrigin)
    {
        var f = new TreesWorld(holderAt: holderOffOrigin ? new Vector3(1, 2, 3) : null);
        f.World.Frames(2);

        var mesh = f.Holder.GetComponent<MeshFilter>().Mesh;
        Assert.Equal(f.WorldVertices.Count, mesh.VertexCount);
        for (int i = 0; i < mesh.VertexCount; i++)
            SpawnWorld.AssertNear(f.WorldVertices[i], mesh.Positions[i], 1e-3f);
        // The merged vertices already hold world positions. A holder that kept its offset, turn or
        // scale would apply it to them a second time.
        Assert.Equal(Vector3.Zero, f.Holder.Pose.LocalPosition);
        Assert.Equal(Quaternion.Identity, f.Holder.Pose.LocalRotation);
        Assert.Equal(Vector3.One, f.Holder.Pose.LocalScale);
        Assert.All(f.Trees, t => Assert.False(t.ActiveSelf));
        Assert.False(f.Idle.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_merged_shape_touches_the_snake_only_while_it_is_visible(bool invisible, int contacts)
    {
        var f = new TreesWorld(snakeAtTree: true);
        // Raised before the test steps a frame, so that no contact begins ahead of the switch.
        if (invisible) EventManager.GetInstance().OnInvisiblePowerUp(true);
        f.World.Frames(5);

        Assert.Equal(invisible, f.TreePlayerIgnored);
        // One contact over five frames also shows that staying in touch does not begin a new one.
        Assert.Equal(contacts, f.Snake.Touched.Count);
        Assert.All(f.Snake.Touched, o => Assert.Same(f.Holder, o));
    }

    [Fact]
    public void When_the_invisibility_ends_the_trees_touch_the_snake_again()
    {
        var f = new TreesWorld(snakeAtTree: true);
        EventManager.GetInstance().OnInvisiblePowerUp(true);
        f.World.Frames(5);
        Assert.Empty(f.Snake.Touched);

        EventManager.GetInstance().OnInvisiblePowerUp(false);
        // The snake has not been moved, so lifting the ignore alone has to let the contact begin.
        f.World.Frames(2);

        Assert.False(f.TreePlayerIgnored);
        Assert.Equal(new[] { f.Holder }, f.Snake.Touched);
    }

    [Fact]
    public void The_layer_switch_stays_as_last_set_while_the_trees_are_switched_off()
    {
        var f = new TreesWorld();
        f.World.Frame();
        EventManager.GetInstance().OnInvisiblePowerUp(true);

        // From here the holder misses events, yet the layer pair belongs to the physics world and
        // keeps its last value.
        f.Holder.SetActive(false);
        EventManager.GetInstance().OnInvisiblePowerUp(false); // not heard
        Assert.True(f.TreePlayerIgnored);

        f.Holder.SetActive(true);
        // Raised again because the earlier event was missed; this one reaches the holder once it
        // is active.
        EventManager.GetInstance().OnInvisiblePowerUp(false);
        Assert.False(f.TreePlayerIgnored);
    }
}
