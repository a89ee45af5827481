using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Player;
using ZT.Gameplay.Spawner;
using ZT.Platform.Hosting;
using ZT.Platform.Input;

namespace ZT.Tests.Runs;

/// <summary>A run of the real gameplay scene on the headless host, reached through the menu as a player would.</summary>
public sealed class GameplayRun : IDisposable
{
    public readonly HeadlessHost Game;
    public int FoodsEaten, GameOvers, GameStarts;
    private readonly OwnedDataDir _dir = new();

    public readonly string DataDir;

    public GameplayRun(params string[] args) : this(null, null, args) { }

    /// <summary>The same run for a player whose stored settings record reads <paramref name="settingsRecord"/>.</summary>
    public static GameplayRun WithSettings(string settingsRecord, params string[] args) => new(settingsRecord, null, args);

    /// <summary>The same, with <paramref name="prepare"/> putting files into the data folder before the game starts.</summary>
    public static GameplayRun WithFiles(string settingsRecord, Action<string> prepare, params string[] args) => new(settingsRecord, prepare, args);

    private GameplayRun(string settingsRecord, Action<string> prepare, string[] args)
    {
        string dir = DataDir = _dir.Path;
        // a returning player: the tutorials were shown at the first start
        var prefs = new Dictionary<string, object> { ["TutorialFinished"] = 1 };
        if (settingsRecord != null) prefs["Settings"] = settingsRecord;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), System.Text.Json.JsonSerializer.Serialize(prefs));
        prepare?.Invoke(dir);
        // a fixed seed: the same planet, the same items, the same run every time
        Game = GameRun.Start(dir, 1f / 60f, args.Contains("--seed") ? args : args.Concat(new[] { "--seed", "5" }).ToArray());
        Assert.True(Game.RunUntil(() => Game.ActiveScene == "MainMenu", 3f));
        // the menu takes touches once its body has slid in
        Assert.True(Game.RunUntil(() => Game.FindButton("PlayButton")?.IsInteractableInHierarchy == true, 2f));
        Game.RunSeconds(0.3f); // the loading screen fades out over the menu first
        Assert.True(Game.Click("Play"));
        Assert.True(Game.RunUntil(() => Game.ActiveScene == "Gameplay", 3f));
        var hub = EventManager.GetInstance();
        hub.onEatFood += _ => FoodsEaten++;
        hub.onGameOver += () => GameOvers++;
        hub.onGameStart += () => GameStarts++;
        Game.RunSeconds(0.2f);
    }

    public PlayerController Head => Game.Find<PlayerController>();
    public SnakeBodyController Body => Game.Find<SnakeBodyController>();

    public Vector2 ScreenCentre => Game.ScreenSize * 0.5f;

    /// <summary>A swipe across the middle of the screen; up is (0, 1).</summary>
    public void Swipe(Vector2 direction)
    {
        var from = ScreenCentre - direction * 150f;
        Game.Swipe(from, from + direction * 300f);
        Game.Step(4);
    }

    public void StartMoving(Vector2 direction)
    {
        Game.Tap(ScreenCentre);
        Game.Step(3);
        Assert.Equal(1, GameStarts);
        Swipe(direction);
    }

    /// <summary>Starts the run heading up the screen, ready for <see cref="FeedAhead"/>.</summary>
    public void StartHeadingUp()
    {
        StartMoving(new Vector2(0, 1));
        Track();
        Game.Step(2);
    }

    /// <summary>Takes the rocks and poison out of the run, for a run about something else.</summary>
    public void HideHazards()
    {
        foreach (var name in new[] { "Rocks", "Poisons" }) Game.Runtime.Objects.First(o => o.Name == name).SetActive(false);
    }

    /// <summary>Puts a food item on the head's path and runs until it has been eaten.</summary>
    public void FeedAhead()
    {
        int before = FoodsEaten;
        var head = Head.Pose;
        // an eaten item stays a moment with its shape off before it goes back to the pool
        var food = Game.Runtime.Objects.First(o => o.ActiveInHierarchy && o.GetComponent<Food>() != null
            && o.GetComponent<ZT.Platform.Physics.SphereCollider>() is { Enabled: true });
        var direction = head.Forward;
        var velocity = Game.Runtime.Objects.Contains(head.Object) ? head.Position - _lastHead : Vector3.Zero;
        var ahead = head.Position + (velocity.LengthSquared() > 1e-6f ? Vector3.Normalize(velocity) : direction) * 1.5f;
        food.Pose.Position = Vector3.Normalize(ahead) * 10.2f;
        Assert.True(Game.RunUntil(() => FoodsEaten > before, 2f), "the food on the head's path was not eaten");
        _lastHead = Head.Pose.Position;
        Game.Step(1);
    }

    /// <summary>Puts an item (a rock or poison) on the head's path, one and a half units ahead.</summary>
    public void PlaceAhead(ZT.Platform.Objects.SceneObject item)
    {
        var now = Head.Pose.Position;
        Game.Step(1);
        var moved = Head.Pose.Position - now;
        var ahead = Head.Pose.Position + Vector3.Normalize(moved) * 1.5f;
        item.Pose.Position = Vector3.Normalize(ahead) * 10.2f;
    }

    /// <summary>Stands the head a little before a tree, facing it, and sends it forward.</summary>
    public void AimAtTree()
    {
        var tree = Game.Runtime.Objects.First(o => o.CompareTag(GlobalConstants.Tree) && o.Pose.Parent != null);
        var treeUp = Vector3.Normalize(tree.Pose.Position);
        var side = Vector3.Normalize(Vector3.Cross(treeUp, MathF.Abs(treeUp.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var headUp = Vector3.Normalize(treeUp * 10f - side * 2.5f);
        var head = Head.Pose;
        head.Position = headUp * 10.35f;
        var toTree = treeUp - headUp;
        head.Rotation = ZT.Platform.Objects.Pose.LookRotation(toTree - Vector3.Dot(toTree, headUp) * headUp, headUp);
        Swipe(new Vector2(0, 1));
    }

    private Vector3 _lastHead;

    public void Track() => _lastHead = Head.Pose.Position;

    public void Dispose()
    {
        Game.Dispose();
        _dir.Dispose();
    }
}
