/*
 * Builds a small playable scene in code for player tests and steps it frame by frame. The
 * constructor clears the shared singletons, installs scripted input and a vibration log,
 * subscribes its counters to the event hub, then registers a gameplay scene whose callback calls
 * BuildInput and BuildSnake. Two frames follow, so a test receives a world that is already built
 * and past its first steps. From there a test drives it through Input, Hub and the frame methods,
 * and reads the public fields, the counters or Segments. The singletons are static, so making a
 * second world resets what the first one was using.
 */
using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Gravity;
using ZT.Gameplay.Inputs;
using ZT.Gameplay.Player;
using ZT.Platform.Hosting;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;
using ZT.Platform.Services;
using ZT.UI;
using ZT.UI.Common;

namespace ZT.Tests.Gameplay.Player;

/// <summary>A small gameplay scene: planet, head, body, input and the two panels the head asks about.</summary>
internal sealed class PlayerWorld
{
    public const float PlanetRadius = 10f;
    public const float HeadRadius = 0.5f;

    public readonly TestWorld World = new();
    public readonly ScriptedInput Input = new();
    public readonly VibrationLog Vibrations = new();
    public readonly Material DefaultLook = new("default");
    public readonly Material InvisibleLook = new("invisible");
    public readonly Material SegmentLook = new("segment");

    /// <summary>
    /// Filled in while the scene loads. With snake false, Planet, Head, Body, Player, HeadBody and
    /// BodyController stay null, so Segments cannot be called; with only planet false, Planet alone
    /// stays null.
    /// </summary>
    public SceneObject Planet, Head, Body, OnScreen;
    public PlayerController Player;
    public RigidBody HeadBody;
    public InputManager InputManager;
    public KeyboardSteering Keys;
    public OnScreenControls OnScreenControls;
    public SnakeBodyController BodyController;
    public GameOverUIPanel GameOverPanel;
    public GameplayPauseUIPanel PausePanel;

    /// <summary>
    /// Counting begins before the scene is built, so an event raised during loading is included.
    /// </summary>
    public int GameStarts, GameOvers;

    /// <param name="planet">Without a planet the head hangs still where it is put (no pull, no push).</param>
    /// <param name="snake">Without the snake only the input and the panels are there (nothing starts the run on a touch).</param>
    public PlayerWorld(GlobalConstants.ControlType controls = GlobalConstants.ControlType.Touch, bool planet = true, Vector3? headAt = null, bool snake = true, bool inputFirst = true)
    {
        // Must run before the hub and settings are fetched below: a later reset would act on
        // singletons that already hold this world's handlers and control choice.
        ResetSingletons();
        World.Runtime.InputSource = Input;
        World.Runtime.Services.Set(new OsBridge(new ToastQueue(), Vibrations));
        Settings.GetInstance().GetSettings().SetControls(controls);

        var hub = EventManager.GetInstance();
        hub.onGameStart += () => GameStarts++;
        hub.onGameOver += () => GameOvers++;

        World.Runtime.Scenes.Register(GlobalConstants.GameplayScene, _ =>
        {
            // the order of making is the order of the per-frame steps
            if (inputFirst) BuildInput();
            // The default centre is 10 + 0.5 = 10.5 up the y axis, where the head's sphere just
            // touches the planet's surface.
            if (snake) BuildSnake(planet, headAt ?? new Vector3(0, PlanetRadius + HeadRadius, 0));
            if (!inputFirst) BuildInput();
        });
        World.Runtime.Scenes.LoadSceneAsync(GlobalConstants.GameplayScene).AllowSceneActivation = true;
        World.Frame(); // builds the scene
        World.Frame(); // first-frame steps
    }

    public static void ResetSingletons()
    {
        EventManager.ResetForNewGame();
        Settings.ResetForNewGame();
        PanelStacker.ResetForNewGame();
        UIFactory.Clear();
        ManagerFactory.Clear();
    }

    public EventManager Hub => EventManager.GetInstance();

    public void Frame(float dt = 1f / 60f) => World.Frame(dt);

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) World.Frame(dt);
    }

    /// <summary>Children of the body object that are segments, front to back.</summary>
    public List<SceneObject> Segments()
    {
        // Built afresh from the live children on each call, so take a new list after the snake
        // grows; the order is simply the child order.
        var list = new List<SceneObject>();
        foreach (var child in Body.Pose.Children)
            if (child.Object.CompareTag(GlobalConstants.SnakeBody) && child.Object.ActiveSelf) list.Add(child.Object);
        return list;
    }

    /// <summary>
    /// Raises the event directly with a null food: no item, collision or frame is involved, and all
    /// the meals happen at one instant of game time.
    /// </summary>
    public void EatFood(int count)
    {
        for (int i = 0; i < count; i++) Hub.OnEatFood(null);
    }

    private void BuildInput()
    {
        var input = new SceneObject("Input");
        InputManager = input.AddComponent<InputManager>();
        Keys = input.AddComponent<KeyboardSteering>();

        OnScreen = new SceneObject("OnScreenControls");
        OnScreenControls = OnScreen.AddComponent<OnScreenControls>();

        GameOverPanel = Panel<GameOverUIPanel>("GameOver");
        PausePanel = Panel<GameplayPauseUIPanel>("Pause");
    }

    private void BuildSnake(bool withPlanet, Vector3 headAt)
    {
        if (withPlanet)
        {
            Planet = new SceneObject("Planet") { Layer = 7 };
            Planet.AddComponent<FauxGravityAttractor>();
            var shape = Planet.AddComponent<SphereCollider>();
            shape.Radius = PlanetRadius;
            shape.PushesBodies = true;
        }

        Head = new SceneObject("Head") { Tag = GlobalConstants.Player, Layer = 2 };
        Head.Pose.Position = headAt;
        HeadBody = Head.AddComponent<RigidBody>();
        Head.AddComponent<SphereCollider>().Radius = HeadRadius;
        Head.AddComponent<MeshRenderer>().SharedMaterial = DefaultLook;
        // Without a planet there is no attractor, so the head gets no gravity component either.
        if (withPlanet) Head.AddComponent<FauxGravityBody>();
        Player = Head.AddComponent<PlayerController>();
        // The materials can only be set once AddComponent has returned, so nothing that runs
        // inside that call sees them.
        Player._defaultMaterial = DefaultLook;
        Player._invisibleMaterial = InvisibleLook;

        Body = new SceneObject("Body");
        BodyController = Body.AddComponent<SnakeBodyController>();
        BodyController._bodyTemplate = SegmentTemplate();
    }

    /// <summary>
    /// The callback makes a new object and collider each time it runs, while all segments share the
    /// one SegmentLook material, which lets a test compare by reference.
    /// </summary>
    private Prefab SegmentTemplate() => new("Segment", () =>
    {
        var segment = new SceneObject("Segment") { Tag = GlobalConstants.SnakeBody };
        var box = segment.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 0.8f, 0.8f);
        segment.AddComponent<MeshRenderer>().SharedMaterial = SegmentLook;
        segment.AddComponent<SnakeBody>()._collider = box;
        return segment;
    });

    /// <summary>
    /// The component sits on the outer object and only the child root starts inactive, so the
    /// panel's own object stays active while its content is hidden.
    /// </summary>
    private static T Panel<T>(string name) where T : PanelBase, new()
    {
        var o = new SceneObject(name);
        var panel = o.AddComponent<T>();
        var root = new SceneObject(name + "Root");
        root.SetParent(o);
        root.SetActive(false);
        panel._panelRoot = root;
        return panel;
    }
}
