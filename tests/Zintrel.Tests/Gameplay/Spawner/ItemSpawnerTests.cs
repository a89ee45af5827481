/*
 * Shows that the generic item spawner can run a new kind of item from just an item class, a
 * template and a schedule. Gem is that item, and GemWorld builds a planet, a head and an
 * ItemSpawner of Gem, then runs the first frame, which places the gems. The tests follow one cycle
 * of placing and replacing, a touch by the head, and the error raised when no schedule was given.
 * Heard collects the rock, poison and camera shake events, so an empty list means the touch raised
 * none of them.
 */
using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Spawner;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;

namespace ZT.Tests.Gameplay.Spawner;

/// <summary>A kind of item the game does not have, placed the way a new power-up would be: its item and a schedule, no spawner of its own.</summary>
public class ItemSpawnerTests
{
    private const int FramesPerSecond = 60;
    private const int Count = 3;
    private const float SecondsLying = 2f;

    public ItemSpawnerTests() => SpawnWorld.ResetSingletons();

    /// <summary>A helpful item: the head that reaches it counts, and nothing hurts.</summary>
    private sealed class Gem : HazardItem
    {
        public int Touches;

        protected override Collider Shape => GetComponent<SphereCollider>();

        /// <summary>
        /// Only counts: the hub passed in is left unused, so the item itself announces nothing.
        /// </summary>
        protected override void OnTouchedByHead(EventManager hub) => Touches++;
    }

    private sealed class GemWorld
    {
        public readonly TestWorld World;
        public SceneObject Parent;
        public SceneObject Head;
        public readonly List<string> Heard = new();

        public GemWorld()
        {
            World = new TestWorld(_ =>
            {
                SpawnWorld.Planet();
                Head = SpawnWorld.Head(new Vector3(0, -10.5f, 0)).Object;
                Parent = new SceneObject("Gems");
                var spawner = new SceneObject("GemSpawner").AddComponent<ItemSpawner<Gem>>();
                // Given while the scene is being built, before any frame runs; the last test shows
                // that a spawner without it throws.
                spawner.Schedule(Count, SecondsLying);
                spawner._template = new Prefab("Gem", () =>
                {
                    var gem = new SceneObject("Gem");
                    // drawn, as every item on the planet is
                    gem.AddComponent<MeshRenderer>();
                    gem.AddComponent<SphereCollider>().Radius = 0.5f;
                    gem.AddComponent<Gem>();
                    return gem;
                });
                spawner._parent = Parent.Pose;
                spawner._worldRadius = SpawnWorld.ItemRadius;
            });
            // Seeded and subscribed before the first frame, so the first placements are repeatable
            // and events from that frame would be heard too.
            World.Runtime.Random = new Random(99);
            var hub = EventManager.GetInstance();
            hub.onHitRock += () => Heard.Add("hitRock");
            hub.onHitPoison += () => Heard.Add("hitPoison");
            hub.onShakeCamera += () => Heard.Add("shake");
            World.Frame();
        }

        /// <summary>
        /// ToList takes a snapshot of which objects are active now, but the objects are live and
        /// their positions change when they are placed again.
        /// </summary>
        public List<SceneObject> Placed() =>
            Parent.Pose.Children.Select(c => c.Object).Where(o => o.ActiveInHierarchy).ToList();

        public void Frames(int n) { for (int i = 0; i < n; i++) World.Frame(); }
    }

    [Fact]
    public void The_shared_schedule_places_lays_and_replaces_an_item_that_has_no_spawner_of_its_own()
    {
        var s = new GemWorld();
        var first = s.Placed();
        Assert.Equal(Count, first.Count);
        // Copied into an array at once; a lazy query would read the new positions later and
        // compare them with themselves.
        var placedAt = first.Select(o => o.Pose.Position).ToArray();
        Assert.All(placedAt, p => Assert.Equal(SpawnWorld.ItemRadius, p.Length(), 2));

        // lying, then shrunk away and placed anew
        s.Frames((int)(SecondsLying * FramesPerSecond) + FramesPerSecond);
        var again = s.Placed();
        Assert.Equal(Count, again.Count);
        Assert.NotEqual(placedAt, again.Select(o => o.Pose.Position).ToArray());
    }

    [Fact]
    public void The_head_reaching_the_item_gets_the_item_s_own_reaction_and_nothing_that_hurts()
    {
        var s = new GemWorld();
        var gem = s.Placed()[0];
        s.Head.Pose.Position = gem.Pose.Position;
        s.Frames(2);

        // Exactly one touch, although the head was left on the gem's position for two frames.
        Assert.Equal(1, gem.GetComponent<Gem>().Touches);
        Assert.Empty(s.Heard);
    }

    [Fact]
    public void A_spawner_placed_without_its_schedule_says_so_instead_of_placing_nothing()
    {
        // The exception surfaces from the TestWorld constructor, so no frame has to be run here.
        // ThrowsAny also accepts types derived from InvalidOperationException, and the message
        // check ties the failure to the missing schedule.
        var e = Assert.ThrowsAny<InvalidOperationException>(() => new TestWorld(_ =>
        {
            var spawner = new SceneObject("GemSpawner").AddComponent<ItemSpawner<Gem>>();
            spawner._template = new Prefab("Gem", () => new SceneObject("Gem"));
        }));
        Assert.Contains("without a schedule", e.Message);
    }
}
