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
using static ZT.Scenes.SceneKit;
using static ZT.Scenes.WorldKit;

namespace ZT.Scenes;

/// <summary>The gameplay scene: the planet, its trees, the snake, food, the camera, the in-game display and the pause and game-over panels.</summary>
/// <remarks>Creation order is activation order, which decides hub handler order: the score before the head.</remarks>
internal static class GameplayScene
{
    public const float PlanetRadius = 10f;
    public const float ItemRadius = 10.2f;
    private const int TreeCount = 12;
    private const int WorldSeed = 7;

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
        planet.Layer = PhysicsLayers.World;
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
            tree.Layer = PhysicsLayers.Tree;
            StandOn(tree, up, PlanetRadius - 0.05f, heading: rng.Next(360));
            placed++;
        }
    }

    private static void BuildSnake(Looks looks)
    {
        var head = Drawn("Player", SnakeHeadMesh.Create(), looks.Snake);
        head.Tag = GlobalConstants.Player;
        head.Layer = PhysicsLayers.Player;
        StandOn(head, Vector3.UnitY, PlanetRadius + 0.3f);
        var body = head.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        head.AddComponent<SphereCollider>().Radius = 0.35f;
        head.AddComponent<FauxGravityBody>();
        var player = head.AddComponent<PlayerController>();
        player._defaultMaterial = looks.Snake;
        player._invisibleMaterial = looks.SnakeInvisible;

        var snake = new SceneObject("SnakeBody");
        var controller = snake.AddComponent<SnakeBodyController>();
        int made = 0;
        controller._bodyTemplate = new Prefab("Segment", () =>
        {
            var color = made++ % 2 == 0 ? SnakeSegmentMesh.DarkGreen : SnakeSegmentMesh.LightGreen;
            var segment = Drawn("Segment", SnakeSegmentMesh.Create(color), looks.Snake);
            segment.Tag = GlobalConstants.SnakeBody;
            segment.Layer = PhysicsLayers.Default;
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
            food.Layer = PhysicsLayers.Food;
            food.AddComponent<SphereCollider>().Radius = 0.4f;
            var burst = food.AddComponent<ParticleBurst>();
            burst.Count = 18;
            burst.Colors = new[] { Color.Hex("#FF6B35"), Color.Hex("#FFB703"), Color.Hex("#6BBF59") };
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
        var holder = Fill(canvas, "GameplayUI");
        var panel = holder.AddComponent<GameplayUIPanel>();
        // no panel group: the display must not catch the touches that steer the snake
        var root = Fill(holder, "GameplayUIRoot");
        root.SetActive(false);

        var scoreCard = Box(root, "ScoreCard", Top, new Vector2(0, -30), new Vector2(460, 110), pivot: Top);
        Paint(scoreCard, Palette.Card, radius: 55, shadow: true);
        panel._scoreText = Label(scoreCard, "ScoreText", "0", Palette.HeadingSize, Palette.Text, bold: true);

        var pause = Button(root, "PauseButton", "II", TopRight, new Vector2(-40, -30), new Vector2(110, 110), panel.OnClickPause, fontSize: Palette.BodySize);
        pause.IsBackAction = true;
        // P, the gamepad's Start and a lost window focus reach the same button Esc does
        new SceneObject("PauseShortcuts").AddComponent<PauseShortcuts>()._pauseButton = pause;

        panel._panelRoot = root;
        panel._isStackable = true;
        panel._shouldHidePreviousPanel = false;

        EnvironmentContent.TimerPanel(canvas);
        BuildOnScreenControls(canvas, steering);
        // last, so they lie over the display, the timers and the on-screen pad
        BuildPausePanel(canvas);
        BuildGameOverPanel(canvas);
    }

    private static void BuildPausePanel(SceneObject canvas)
    {
        var holder = Fill(canvas, "GameplayPauseUI");
        var panel = holder.AddComponent<GameplayPauseUIPanel>();
        var (root, group) = PanelRoot(holder, "PauseRoot");
        // a modal backdrop: touches on the paused world must not steer or start anything
        Paint(root, Palette.Backdrop.WithAlpha(0.55f)).RaycastTarget = true;

        var header = Box(root, "Header", Top, new Vector2(0, -110), new Vector2(1200, 240), pivot: Top);
        Label(header, "Title", "Paused", Palette.TitleSize, Palette.Text, Top, Vector2.Zero, new Vector2(1200, 150), bold: true);
        Label(header, "Tagline", "The planet will wait for you.", Palette.BodySize, Palette.TextDim, Bottom, new Vector2(0, 20), new Vector2(1200, 60));

        var body = Card(root, "Body", Center, new Vector2(0, -110), new Vector2(680, 500));
        var resume = Button(body, "ResumeButton", "Resume", Top, new Vector2(0, -56), new Vector2(560, 124), panel.OnClickResume,
            primary: true, fontSize: Palette.HeadingSize * 0.8f);
        // Esc on the pause panel takes the player back into the run
        resume.IsBackAction = true;
        Button(body, "RestartButton", "Restart", Top, new Vector2(0, -208), new Vector2(560, 104), panel.OnClickRestart);
        Button(body, "MenuButton", "Main Menu", Top, new Vector2(0, -340), new Vector2(560, 104), panel.OnClickMainMenu);

        panel._panelHeader = Slide(header, new Vector2(0, 420), time: 0.45f, delay: 0f);
        panel._panelBody = Slide(body, new Vector2(0, -1100), time: 0.5f, delay: 0.15f);
        panel._panelCanvasGroup = group;
        panel._panelRoot = root;
        panel._isStackable = true;
        panel._shouldHidePreviousPanel = true;
    }

    private static void BuildGameOverPanel(SceneObject canvas)
    {
        var holder = Fill(canvas, "GameOverUI");
        var panel = holder.AddComponent<GameOverUIPanel>();
        var (root, group) = PanelRoot(holder, "GameOverRoot");
        Paint(root, Palette.Backdrop.WithAlpha(0.65f)).RaycastTarget = true;

        var header = Box(root, "Header", Top, new Vector2(0, -90), new Vector2(1200, 240), pivot: Top);
        Label(header, "Title", "Game Over", Palette.TitleSize, Palette.Accent, Top, Vector2.Zero, new Vector2(1200, 150), bold: true);
        Label(header, "Tagline", "The planet got the better of you this time.", Palette.BodySize, Palette.TextDim, Bottom, new Vector2(0, 20), new Vector2(1200, 60));

        var body = Card(root, "Body", Center, new Vector2(0, -100), new Vector2(760, 600));
        panel._scoreText = Label(body, "ScoreText", "Score: 0", Palette.HeadingSize, Palette.Text, Top, new Vector2(0, -40), new Vector2(700, 90), bold: true);
        var revive = Button(body, "ReviveButton", "Revive", Top, new Vector2(0, -160), new Vector2(620, 124), panel.OnClickRevive,
            primary: true, fontSize: Palette.HeadingSize * 0.8f);
        panel._reviveButton = revive;
        panel._reviveButtonText = revive.Object.FindChild("Caption").GetComponent<TextLabel>();
        Button(body, "RestartButton", "Restart", Top, new Vector2(0, -310), new Vector2(620, 104), panel.OnClickRestart, primary: true);
        panel._shareButton = Button(body, "ShareButton", "Share", Bottom, new Vector2(-160, 56), new Vector2(300, 96), panel.OnClickShare);
        Button(body, "MenuButton", "Menu", Bottom, new Vector2(160, 56), new Vector2(300, 96), panel.OnClickMenu);
        // the run just played, as a replay in a window of its own
        Button(body, "WatchButton", "Watch", TopRight, new Vector2(-16, -16), new Vector2(170, 64), panel.OnClickWatch, fontSize: Palette.BodySize * 0.8f);

        var config = canvas.Runtime.Services.Get<DeploymentConfig>();
        if (config?.ShareLink != null) panel._shareLink = config.ShareLink;

        panel._panelHeader = Slide(header, new Vector2(0, 420), time: 0.45f, delay: 0f);
        panel._panelBody = Slide(body, new Vector2(0, -1100), time: 0.5f, delay: 0.2f);
        panel._panelCanvasGroup = group;
        panel._panelRoot = root;
        panel._isStackable = true;
        panel._shouldHidePreviousPanel = true;
    }

    /// <summary>Makes <paramref name="part"/> a sliding part: it rests where it was laid out and starts <paramref name="offscreen"/> away from there.</summary>
    private static AnimationUIElement Slide(SceneObject part, Vector2 offscreen, float time, float delay)
    {
        var rect = part.GetComponent<UIRect>();
        // an empty twin with the same anchors, so its anchored position means the same place to the part
        var from = Node(part.Pose.Parent.Object, part.Name + "From").AddComponent<UIRect>();
        from.AnchorMin = rect.AnchorMin;
        from.AnchorMax = rect.AnchorMax;
        from.Pivot = rect.Pivot;
        from.SizeDelta = rect.SizeDelta;
        from.AnchoredPosition = rect.AnchoredPosition + offscreen;
        return new AnimationUIElement
        {
            target = rect,
            fromRect = from,
            endPosition = new Vector3(rect.AnchoredPosition, 0f),
            time = time,
            delay = delay,
        };
    }

    private static void BuildOnScreenControls(SceneObject canvas, KeyboardSteering steering)
    {
        var pad = Box(canvas, "OnScreenControls", BottomRight, new Vector2(-60, 60), new Vector2(420, 420), pivot: BottomRight);
        var controls = pad.AddComponent<OnScreenControls>();
        steering._upButton = Button(pad, "UpButton", "^", Top, Vector2.Zero, new Vector2(140, 140), controls.OnClickUp);
        steering._downButton = Button(pad, "DownButton", "v", Bottom, Vector2.Zero, new Vector2(140, 140), controls.OnClickDown);
        steering._leftButton = Button(pad, "LeftButton", "<", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(140, 140), controls.OnClickLeft);
        steering._rightButton = Button(pad, "RightButton", ">", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(140, 140), controls.OnClickRight);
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
