using ZT.Common;
using ZT.Platform.Hosting;
using ZT.Platform.Services.GameServices;

namespace ZT.Tests.Reliability;

/// <summary>
/// What a player adds to the autopilot over a long session: a pause now and then, a revive by watching an ad,
/// a trip back to the main menu. Everything goes through taps on the real buttons.
/// </summary>
public sealed class SoakPlayer
{
    private enum Plan { None, Pause, Resume, Revive, CloseAd, ToMenu }

    private const double PauseEvery = 20;
    private const double PauseFor = 1.5;
    private const double GiveUpAfter = 20;
    private const int RevivesPerScene = GlobalConstants.MaxRewardAdWatchCount;

    private readonly HeadlessHost _game;
    private Plan _plan;
    private double _planSince, _nextTapAt, _lastPauseAt, _pausedAt;
    private bool _running, _paused;
    private int _revivesThisScene;

    public int GameStarts, GameOvers, Pauses, Resumes, Revives, MenuTrips, FoundPaused;
    public readonly List<string> Stuck = new();

    public SoakPlayer(HeadlessHost game)
    {
        _game = game;
        var hub = EventManager.GetInstance();
        hub.onGameStart += () => { GameStarts++; _running = true; _lastPauseAt = Now; };
        hub.onRevive += () => { Revives++; _running = true; };
        hub.onPause += () => { _paused = true; _pausedAt = Now; };
        hub.onResume += () => _paused = false;
        hub.onGameOver += OnGameOver;
        hub.onSceneLoaded += scene =>
        {
            // a scene starts unpaused: a pause that landed a frame before a game over ends with the restart
            _running = false;
            _paused = false;
            if (scene.Name == GlobalConstants.GameplayScene) _revivesThisScene = 0;
        };
    }

    private double Now => _game.Time;

    public override string ToString() =>
        $"{GameStarts} starts, {GameOvers} game overs, {Pauses} pauses, {Resumes} resumes, {Revives} revives, {MenuTrips} trips to the menu, {FoundPaused} times found paused";

    private void OnGameOver()
    {
        GameOvers++;
        _running = false;
        // every third ending is revived while the scene allows it, every fourth goes to the menu, the rest restart
        if (GameOvers % 3 == 1 && _revivesThisScene < RevivesPerScene) Begin(Plan.Revive);
        else if (GameOvers % 4 == 0) Begin(Plan.ToMenu);
        else if (_plan is Plan.Pause or Plan.Resume) Begin(Plan.None);
    }

    private void Begin(Plan plan)
    {
        _plan = plan;
        _planSince = Now;
    }

    /// <summary>Called after every frame: decides and makes at most one tap.</summary>
    public void AfterFrame()
    {
        if (Now < _nextTapAt) return;
        if (_plan != Plan.None && Now - _planSince > GiveUpAfter)
        {
            var widgets = new List<ZT.Platform.UI.Selectable>();
            _game.Runtime.UI.GetWidgets(widgets);
            Stuck.Add($"{_plan} at {_planSince:0.0}s never happened in {_game.ActiveScene} (paused {_paused}; live: " +
                      string.Join(",", widgets.Where(w => w.IsInteractableInHierarchy).Select(w => w.Object.Name)) + "); the last events: " +
                      string.Join(" ", _game.Trace.TakeLast(8)));
            Begin(Plan.None);
        }
        switch (_plan)
        {
            case Plan.None:
                // a pause that landed a frame before the run ended comes back with the revive: resume it, as a player
                // would; the autopilot's own short pauses it leaves to the autopilot
                if (_paused && _running && Now - _pausedAt > 3) { FoundPaused++; _lastPauseAt = Now - PauseFor; Begin(Plan.Resume); break; }
                if (_running && _game.ActiveScene == GlobalConstants.GameplayScene && Now - _lastPauseAt >= PauseEvery) Begin(Plan.Pause);
                break;
            case Plan.Pause:
                if (!_running) { Begin(Plan.None); break; }
                if (Tap("PauseButton")) { Pauses++; _lastPauseAt = Now; Begin(Plan.Resume); }
                break;
            case Plan.Resume:
                // a panel still sliding away (the game-over panel after a revive) catches the first tap: tap again
                if (!_paused) { if (Now - _lastPauseAt > 1 && Tap("PauseButton")) _lastPauseAt = Now; break; }
                if (Now - _lastPauseAt >= PauseFor && Tap("ResumeButton")) { Resumes++; Begin(Plan.None); }
                break;
            case Plan.Revive:
                if (Tap("ReviveButton")) { _revivesThisScene++; Begin(Plan.CloseAd); }
                break;
            case Plan.CloseAd:
                // the rewarded ad counts down on its own, then waits for its close button
                if (_game.FindText("Reward granted") != null && Tap("CloseButton")) Begin(Plan.None);
                break;
            case Plan.ToMenu:
                if (Tap("MenuButton")) { MenuTrips++; Begin(Plan.None); }
                break;
        }
    }

    /// <summary>Answers the sign-in card with yes unless the autopilot already has, so every game over also posts a score.</summary>
    public bool SignIn()
    {
        var services = _game.Runtime.Services.Get<IGameServices>();
        _game.RunUntil(() => services.IsSignedIn || _game.FindButton("SignInButton")?.IsInteractableInHierarchy == true, 10f);
        if (!services.IsSignedIn && Tap("SignInButton")) _game.Step(3);
        return services.IsSignedIn;
    }

    private bool Tap(string button)
    {
        if (_game.FindButton(button)?.IsInteractableInHierarchy != true || !_game.Click(button)) return false;
        // the tap lands two frames later; no second tap before it has
        _nextTapAt = Now + 0.1;
        return true;
    }
}
