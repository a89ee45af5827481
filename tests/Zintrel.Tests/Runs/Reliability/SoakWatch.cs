using ZT.Common;
using ZT.Platform.Hosting;
using ZT.Platform.Services.GameServices;

namespace ZT.Tests.Runs.Reliability;

/// <summary>
/// Watches a long session the autopilot plays: counts each way a run was left (the autopilot pauses, resumes,
/// revives, restarts and goes to the menu, every way a player can) and notes any state the game stays stuck in.
/// </summary>
public sealed class SoakWatch
{
    private const double PausedTooLong = 30;
    private const double OverTooLong = 60;
    private const double NoRunTooLong = 20;
    private const double MenuTooLong = 30;

    private readonly HeadlessHost _game;
    private string _scene;
    private double _sceneSince, _pausedSince, _overSince;
    private bool _running, _paused, _over, _started, _stuckNoted;

    public int GameStarts, GameOvers, Pauses, Resumes, Revives, MenuTrips, PauseRestarts, PauseMenus, GameOverRestarts, GameOverMenus;
    public readonly List<string> Stuck = new();

    public SoakWatch(HeadlessHost game)
    {
        _game = game;
        var hub = EventManager.GetInstance();
        hub.onGameStart += () => { GameStarts++; _running = _started = true; };
        hub.onRevive += () => { Revives++; _running = true; _over = false; };
        hub.onPause += () => { Pauses++; _paused = true; _pausedSince = Now; };
        hub.onResume += () => { Resumes++; _paused = false; };
        hub.onGameOver += () => { GameOvers++; _running = false; _over = true; _overSince = Now; };
        hub.onSceneLoaded += OnSceneLoaded;
    }

    private double Now => _game.Time;

    public override string ToString() =>
        $"{GameStarts} starts, {GameOvers} game overs, {Pauses} pauses, {Resumes} resumes, {Revives} revives, " +
        $"{PauseRestarts} restarts and {PauseMenus} trips to the menu from the pause panel, " +
        $"{GameOverRestarts} restarts and {GameOverMenus} trips to the menu from the game-over panel";

    private void OnSceneLoaded(ZT.Platform.Objects.Scene scene)
    {
        if (_scene == GlobalConstants.GameplayScene)
        {
            bool menu = scene.Name == GlobalConstants.MenuScene;
            if (menu) MenuTrips++;
            if (_paused) { if (menu) PauseMenus++; else PauseRestarts++; }
            else if (_over) { if (menu) GameOverMenus++; else GameOverRestarts++; }
        }
        _scene = scene.Name;
        _sceneSince = Now;
        _running = _paused = _over = _started = _stuckNoted = false;
    }

    /// <summary>Called after every frame: notes the first time the game stays too long where a player would have moved on.</summary>
    public void AfterFrame()
    {
        if (_stuckNoted) return;
        string stuck = null;
        if (_scene == GlobalConstants.GameplayScene)
        {
            if (_paused && Now - _pausedSince > PausedTooLong) stuck = $"paused since {_pausedSince:0.0}s";
            else if (_over && Now - _overSince > OverTooLong) stuck = $"over since {_overSince:0.0}s, neither revived nor left";
            else if (!_started && Now - _sceneSince > NoRunTooLong) stuck = $"no run started since the scene loaded at {_sceneSince:0.0}s";
        }
        else if (_scene == GlobalConstants.MenuScene && Now - _sceneSince > MenuTooLong) stuck = $"in the main menu since {_sceneSince:0.0}s";
        if (stuck == null) return;
        _stuckNoted = true;
        var widgets = new List<ZT.Platform.UI.Selectable>();
        _game.Runtime.UI.GetWidgets(widgets);
        Stuck.Add($"{stuck} in {_game.ActiveScene} (running {_running}; live: " +
                  string.Join(",", widgets.Where(w => w.IsInteractableInHierarchy).Select(w => w.Object.Name)) + "); the last events: " +
                  string.Join(" ", _game.Trace.TakeLast(8)));
    }

    /// <summary>Answers the sign-in card with yes unless the autopilot already has, so every game over also posts a score.</summary>
    public bool SignIn()
    {
        var services = _game.Runtime.Services.Get<IGameServices>();
        _game.RunUntil(() => services.IsSignedIn || _game.FindButton("SignInButton")?.IsInteractableInHierarchy == true, 10f);
        if (!services.IsSignedIn && _game.Click("SignInButton")) _game.Step(3);
        return services.IsSignedIn;
    }
}
