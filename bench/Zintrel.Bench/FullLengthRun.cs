using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Inputs;
using ZT.Gameplay.Player;
using ZT.Gameplay.Spawner;
using ZT.Platform.Hosting;
using ZT.Platform.Physics;
using ZT.Scenes;
using ZT.UI;

namespace ZT.Bench;

/// <summary>The real game on the headless host, played by the autopilot, with the snake fed to full length.</summary>
/// <remarks>Food is placed on the head's path and eaten through the real contact, as a run feeds it.</remarks>
public sealed class FullLengthRun : IDisposable
{
    public const int FullLength = 14;

    private readonly string _dir;
    private int _eaten;
    private bool _dead;

    private FullLengthRun(string dir, HeadlessHost game)
    {
        _dir = dir;
        Game = game;
    }

    public HeadlessHost Game { get; }

    /// <summary>True while a run is going on, not paused, with the snake at full length.</summary>
    public bool InFullRun =>
        !_dead && Game.ActiveScene == GlobalConstants.GameplayScene && Game.Find<PlayerController>() != null && Segments >= FullLength
        && Game.Find<GameplayPauseUIPanel>()?.IsOpen() != true;

    public int Segments => Game.Find<SnakeBodyController>()?.Object.Pose.ChildCount ?? 0;

    /// <summary>Starts the game and plays until a run has the snake at full length; null (and a reason on stderr) if it never does.</summary>
    public static FullLengthRun Start(string bench)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zintrel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // the tutorials only cover the menu on the very first start
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"TutorialFinished\":1}");
        var options = HostOptions.Parse(new[] { "--autoplay", "--seed", "1" }, out _);
        options.DataDir = dir;
        var run = new FullLengthRun(dir, HeadlessHost.Start(new ZintrelGame(), options));
        // runs played to their end: the frames recorded are a player's, not the attract mode's exits
        run.Game.Step(); // the autopilot is live from the first frame, and waits a while before its first move
        run.Game.Find<AutoPilot>().Calm = true;
        if (!run.Game.RunUntil(() => run.Game.ActiveScene == GlobalConstants.GameplayScene && run.Game.Find<PlayerController>() != null, 20f))
            return run.Fail(bench, "the autopilot never reached a run");
        var hub = EventManager.GetInstance();
        hub.onEatFood += _ => run._eaten++;
        hub.onGameOver += () => run._dead = true;
        hub.onSceneLoaded += _ => run._dead = false;
        if (!run.Refill()) return run.Fail(bench, "could not feed the snake to full length");
        return run;
    }

    /// <summary>Feeds (and, after a game over, lets the autopilot restart) until the snake is at full length again.</summary>
    public bool Refill()
    {
        double until = Game.Time + 120;
        while (!InFullRun)
        {
            if (Game.Time > until || !FeedAhead()) return false;
        }
        return true;
    }

    private bool FeedAhead()
    {
        var head = Game.Find<PlayerController>();
        if (head == null || _dead) { Game.Step(); return true; }
        var food = Game.Runtime.Objects.FirstOrDefault(o => o.ActiveInHierarchy && o.GetComponent<Food>() != null
            && o.GetComponent<SphereCollider>() is { Enabled: true });
        if (food == null) { Game.Step(); return true; }
        var before = head.Pose.Position;
        Game.Step();
        var moved = head.Pose.Position - before;
        if (moved.LengthSquared() < 1e-8f) return true; // not started yet
        food.Pose.Position = Vector3.Normalize(head.Pose.Position + Vector3.Normalize(moved) * 1.2f) * GameplayScene.ItemRadius;
        int was = _eaten;
        Game.RunUntil(() => _eaten > was || _dead || Game.ActiveScene != GlobalConstants.GameplayScene, 2f);
        return true;
    }

    private FullLengthRun Fail(string bench, string why)
    {
        Console.Error.WriteLine($"{bench} bench: {why}");
        Dispose();
        return null;
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
