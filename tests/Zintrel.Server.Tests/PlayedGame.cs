using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Player;
using ZT.Gameplay.Spawner;
using ZT.Platform.Hosting;
using ZT.Platform.Input;
using ZT.Platform.Replay;
using ZT.Platform.Services.Ads;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Services.GameServices.Remote;
using ZT.Platform.UI;
using ZT.Replay;
using ZT.Scenes;

namespace ZT.Server.Tests;

/// <summary>
/// The real game, its own scenes on the headless host, with a zintrel.json naming a server: played through its menus
/// by scripted input as a player would. A new one on the same folder is the next start.
/// </summary>
internal sealed class PlayedGame : IDisposable
{
    private static readonly Vector3[] HeadDirections = { Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX };
    private static readonly Key[] SteeringKeys = { Key.Up, Key.Down, Key.Left, Key.Right };

    public readonly HeadlessHost Game;
    public int GameOvers, Meals, Revives;

    /// <param name="step">Seconds of game time per frame.</param>
    /// <param name="autoplay">Started with --autoplay: the game drives itself and marks its runs so.</param>
    /// <param name="windowThreads">The disk and the SDKs on threads of their own, answering when they do, as in a window.</param>
    public PlayedGame(string dataDir, string server, int seed, float step = 1f / 60f, bool autoplay = false, bool windowThreads = false)
    {
        Directory.CreateDirectory(dataDir);
        string prefs = Path.Combine(dataDir, "prefs.json");
        // a returning player: the tutorials were shown at the first start
        if (!File.Exists(prefs)) File.WriteAllText(prefs, "{\"TutorialFinished\":1}");
        string config = Path.Combine(dataDir, "..", Path.GetFileName(dataDir) + ".zintrel.json");
        File.WriteAllText(config, GameClient.Config(server));
        var args = new List<string> { "--seed", seed.ToString(), "--config", config };
        if (autoplay) args.Add("--autoplay");
        var options = HostOptions.Parse(args, out string error) ?? throw new ArgumentException(error);
        options.DataDir = dataDir;
        options.FixedStep = step;
        // the close's send is checked: it gets the time it needs, whatever the machine's load
        options.ServerCloseGrace = TimeSpan.FromMinutes(2);
        if (windowThreads) options.StorageThreads = options.WorkerThreads = true;
        Game = HeadlessHost.Start(new ZintrelGame(), options);
        var hub = EventManager.GetInstance();
        hub.onGameOver += () => GameOvers++;
        hub.onEatFood += _ => Meals++;
        hub.onRevive += () => Revives++;
    }

    public LocalGameServices Services => (LocalGameServices)Game.Runtime.Services.Get<IGameServices>();
    public ServerLink Link => (ServerLink)Game.Runtime.Services.Get<IFinishedRuns>();
    public RunTapes Tapes => RunTapes.Of(Game.Runtime);

    /// <summary>Runs to the main menu, ready for clicks.</summary>
    public void ToMenu()
    {
        Assert.True(Game.RunUntil(() => Game.ActiveScene == "MainMenu", 5f), "the menu never came");
        Assert.True(Game.RunUntil(() => Game.FindButton("PlayButton")?.IsInteractableInHierarchy == true, 3f));
        // the loading screen fades out over the menu first
        Game.RunSeconds(0.3f);
    }

    /// <summary>Signs in on the menu's card (a returning player is signed in already), then lets the sends finish.</summary>
    /// <param name="answered">The server is up: the player is made on it.</param>
    public void SignIn(bool answered = true)
    {
        // the services read the player's profile first (on the disk's thread in a window)
        Until(() => Services.IsSignedIn || Services.SignInButton != null, "neither signed in nor asked to");
        if (!Services.IsSignedIn)
        {
            Assert.True(Game.Click("SignInButton"), "no sign-in card");
            Until(() => Services.IsSignedIn, "the card did not sign the player in");
        }
        Flush();
        if (answered) Assert.NotNull(Link.PlayerId);
        else Assert.Null(Link.PlayerId);
    }

    /// <summary>Waits for the replays to be written and handed over, then for the sends.</summary>
    public void Flush()
    {
        Assert.True(Game.Host.Replays.Flush(TimeSpan.FromSeconds(60)), "the replays were not written");
        Assert.True(Link.FlushSends(TimeSpan.FromSeconds(60)), "the sends did not finish");
    }

    /// <summary>
    /// Frames until <paramref name="condition"/> holds: up to 30 s of game time straight on, then, for what answers from
    /// another thread when it does, a frame at each look for a minute at most.
    /// </summary>
    public void Until(Func<bool> condition, string why)
    {
        if (Game.RunUntil(condition, 30f)) return;
        Wait.Until(() => { Game.Step(); return condition(); }, TimeSpan.FromSeconds(60), () => why);
    }

    /// <summary>
    /// Plays one run from the menu with the steering keys: every third of a second the key toward the nearest food
    /// (never straight back), nothing else, until the snake dies, then the game-over panel's Menu; a run still on after
    /// <paramref name="maxSeconds"/> is left by the pause panel's Main Menu. With <paramref name="revive"/> the first death
    /// is revived by watching the rewarded ad, and the run plays on in the same scene. Returns the kept replay's header.
    /// </summary>
    public ZT.Platform.Replay.ReplayHeader PlayOneRun(float maxSeconds = 90f, bool revive = false)
    {
        string before = Tapes.LastSaved;
        int overs = GameOvers;
        Play(maxSeconds);
        if (revive && GameOvers > overs)
        {
            Revive();
            overs = GameOvers;
            Steer(maxSeconds);
        }
        return Leave(before, overs);
    }

    /// <summary>Leaves the run for the menu: the game-over panel's Menu after a death, else the pause panel's Main Menu.</summary>
    private ZT.Platform.Replay.ReplayHeader Leave(string before, int overs)
    {
        if (GameOvers == overs)
        {
            Game.PressKey(Key.Escape);
            Assert.True(Game.RunUntil(() => Game.FindButton("MenuButton")?.IsInteractableInHierarchy == true, 3f), "no pause panel");
        }
        else Assert.True(Game.RunUntil(() => Game.FindButton("MenuButton")?.IsInteractableInHierarchy == true, 5f), "no game-over panel");
        Assert.True(Game.Click("MenuButton"));
        Assert.True(Game.RunUntil(() => Game.ActiveScene == "MainMenu", 5f), "the run did not leave for the menu");
        ToMenu();
        Game.RunSeconds(2f);
        Assert.NotEqual(before, Tapes.LastSaved);
        Assert.True(Game.Host.Replays.Flush(TimeSpan.FromSeconds(60)), "the replay was not written");
        return Kept(Tapes.LastSaved);
    }

    /// <summary>A run until the snake dies, left by the game-over panel's Restart into the next run, which starts at the first key.</summary>
    public ZT.Platform.Replay.ReplayHeader PlayAndRestart(float maxSeconds = 90f)
    {
        string before = Tapes.LastSaved;
        int overs = GameOvers;
        Play(maxSeconds);
        Assert.True(GameOvers > overs, "the snake did not die");
        Until(() => Game.FindButton("RestartButton")?.IsInteractableInHierarchy == true, "no Restart on the game-over panel");
        Assert.True(Game.Click("RestartButton"));
        Until(() => Tapes.LastSaved != before, "the restart did not end the run");
        Game.RunSeconds(0.5f);
        Assert.Equal("Gameplay", Game.ActiveScene);
        Assert.True(Game.Host.Replays.Flush(TimeSpan.FromSeconds(60)), "the replay was not written");
        return Kept(Tapes.LastSaved);
    }

    /// <summary>The run now on (after a restart), steered until the snake dies or the time is up, then left for the menu.</summary>
    public ZT.Platform.Replay.ReplayHeader PlayOn(float maxSeconds = 90f)
    {
        string before = Tapes.LastSaved;
        int overs = GameOvers;
        Game.PressKey(Key.Up);
        Steer(maxSeconds);
        return Leave(before, overs);
    }

    /// <summary>From the menu into a run, steered as <see cref="PlayOneRun"/> does until the snake dies or the time is up.</summary>
    public void Play(float maxSeconds)
    {
        Assert.True(Game.Click("Play"));
        Assert.True(Game.RunUntil(() => Game.ActiveScene == "Gameplay", 3f));
        Game.RunSeconds(0.2f);
        // the first press starts the run
        Game.PressKey(Key.Up);
        Steer(maxSeconds);
    }

    /// <summary>The game-over panel's Revive: the rewarded ad plays, its Close is pressed, and the snake comes back.</summary>
    private void Revive()
    {
        int revives = Revives;
        Until(() => Game.FindButton("ReviveButton")?.IsInteractableInHierarchy == true, "no Revive on the game-over panel");
        Assert.True(Game.Click("ReviveButton"));
        Button close = null;
        Until(() => (close = Game.Find<HouseAdsOverlay>()?.CloseButton) is { IsDestroyed: false, IsInteractableInHierarchy: true } && close.Object.ActiveInHierarchy,
            "the rewarded ad never offered its Close");
        Game.Tap(close.GetComponent<UIRect>().ScreenRect.Center);
        Until(() => Revives > revives, "the ad closed without a revive");
        Game.RunSeconds(0.2f);
    }

    private void Steer(float maxSeconds)
    {
        int overs = GameOvers;
        double end = Game.Time + maxSeconds, nextLook = Game.Time;
        var last = Vector3.Zero;
        while (GameOvers == overs && Game.Time < end)
        {
            if (Game.Time >= nextLook)
            {
                nextLook = Game.Time + 1.0 / 3.0;
                if (Steer(ref last) is { } key) Game.PressKey(key);
            }
            Game.Step();
        }
    }

    public static ZT.Platform.Replay.ReplayHeader Kept(string path)
    {
        Assert.True(ReplayFile.TryRead(File.ReadAllBytes(path), out var header, out _, out string why), why);
        return header;
    }

    private Key? Steer(ref Vector3 last)
    {
        var head = Game.Find<PlayerController>()?.Pose;
        if (head == null) return null;
        var p = head.Position;
        var moved = p - last;
        last = p;
        var foods = new List<Food>();
        Game.Runtime.FindAll(foods);
        if (foods.Count == 0) return null;
        var food = foods.MinBy(f => Vector3.DistanceSquared(f.Pose.Position, p))!.Pose.Position;
        var up = Vector3.Normalize(p);
        var to = food - p;
        to -= Vector3.Dot(to, up) * up;
        int best = -1;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < 4; i++)
        {
            var way = head.TransformDirection(HeadDirections[i]);
            if (moved.LengthSquared() > 1e-4f && Vector3.Dot(way, Vector3.Normalize(moved)) < -0.5f) continue;
            float score = Vector3.Dot(way, to);
            if (score > bestScore) { bestScore = score; best = i; }
        }
        return best < 0 ? null : SteeringKeys[best];
    }

    /// <summary>Opens the leaderboard with the menu's button; headless the board's answer lands in the same frame.</summary>
    public void OpenLeaderboard()
    {
        // the rating card may still come after a run; this player says not now
        if (Game.FindButton("Star1") != null) Assert.True(Game.Click("CloseButton"));
        Game.Step(2);
        Assert.True(Game.Click("LeaderboardButton"));
        Until(() => Services.ScreenShowing == LeaderboardScreen.ScreenName, "the leaderboard did not open");
    }

    public void CloseLeaderboard()
    {
        Services.CloseScreen();
        Game.Step(2);
    }

    /// <summary>On the leaderboard screen, the texts of every label under its first live object of that name, or null when there is none.</summary>
    public List<string> TextsUnder(string objectName)
    {
        var screen = Game.Runtime.Objects.FirstOrDefault(o => o.Name == LeaderboardScreen.ScreenName && o.ActiveInHierarchy && !o.IsDestroyed);
        Assert.NotNull(screen);
        var obj = Game.Runtime.Objects.FirstOrDefault(o => o.Name == objectName && o.ActiveInHierarchy && !o.IsDestroyed && Within(o, screen));
        if (obj == null) return null;
        var labels = new List<TextLabel>();
        obj.GetComponentsInChildren(labels);
        return labels.Select(l => l.PlainText).ToList();
    }

    private static bool Within(ZT.Platform.Objects.SceneObject o, ZT.Platform.Objects.SceneObject root)
    {
        for (var p = o.Pose.Parent; p != null; p = p.Parent)
            if (p.Object == root) return true;
        return false;
    }

    private bool _closed;

    /// <summary>Closes the game as the window's close button does.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Game.Dispose();
    }
}
