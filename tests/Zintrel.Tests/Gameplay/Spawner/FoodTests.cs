/*
 * Checks how food is placed, eaten, hidden and placed again, using a real spawner, head and
 * physics step. FoodWorld builds the scene, and its first frame places five items. A test eats by
 * moving an object onto an item and running one frame, then counts frames until the item shows
 * again. Timing is counted from the meal frame: still hidden after 29 frames, back after 30. Eaten
 * records the food events, and Made counts the objects the template created, which shows whether
 * items are reused.
 */
using System.Numerics;
using ZT.Audio;
using ZT.Common;
using ZT.Gameplay.Player;
using ZT.Gameplay.Spawner;
using ZT.Platform.Audio;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;

namespace ZT.Tests.Gameplay.Spawner;

public class FoodTests
{
    /// <summary>
    /// The respawn delay in frames, at 60 frames a second.
    /// </summary>
    private const int FramesPerHalfSecond = 30;

    public FoodTests() => SpawnWorld.ResetSingletons();

    private sealed class FoodWorld
    {
        public readonly TestWorld World;
        public PlayerController Head;
        public SceneObject Parent;
        public FoodSpawner Spawner;
        public readonly List<Food> Eaten = new();
        public int Made;

        /// <summary>
        /// beforeSpawner runs inside the scene build, after the head and before the spawner, for
        /// tests that need an extra component in the scene.
        /// </summary>
        public FoodWorld(float worldRadius = SpawnWorld.ItemRadius, Vector3? headAt = null, Action beforeSpawner = null)
        {
            World = new TestWorld(_ =>
            {
                SpawnWorld.Planet();
                Head = SpawnWorld.Head(headAt ?? new Vector3(0, -10.5f, 0));
                beforeSpawner?.Invoke();
                Parent = new SceneObject("FoodItems");
                Spawner = new SceneObject("FoodSpawner").AddComponent<FoodSpawner>();
                Spawner._template = FoodTemplate();
                Spawner._parent = Parent.Pose;
                Spawner._worldRadius = worldRadius;
            });
            // Seeded before the first frame, since that frame draws the positions; this keeps the
            // placements the same from run to run.
            World.Runtime.Random = new Random(99);
            EventManager.GetInstance().onEatFood += food => Eaten.Add(food);
            World.Frame(); // the spawner's first frame places the food
        }

        private Prefab FoodTemplate() => new("Food", () =>
        {
            var o = new SceneObject("Food " + ++Made) { Tag = GlobalConstants.Food, Layer = GameLayers.Food };
            o.AddComponent<MeshRenderer>();
            o.AddComponent<SphereCollider>().Radius = 0.4f;
            var food = o.AddComponent<Food>();
            food._foodCollectParticles = o.AddComponent<ParticleBurst>();
            return o;
        });

        /// <summary>
        /// Filters on active objects, not on visible ones: an eaten item keeps its object active
        /// with renderer and collider off, so it is still listed.
        /// </summary>
        public List<Food> Items()
        {
            var list = new List<Food>();
            foreach (var child in Parent.Pose.Children)
                if (child.Object.ActiveInHierarchy) list.Add(child.Object.GetComponent<Food>());
            return list;
        }

        /// <summary>
        /// Contact is found by the physics step, so the move does nothing until the frame runs. The
        /// toucher stays where it was put afterwards.
        /// </summary>
        public void Touch(SceneObject toucher, Food food)
        {
            toucher.Pose.Position = food.Pose.Position;
            World.Frame();
        }

        public void EatWithHead(Food food) => Touch(Head.Object, food);
    }

    /// <summary>
    /// Both must be on. Negating this therefore only proves that at least one of the two is off.
    /// </summary>
    private static bool Shown(Food food) => food.GetComponent<MeshRenderer>().Enabled && food.GetComponent<SphereCollider>().Enabled;

    [Fact]
    public void Every_item_appears_at_the_start_growing_from_nothing_facing_away_from_the_centre()
    {
        var f = new FoodWorld();
        var items = f.Items();

        Assert.Equal(5, items.Count);
        Assert.Equal(5, f.Made);
        foreach (var food in items)
        {
            Assert.True(Shown(food));
            Assert.Equal(Vector3.Zero, food.Pose.LocalScale);
            Assert.Equal(SpawnWorld.ItemRadius, food.Pose.Position.Length(), 3);
            SpawnWorld.AssertNear(Vector3.Normalize(food.Pose.Position), food.Pose.Forward, 1e-4f);
        }

        // Nine frames (0.15 s) catch the item part-way through growing; after eighteen (0.3 s) it
        // must be exactly full size.
        f.World.Frames(9);
        Assert.All(items, food => Assert.InRange(food.Pose.LocalScale.X, 0.1f, 0.99f));
        f.World.Frames(9);
        Assert.All(items, food => Assert.Equal(Vector3.One, food.Pose.LocalScale));
    }

    [Fact]
    public void Food_is_never_placed_within_the_clearance_of_the_head()
    {
        // a tiny world where two thirds of every draw falls next to the head
        var f = new FoodWorld(worldRadius: 1.2f, headAt: new Vector3(0, 1.2f, 0));
        // On a sphere of radius 1.2, points closer than 2 to the head cover 2² / (4 × 1.2²), about
        // 0.69 of the surface. Five unchecked uniform draws would all miss that area in only about
        // 0.3 % of cases.
        Assert.All(f.Items(), food => Assert.True(Vector3.Distance(food.Pose.Position, f.Head.Pose.Position) >= 2f));
    }

    [Theory]
    [InlineData(GlobalConstants.Player, GameLayers.Player, true)]
    [InlineData(GlobalConstants.SnakeBody, PhysicsLayers.Default, false)]
    [InlineData(SceneObject.Untagged, PhysicsLayers.Default, false)] // a rock
    public void Only_the_head_eats_food(string tag, int layer, bool eaten)
    {
        var f = new FoodWorld();
        var toucher = new SceneObject("Toucher") { Tag = tag, Layer = layer };
        // Starts far from the planet and gets one frame there, so the touch below is its first
        // contact with any food.
        toucher.Pose.Position = new Vector3(0, 0, -30);
        toucher.AddComponent<RigidBody>();
        toucher.AddComponent<SphereCollider>().Radius = 0.5f;
        f.World.Frame();
        var food = f.Items()[2];

        f.Touch(toucher, food);

        Assert.Equal(eaten ? new[] { food } : Array.Empty<Food>(), f.Eaten);
        Assert.Equal(!eaten, Shown(food));
        Assert.Equal(eaten, food.GetComponent<ParticleBurst>().IsPlaying);
    }

    [Fact]
    public void An_eaten_item_is_replaced_a_respawn_delay_after_the_meal()
    {
        var f = new FoodWorld();
        // Longer than the 18 frames of growth, so the item is full size when eaten and a zero
        // scale later proves that it began growing anew.
        f.World.Frames(20);
        var food = f.Items()[0];
        var eatenAt = food.Pose.Position;

        f.EatWithHead(food);
        Assert.Equal(new[] { food }, f.Eaten);
        Assert.False(Shown(food));
        Assert.Equal(5, f.Items().Count); // still placed while hidden

        f.World.Frames(FramesPerHalfSecond - 1);
        Assert.False(Shown(food));
        f.World.Frame();

        // the pool hands the same item straight back, at a new point, growing again
        Assert.True(Shown(food));
        Assert.Equal(Vector3.Zero, food.Pose.LocalScale);
        Assert.NotEqual(eatenAt, food.Pose.Position);
        Assert.True(Vector3.Distance(food.Pose.Position, f.Head.Pose.Position) >= 2f);
        Assert.Equal(5, f.Items().Count);
        Assert.Equal(5, f.Made);
        Assert.Single(f.Eaten); // the head resting where it ate does not eat the new placement
    }

    [Fact]
    public void Two_meals_within_the_respawn_delay_are_each_replaced_that_long_after_their_own()
    {
        var f = new FoodWorld();
        var items = f.Items();
        var (a, b) = (items[0], items[1]);

        f.EatWithHead(a);
        f.World.Frames(11);
        // Eating takes a frame of its own, so 11 + 1 = 12 frames separate the meals.
        f.EatWithHead(b); // 12 frames (0.2 s) later

        // 12 + 17 = 29 frames after the first meal, one short of its delay. When a returns at 30,
        // b has waited only 18 frames and needs 12 more.
        f.World.Frames(FramesPerHalfSecond - 12 - 1);
        Assert.False(Shown(a));
        f.World.Frame();
        Assert.True(Shown(a));
        Assert.False(Shown(b));

        f.World.Frames(11);
        Assert.False(Shown(b));
        f.World.Frame();
        Assert.True(Shown(b));

        Assert.Equal(5, f.Items().Count);
        Assert.All(f.Items(), food => Assert.True(Shown(food)));
        Assert.Equal(new[] { a, b }, f.Eaten);
    }

    [Fact]
    public void A_pause_right_after_a_meal_holds_the_replacement_until_the_respawn_delay_of_play_has_passed()
    {
        var f = new FoodWorld();
        var food = f.Items()[3];
        var hub = EventManager.GetInstance();

        f.EatWithHead(food);
        hub.OnPause();
        // Two seconds, four times the delay. The meal was the last frame before the pause, so the
        // full 30 frames are still due after the resume.
        f.World.Frames(120);
        Assert.False(Shown(food));

        hub.OnResumeGame();
        f.World.Frames(FramesPerHalfSecond - 1);
        Assert.False(Shown(food));
        f.World.Frame();
        Assert.True(Shown(food));
    }

    [Fact]
    public void The_collect_sound_plays_after_every_food_handler_has_run()
    {
        var device = new RecordingAudioDevice();
        var collect = new AudioClip("collect", new float[441]);
        var f = new FoodWorld(beforeSpawner: () =>
        {
            var audio = new SceneObject("Audio");
            var manager = audio.AddComponent<AudioManager>();
            manager._soundSource = audio.AddComponent<AudioSource>();
            manager._foodCollectSound = collect;
        });
        f.World.Runtime.Services.Set<IAudioDevice>(device);
        // -1 marks that the handler never ran, so the check for 0 also proves that it did.
        int soundsWhileHandling = -1;
        // Subscribed after the world is built, so it runs after the handlers added earlier and
        // would count a sound that any of them had played directly.
        EventManager.GetInstance().onEatFood += _ => soundsWhileHandling = device.OneShots.Count;

        f.EatWithHead(f.Items()[1]);

        Assert.Equal(0, soundsWhileHandling);
        Assert.Equal(new[] { "collect" }, device.OneShots);
    }
}
