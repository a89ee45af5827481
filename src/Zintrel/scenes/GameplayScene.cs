using System.Numerics;
using ZT.Common;
using ZT.Content;
using ZT.Gameplay;
using ZT.Gameplay.Environment;
using ZT.Gameplay.Gravity;
using ZT.Gameplay.Inputs;
using ZT.Gameplay.Player;
using ZT.Gameplay.Spawner;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;
using ZT.Platform.Services;
using ZT.Platform.UI;
using ZT.UI;
using ZT.UI.Common;
using ZT.Scenes.Panels;
using static ZT.Platform.UI.UIKit;
using static ZT.Scenes.WorldKit;

namespace ZT.Scenes;

/// <summary>The gameplay scene: the planet, its trees, the snake, food, the camera, the in-game display and the pause and game-over panels (laid out in panels/).</summary>
/// <remarks>Creation order is activation order, which decides hub handler order: the score before the head.</remarks>
internal static class GameplayScene
{
    public const float PlanetRadius = 10f;
    public const float ItemRadius = 10.2f;
    private const int TreeCount = 12;
    public const int WorldSeed = 7;

    public static void Build(Scene scene)
    {
        var looks = new Looks();
        new SceneObject("GameplayMenuManager").AddComponent<GameplayMenuManager>();
        new SceneObject("ScoreManager").AddComponent<ScoreManager>();
        // before the poison spawner: after a game over the poison routine stays stopped
        new SceneObject("PowerUpManager").AddComponent<PowerUpManager>();
        BuildSky();
        BuildPlanet(looks);
        BuildTrees(looks);
        BuildSnake(looks);
        // after the head: the touch that starts a run must not also be read as a swipe
        var input = new SceneObject("InputManager");
        input.AddComponent<InputManager>();
        var steering = input.AddComponent<KeyboardSteering>();
        BuildFood(looks);
        BuildHazards(looks);
        EnvironmentContent.Decorations(looks.Clouds);
        BuildCamera();
        BuildHud(steering);
        ServicesContent.Build(scene);

        // developers only: the overlay exists with --debug
        DebugOverlay.AddIfAsked();
    }

    /// <summary>Materials shared by the scene's renderers (vertex colours carry the look; materials tint).</summary>
    private sealed class Looks
    {
        public readonly Material World = new("World", Color.White);
        public readonly Material Snake = new("Snake", Color.White);
        public readonly Material SnakeInvisible = new("SnakeInvisible", new Color(1f, 1f, 1f, 0.35f), translucent: true);
        public readonly Material Items = new("Items", Color.White);
        public readonly Material Hazards = new("Hazards", Color.White);
        public readonly Material HazardsInvisible = new("HazardsInvisible", new Color(1f, 1f, 1f, 0.45f), translucent: true);
        public readonly Material Clouds = new("Clouds", new Color(1f, 1f, 1f, 0.85f), translucent: true);
    }

    private static void BuildSky()
    {
        EnvironmentContent.Sky(ZT.Platform.Loop.GameRuntime.Current);
        EnvironmentContent.DayNight(new SceneObject("DayNight"));
    }

    private static void BuildPlanet(Looks looks)
    {
        var planet = Drawn("Planet", PlanetMesh.Create(PlanetRadius, WorldSeed), looks.World);
        planet.Layer = GameLayers.World;
        planet.AddComponent<SphereCollider>().Radius = PlanetRadius;
        planet.GetComponent<SphereCollider>().PushesBodies = true;
        planet.AddComponent<FauxGravityAttractor>();
    }

    private static void BuildTrees(Looks looks)
    {
        // one mesh and one triangle-mesh shape for all trees, combined before the first frame
        var trees = EnvironmentContent.CombinedTrees(looks.World);
        var rng = new Random(WorldSeed);
        int placed = 0;
        var spots = new List<Vector3>();
        while (placed < TreeCount)
        {
            var up = RandomDirection(rng);
            // keep the head's start (the top) and the first stretch ahead of it clear
            if (Vector3.Dot(up, Vector3.UnitY) > 0.8f) continue;
            if (spots.Exists(s => Vector3.Dot(s, up) > 0.95f)) continue;
            spots.Add(up);
            var tree = Drawn($"Tree{placed}", TreeMesh.Create(WorldSeed * 31 + placed), looks.World, trees);
            tree.Tag = GlobalConstants.Tree;
            tree.Layer = GameLayers.Tree;
            StandOn(tree, up, PlanetRadius - 0.05f, heading: rng.Next(360));
            placed++;
        }
    }

    private static void BuildSnake(Looks looks)
    {
        var head = Drawn("Player", SnakeHeadMesh.Create(), looks.Snake);
        head.Tag = GlobalConstants.Player;
        head.Layer = GameLayers.Player;
        StandOn(head, Vector3.UnitY, PlanetRadius + 0.3f);
        var body = head.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        head.AddComponent<SphereCollider>().Radius = 0.35f;
        head.AddComponent<FauxGravityBody>();
        var player = head.AddComponent<PlayerController>();
        player._defaultMaterial = looks.Snake;
        player._invisibleMaterial = looks.SnakeInvisible;
        head.AddComponent<HeadFacing>();

        var snake = new SceneObject("SnakeBody");
        var controller = snake.AddComponent<SnakeBodyController>();
        int made = 0;
        controller._bodyTemplate = new Prefab("Segment", () =>
        {
            var color = made++ % 2 == 0 ? SnakeSegmentMesh.DarkGreen : SnakeSegmentMesh.LightGreen;
            var segment = Drawn("Segment", SnakeSegmentMesh.Create(color), looks.Snake);
            segment.Tag = GlobalConstants.SnakeBody;
            segment.Layer = GameLayers.Default;
            var box = segment.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.6f, 0.6f, 0.6f);
            segment.AddComponent<SnakeBody>()._collider = box;
            return segment;
        });
    }

    private static void BuildFood(Looks looks)
    {
        var parent = new SceneObject("Foods");
        var spawner = new SceneObject("FoodSpawner").AddComponent<FoodSpawner>();
        // a little larger than life, so it reads from the camera's height
        var foodMesh = MeshCombine.Combine(new[] { (FoodMesh.Create(), Matrix4x4.CreateScale(1.5f)) }, "Food");
        spawner._parent = parent.Pose;
        spawner._worldRadius = ItemRadius;
        spawner._template = new Prefab("Food", () =>
        {
            var food = Drawn("Food", foodMesh, looks.Items);
            food.Layer = GameLayers.Food;
            food.AddComponent<SphereCollider>().Radius = 0.4f;
            var burst = food.AddComponent<ParticleBurst>();
            // thrown wide and fast along the ground, so it reads from the camera's height within the item's half second
            burst.Count = 28;
            burst.Colors = new[] { Color.Hex("#FF6B35"), Color.Hex("#FFB703"), Color.Hex("#6BBF59") };
            burst.Speed = 11f;
            burst.Spread = 80f;
            burst.Size = 0.32f;
            burst.Lifetime = 0.5f;
            burst.MainDuration = 0.5f;
            food.AddComponent<Food>()._foodCollectParticles = burst;
            return food;
        });
    }

    private static void BuildHazards(Looks looks)
    {
        var rocks = new SceneObject("Rocks");
        var rockSpawner = new SceneObject("RockSpawner").AddComponent<RockSpawner>();
        rockSpawner._template = HazardTemplates.Rock(looks.Hazards);
        rockSpawner._parent = rocks.Pose;
        rockSpawner._worldRadius = ItemRadius;

        var poisons = new SceneObject("Poisons");
        var poisonSpawner = new SceneObject("PoisonSpawner").AddComponent<PoisonSpawner>();
        poisonSpawner._template = HazardTemplates.Poison(looks.Hazards);
        poisonSpawner._parent = poisons.Pose;
        poisonSpawner._worldRadius = ItemRadius;
    }

    private static void BuildCamera()
    {
        var camera = new SceneObject("Main Camera");
        camera.Pose.Position = new Vector3(0, 25, 0);
        camera.Pose.Rotation = Pose.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        camera.AddComponent<Camera>().FieldOfView = 60f;
        camera.AddComponent<CameraController>();
    }

    private static void BuildHud(KeyboardSteering steering)
    {
        var canvas = Canvas("HudCanvas", sortOrder: 10);
        var display = GameplayDisplayLayout.Build(canvas);
        // P, the gamepad's Start and a lost window focus reach the same button Esc does
        new SceneObject("PauseShortcuts").AddComponent<PauseShortcuts>()._pauseButton = display.Pause;
        TimerPanelLayout.Build(canvas);
        BuildOnScreenControls(canvas, steering);
        // last, so they lie over the display, the timers and the on-screen pad
        PausePanelLayout.Build(canvas);
        GameOverPanelLayout.Build(canvas);
    }

    private static void BuildOnScreenControls(SceneObject canvas, KeyboardSteering steering)
    {
        var pad = Box(canvas, "OnScreenControls", BottomRight, new Vector2(-60, 60), new Vector2(420, 420), pivot: BottomRight);
        var controls = pad.AddComponent<OnScreenControls>();
        steering._upButton = PadButton(pad, "UpButton", Top, ImageShape.TriangleUp, controls.OnClickUp);
        steering._downButton = PadButton(pad, "DownButton", Bottom, ImageShape.TriangleDown, controls.OnClickDown);
        steering._leftButton = PadButton(pad, "LeftButton", new Vector2(0, 0.5f), ImageShape.TriangleLeft, controls.OnClickLeft);
        steering._rightButton = PadButton(pad, "RightButton", new Vector2(1, 0.5f), ImageShape.TriangleRight, controls.OnClickRight);
    }

    /// <summary>A round pad button with its arrow drawn as a triangle.</summary>
    private static Button PadButton(SceneObject pad, string name, Vector2 anchor, ImageShape arrow, Action onClick)
    {
        var button = Palette.Kit.Button(pad, name, "", anchor, Vector2.Zero, new Vector2(140, 140), onClick);
        bool upright = arrow is ImageShape.TriangleUp or ImageShape.TriangleDown;
        var size = upright ? new Vector2(64, 52) : new Vector2(52, 64);
        Paint(Box(button.Object, "Arrow", Center, Vector2.Zero, size), Palette.Text).Shape = arrow;
        return button;
    }

    private static Vector3 RandomDirection(Random rng)
    {
        while (true)
        {
            var v = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            float l = v.Length();
            if (l > 0.1f && l <= 1f) return v / l;
        }
    }
}
