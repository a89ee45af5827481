using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Player;
using ZT.Gameplay.Spawner;
using ZT.Platform.Hosting;
using ZT.Platform.Input;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Services.Ads;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Services.Review;
using ZT.Platform.UI;
using ZT.UI;

namespace ZT.Gameplay.Inputs;

/// <summary>
/// Attract mode and the driver of soak runs: plays only through the input a player has, taps on buttons and
/// keys, heading for the nearest food and away from trees and its own body. It leaves its runs every way a
/// player can (pause then Resume, Restart or Main Menu; game over then Revive, Restart or Menu) at moments
/// drawn from the run's seeded random, among them the invisibility, the inverted controls and a spawner's
/// shrink, so that long runs cross every seam between runs. Each input it makes is traced as an "autopilot" line.
/// </summary>
public sealed class AutoPilot : Component
{
    /// <summary>How a stretch of play ends; <see cref="PlayOn"/> leaves it to the run.</summary>
    public enum Exit { PlayOn, PauseResume, PauseRestart, PauseMenu, Revive, Restart, Menu }

    /// <summary>When the move is made: any time, while invisible, while the controls are inverted, while items shrink.</summary>
    public enum Moment { Plain, Invisible, Inverted, Shrink }

    private struct Plan
    {
        public Exit Exit;
        public Moment Moment;
        public float Delay;   // Plain: seconds of play before the move
        public float Offset;  // Invisible, Inverted: the share of the effect gone before the move
        public float Hold;    // seconds paused before the exit is tapped
        public bool LookAway; // the window loses its focus while paused
        public bool Rocks;    // Shrink: the rocks' shrink, else the poison's
    }

    /// <summary>
    /// Where it is in a run. Waiting: the run not started yet. Play, Aim (heading for a tree), PauseSent: the run
    /// moves. Paused, ResumeSent: on the pause panel. Leaving: Restart or Menu tapped on the pause panel.
    /// GameOver, AdWait, AdClosing (the revive's ad), LeavingOver: the run has ended.
    /// </summary>
    private enum State { Waiting, Play, Aim, PauseSent, Paused, ResumeSent, Leaving, GameOver, AdWait, AdClosing, LeavingOver }

    private const float THINK_INTERVAL = 0.1f;
    private const float MENU_DELAY = 0.6f;
    private const float LOOK_AHEAD = 3.2f;
    private const float DANGER_RADIUS = 0.75f;
    private const int TREE_MASK = 1 << GameLayers.Tree;
    private const int BODY_MASK = 1 << 0;
    private const float INVERTED_SECONDS = GlobalConstants.InvertControlsTime;
    // a moment that does not come is given up for a plain one, so a run never waits for ever
    private const float INVISIBLE_GIVE_UP = 60f;
    private const float INVERTED_GIVE_UP = 25f;
    private const float SHRINK_GIVE_UP = 12f;
    private const float AIM_GIVE_UP = 15f;
    // how long an input may go unanswered before it is made again
    private const float PAUSE_RETRY = 1f;
    private const float LEAVE_RETRY = 5f;
    private const float PLAY_RETRY = 5f;
    private const float AD_SHOWS_WITHIN = 1.5f;
    private const float AD_GIVE_UP = 45f;
    // the calm player of benchmarks: a pause every third run, a restart two seconds after each game over
    private const int CALM_PAUSE_EVERY_RUNS = 3;
    private const float CALM_PAUSE_AFTER = 4f;
    private const float CALM_PAUSE_LENGTH = 1f;
    private const float CALM_RESTART_DELAY = 2f;

    private static readonly Vector3[] LocalDirections = { Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX };
    private static readonly Key[] DirectionKeys = { Key.Up, Key.Down, Key.Left, Key.Right };
    private static readonly Exit[] PauseExits = { Exit.PauseResume, Exit.PauseRestart, Exit.PauseMenu };
    private static readonly Action<InputState> LoseFocus = static s => s.FocusLost = true;

    private const float FOOD_GIVE_UP = 6f;
    private const float FOOD_SKIP = 20f;

    private readonly Collider[] _hits = new Collider[16];
    private readonly List<Food> _foods = new(8);
    private readonly List<HazardItem> _hazards = new(8);
    private readonly List<SceneObject> _trees = new(16);
    private readonly Dictionary<HazardItem, float> _lastScale = new();
    private readonly Queue<Plan> _deck = new();
    private ScriptedInput _script;
    private Random _random;

    private double _sceneTime;
    private double _nextThink;
    private double _nextSignInLook;
    private double _playTappedAt = double.NegativeInfinity;
    private int _runs;

    // what the player sees of the run
    private double _invisibleSince = -1;
    private float _invisibleLength;
    private bool _invisibleFromRevive;
    private long _revivedFrame = -1;
    private double _invertedSince = -1;
    private int _revivesThisScene;
    private int _direction = -1;
    private Vector3 _lastHead;
    private bool _hasLastHead;

    // what it is about to do
    private Plan _plan;
    private bool _hasPlan;
    private double _planSince;
    private State _state;
    private double _stateSince;
    private double _retryAt;
    private double _lookAwayAt = -1;
    private Exit _gameOverExit;
    private double _exitAt;
    private double _adCloseAt = -1;
    private bool _leavesToMenu;
    private float _closestToTree;
    private Vector3 _aimFrom;
    private bool _hasAimFrom;
    private readonly List<(Food food, double until)> _skippedFoods = new(4);
    private double _seekingSince;

    /// <summary>
    /// Benchmarks want runs played to their end: a pause every third run, a restart after each game over, and
    /// nothing drawn from the run's random.
    /// </summary>
    public bool Calm { get; set; }

    protected override void OnCreated() => _script = Runtime.InputSource as ScriptedInput;

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onSceneLoaded += OnSceneLoaded;
        hub.onGameStart += OnGameStart;
        hub.onGameOver += OnGameOver;
        hub.onRevive += OnRevive;
        hub.onPause += OnPause;
        hub.onResume += OnResume;
        hub.onInvisiblePowerUp += OnInvisiblePowerUp;
        hub.onInvertControls += OnInvertControls;
        hub.onEatFood += OnEatFood;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onSceneLoaded -= OnSceneLoaded;
        hub.onGameStart -= OnGameStart;
        hub.onGameOver -= OnGameOver;
        hub.onRevive -= OnRevive;
        hub.onPause -= OnPause;
        hub.onResume -= OnResume;
        hub.onInvisiblePowerUp -= OnInvisiblePowerUp;
        hub.onInvertControls -= OnInvertControls;
        hub.onEatFood -= OnEatFood;
    }

    private double Now => Runtime.Clock.Time;

    // its own sequence, seeded once from the run's: its choices do not move where the game places things
    // its own numbers: a run's draws are the run's alone, so its replay plays the same without the autopilot
    private Random Random => _random ??= new Random(Runtime.Services.Get<HostOptions>()?.Seed ?? System.Environment.TickCount);

    private float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    private bool Chance(double p) => Random.NextDouble() < p;

    // the calm player of benchmarks writes nothing: a trace line is an allocation in a frame it measures
    private void Note(string what)
    {
        if (!Calm) EventTrace.Record("autopilot", what);
    }

    private void OnSceneLoaded(Scene scene)
    {
        // what the last look found belongs to the scene that just went
        _foods.Clear();
        _hazards.Clear();
        _sceneTime = Now;
        _invisibleSince = -1;
        _invertedSince = -1;
        _direction = -1;
        _hasLastHead = false;
        Enter(State.Waiting);
        _playTappedAt = double.NegativeInfinity;
        _lastScale.Clear();
        _trees.Clear();
        _skippedFoods.Clear();
        if (scene.Name == GlobalConstants.GameplayScene) _revivesThisScene = 0;
    }

    private void OnGameStart()
    {
        if (_state != State.Waiting) return;
        _seekingSince = Now;
        _runs++;
        TakePlan(NextPlan());
        Enter(State.Play);
    }

    private void OnGameOver()
    {
        _gameOverExit = ChooseGameOverExit();
        float delay = Calm ? CALM_RESTART_DELAY : Chance(0.2) ? Range(4f, 10f) : Range(0.8f, 4f);
        _exitAt = Now + delay;
        Note($"plan {Name(_gameOverExit)} game-over {delay:0.00}");
        Enter(State.GameOver);
    }

    private void OnRevive()
    {
        _seekingSince = Now;
        _revivedFrame = Runtime.Clock.FrameCount;
        if (_hasPlan && _plan.Exit == Exit.Revive) _hasPlan = false;
        // the revive's short invisibility is a moment of its own: half the time the next move is made in it
        if (!_hasPlan) TakePlan(!Calm && Chance(0.5) ? PausePlan(PauseExits[Random.Next(PauseExits.Length)], Moment.Invisible) : NextPlan());
        else _planSince = Now;
        Enter(State.Play);
    }

    private void OnPause()
    {
        if (_state == State.PauseSent) Enter(State.Paused);
    }

    private void OnResume()
    {
        _seekingSince = Now;
        if (_state != State.ResumeSent) return;
        if (_hasPlan && _plan.Exit == Exit.PauseResume) _hasPlan = false;
        if (!_hasPlan) TakePlan(NextPlan());
        Enter(State.Play);
    }

    private void OnInvisiblePowerUp(bool on)
    {
        if (!on) { _invisibleSince = -1; return; }
        _invisibleSince = Now;
        _invisibleFromRevive = Runtime.Clock.FrameCount == _revivedFrame;
        _invisibleLength = _invisibleFromRevive ? GlobalConstants.RevivePowerUpTime : GlobalConstants.InvisiblePowerUpTime;
    }

    private void OnInvertControls(bool on) => _invertedSince = on ? Now : -1;

    // an eaten item comes back elsewhere, and the search starts afresh
    private void OnEatFood(Food food)
    {
        _seekingSince = Now;
        _skippedFoods.Clear();
    }

    /// <summary>The one way its state changes: the time of entry is what its waits and retries count from.</summary>
    private void Enter(State next)
    {
        _state = next;
        _stateSince = Now;
    }

    private static bool RunOver(State state) => state is State.GameOver or State.AdWait or State.AdClosing or State.LeavingOver;

    // the pause is the game's: whoever paused it (the autopilot, a lost focus, a pause landing as the run ended)
    private bool GamePaused => Panel<PauseShortcuts>()?.IsPaused == true;

    protected override void OnFrame()
    {
        if (_script == null || _script.Pending > 0) return;
        double now = Now;
        if (now - _sceneTime < MENU_DELAY) return;
        // a player who is offered the game services signs in, so their runs reach the leaderboard;
        // they glance at the card now and then, as they look at the menu
        if (now >= _nextSignInLook)
        {
            _nextSignInLook = now + MENU_DELAY;
            if (TapButton(GameServices?.SignInButton)) { Note("sign-in SignInButton"); return; }
        }
        switch (Runtime.Scenes.ActiveScene?.Name)
        {
            case GlobalConstants.MenuScene:
                InMenu(now);
                break;
            case GlobalConstants.GameplayScene:
                InGameplay(now);
                break;
        }
    }

    private void InMenu(double now)
    {
        if (now < _nextThink) return;
        _nextThink = now + MENU_DELAY;
        // the first start shows the tutorials first, and some returns an ad
        if (TapButton(Panel<TutorialsUIPanel>()?.CloseButton) || TapButton(AdCloseButton) || TapButton(GameServices?.ScreenCloseButton) || TapButton(Review?.CloseButton)) { Note("close CloseButton"); return; }
        // a tap the menu did not take (an ad came up over it) is made again
        if (now - _playTappedAt < PLAY_RETRY) return;
        if (TapButton(Panel<MainMenuUIPanel>()?.PlayButton)) { _playTappedAt = now; Note("play PlayButton"); }
    }

    private void InGameplay(double now)
    {
        if (RunOver(_state)) { AfterGameOver(now); return; }
        if (_state == State.Waiting)
        {
            // a finger on the empty middle of the screen starts the run
            _script.Tap(Runtime.Input.ScreenSize * 0.5f + new Vector2(0, -Runtime.Input.ScreenSize.Y * 0.2f));
            return;
        }
        if (GamePaused) { WhilePaused(now); return; }
        if (_state == State.PauseSent)
        {
            if (now - _stateSince >= PAUSE_RETRY && TapButton(PauseButton)) { _stateSince = now; Note("pause PauseButton retry"); }
            return;
        }
        if (_state is State.ResumeSent or State.Leaving) Enter(State.Play);
        if (_state == State.Aim && now - _stateSince > AIM_GIVE_UP) GiveUpCrash();
        if (_state == State.Play && MomentCame(now, out string moment))
        {
            if (IsPauseExit(_plan.Exit))
            {
                // a panel still sliding away (the pause panel after a resume, the game-over panel after a revive)
                // catches the tap: the player waits for it to go
                if (!PanelOpen<ZT.UI.GameplayPauseUIPanel>() && !PanelOpen<ZT.UI.GameOverUIPanel>()) { SendPause(moment); return; }
                Steer(now);
                return;
            }
            // a game-over plan: from now on it heads for the nearest tree (an invisible head would pass through)
            if (_invisibleSince >= 0) { Steer(now); return; }
            Note($"crash {moment}");
            _closestToTree = float.MaxValue;
            _hasAimFrom = false;
            Enter(State.Aim);
        }
        Steer(now);
    }

    /// <summary>True once the plan's moment has come; a moment that does not come in time is made a plain one.</summary>
    private bool MomentCame(double now, out string moment)
    {
        moment = "plain";
        if (!_hasPlan || _plan.Exit == Exit.PlayOn) return false;
        double waited = now - _planSince;
        switch (_plan.Moment)
        {
            case Moment.Plain:
                return waited >= _plan.Delay;
            case Moment.Invisible:
                if (_invisibleSince >= 0)
                {
                    moment = _invisibleFromRevive ? "invisible-revive" : "invisible";
                    return now >= _invisibleSince + _plan.Offset * _invisibleLength;
                }
                if (waited > INVISIBLE_GIVE_UP) GiveUpMoment();
                return false;
            case Moment.Inverted:
                if (_invertedSince >= 0)
                {
                    moment = "inverted";
                    // a crash has to land inside the four seconds, so it heads for a tree at once
                    return !IsPauseExit(_plan.Exit) || now >= _invertedSince + _plan.Offset * INVERTED_SECONDS;
                }
                if (waited > INVERTED_GIVE_UP) GiveUpMoment();
                return false;
            case Moment.Shrink:
                if (ShrinkSeen(_plan.Rocks, out moment)) return true;
                moment = "plain";
                if (waited > SHRINK_GIVE_UP) GiveUpMoment();
                return false;
        }
        return false;
    }

    /// <summary>A tree it ran at did not end the run: the run is left through the pause panel instead.</summary>
    private void GiveUpCrash()
    {
        // how near the head came to a tree's trunk: a head that went through one was not stopped by it
        Note($"give-up crash {_closestToTree.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)}");
        _plan.Exit = _plan.Exit switch { Exit.Restart => Exit.PauseRestart, Exit.Menu => Exit.PauseMenu, _ => Exit.PauseResume };
        _plan.Hold = 0.5f;
        SendPause("plain");
    }

    private void GiveUpMoment()
    {
        Note($"give-up {Name(_plan.Moment)}");
        _plan.Moment = Moment.Plain;
        _plan.Delay = 0f;
    }

    /// <summary>Rocks or poison shrinking away before the spawner places them anew, as the player sees them get smaller.</summary>
    private bool ShrinkSeen(bool rocks, out string which)
    {
        which = null;
        _hazards.Clear();
        Runtime.FindAll(_hazards);
        for (int i = 0; i < _hazards.Count; i++)
        {
            var item = _hazards[i];
            if (item is Rock != rocks) continue;
            float scale = item.Pose.LocalScale.X;
            bool shrinking = _lastScale.TryGetValue(item, out float last) && scale < last - 1e-4f && scale > 0f;
            _lastScale[item] = scale;
            if (shrinking && which == null) which = item is Rock ? "rocks-shrinking" : "poison-shrinking";
        }
        return which != null;
    }

    private void SendPause(string moment)
    {
        double r = Calm ? 0 : Random.NextDouble();
        string how;
        if (r < 0.55 && TapButton(PauseButton)) how = "PauseButton";
        else if (r < 0.7) { _script.PressKey(Key.Escape); how = "Escape"; }
        else if (r < 0.85) { _script.PressKey(Key.P); how = "P"; }
        else { _script.Enqueue(LoseFocus); how = "FocusLost"; }
        if (!Calm) Note($"pause {how} {moment}");
        Enter(State.PauseSent);
    }

    private void WhilePaused(double now)
    {
        if (_state == State.Leaving)
        {
            RetryLeave(now);
            return;
        }
        if (_state is not (State.Paused or State.ResumeSent))
        {
            // a pause it did not ask for (one that landed as the run ended comes back with the revive): resume it
            TakePlan(Calm ? new Plan { Exit = Exit.PauseResume, Hold = CALM_PAUSE_LENGTH } : PausePlan(Exit.PauseResume, Moment.Plain));
            Note("plan pause-resume found-paused");
            Enter(State.Paused);
        }
        if (_state == State.ResumeSent)
        {
            if (now - _stateSince >= PAUSE_RETRY && TapButton(ResumeButton)) { _stateSince = now; Note("resume ResumeButton retry"); }
            return;
        }
        if (_lookAwayAt < 0 && _plan.LookAway) _lookAwayAt = _stateSince + _plan.Hold * 0.5;
        if (_lookAwayAt >= 0 && now >= _lookAwayAt)
        {
            // a player who looks away from the paused game
            _lookAwayAt = -1;
            _plan.LookAway = false;
            _script.Enqueue(LoseFocus);
            Note("look-away FocusLost paused");
            return;
        }
        if (now - _stateSince < _plan.Hold) return;
        switch (_plan.Exit)
        {
            case Exit.PauseRestart:
                Leave(menu: false, "restart RestartButton pause");
                break;
            case Exit.PauseMenu:
                Leave(menu: true, "menu MenuButton pause");
                break;
            default:
                // the pause panel's Resume takes a tap, Esc or P once the panel takes input
                if (!Usable(ResumeButton)) break;
                double r = Calm ? 0 : Random.NextDouble();
                if (r < 0.7 && TapButton(ResumeButton)) Note("resume ResumeButton");
                else if (r < 0.85) { _script.PressKey(Key.Escape); Note("resume Escape"); }
                else { _script.PressKey(Key.P); Note("resume P"); }
                Enter(State.ResumeSent);
                break;
        }
    }

    /// <summary>Taps Restart or Menu; the plan is done with, the next run takes the next one.</summary>
    private void Leave(bool menu, string note)
    {
        if (!TapButton(LeaveButton(menu))) return;
        Note(note);
        _leavesToMenu = menu;
        _hasPlan = false;
        Enter(RunOver(_state) ? State.LeavingOver : State.Leaving);
        _retryAt = Now + LEAVE_RETRY;
    }

    // the scene change follows a second or two later; a tap that did not take is made again
    private void RetryLeave(double now)
    {
        if (now < _retryAt) return;
        _retryAt = now + LEAVE_RETRY;
        if (TapButton(LeaveButton(_leavesToMenu))) Note(_leavesToMenu ? "menu MenuButton retry" : "restart RestartButton retry");
    }

    private void AfterGameOver(double now)
    {
        switch (_state)
        {
            case State.GameOver:
                if (now < _exitAt) return;
                if (_gameOverExit == Exit.Revive)
                {
                    if (_revivesThisScene < GlobalConstants.MaxRewardAdWatchCount && TapButton(Panel<GameOverUIPanel>()?.ReviveButton))
                    {
                        _revivesThisScene++;
                        _adCloseAt = -1;
                        Note("revive ReviveButton");
                        Enter(State.AdWait);
                    }
                    else if (now - _exitAt > 2f) NoRevive("revive-unavailable");
                    return;
                }
                if (_gameOverExit == Exit.Menu) Leave(menu: true, "menu MenuButton game-over");
                else Leave(menu: false, "restart RestartButton game-over");
                return;
            case State.AdWait:
                // the rewarded ad counts down, then offers its close button
                if (Usable(AdCloseButton))
                {
                    if (_adCloseAt < 0) _adCloseAt = now + (Calm ? 0f : Range(0f, 2f));
                    if (now >= _adCloseAt && TapButton(AdCloseButton)) { Note("close-ad CloseButton"); Enter(State.AdClosing); }
                    return;
                }
                if (now - _stateSince > AD_SHOWS_WITHIN && Panel<HouseAdsOverlay>()?.FullAdShowing != true) NoRevive("ad-not-shown");
                else if (now - _stateSince > AD_GIVE_UP) NoRevive("ad-never-closed");
                return;
            case State.AdClosing:
                // the revive follows the close once the ad's notices are in
                if (now - _stateSince > 3f)
                {
                    if (TapButton(AdCloseButton)) { Note("close-ad CloseButton retry"); _stateSince = now; }
                    else if (now - _stateSince > 10f) NoRevive("no-revive");
                }
                return;
            case State.LeavingOver:
                RetryLeave(now);
                return;
        }
    }

    /// <summary>The revive did not happen: the run is left through Restart or Menu instead.</summary>
    private void NoRevive(string why)
    {
        _gameOverExit = Chance(0.5) ? Exit.Restart : Exit.Menu;
        _exitAt = Now;
        Note($"plan {Name(_gameOverExit)} {why}");
        Enter(State.GameOver);
    }

    private Exit ChooseGameOverExit()
    {
        if (Calm) return Exit.Restart;
        bool canRevive = _revivesThisScene < GlobalConstants.MaxRewardAdWatchCount;
        if (_hasPlan && _plan.Exit is Exit.Revive or Exit.Restart or Exit.Menu)
        {
            var exit = _plan.Exit;
            _hasPlan = false;
            if (exit == Exit.Revive && !canRevive) exit = Chance(0.5) ? Exit.Restart : Exit.Menu;
            return exit;
        }
        // a run that ended before its plan came: a revive goes on with that plan
        if (canRevive && Chance(1.0 / 3.0)) return Exit.Revive;
        return Chance(0.5) ? Exit.Restart : Exit.Menu;
    }

    private void TakePlan(Plan plan)
    {
        _plan = plan;
        _hasPlan = true;
        _planSince = Now;
        _lookAwayAt = -1;
        if (plan.Exit != Exit.PlayOn)
            Note($"plan {Name(plan.Exit)} {Name(plan.Moment)}{(plan.Moment == Moment.Shrink ? plan.Rocks ? "-rocks" : "-poison" : "")} {plan.Delay:0.00} {plan.Offset:0.00} {plan.Hold:0.00}{(plan.LookAway ? " look-away" : "")}");
    }

    private Plan NextPlan()
    {
        if (Calm)
        {
            bool pause = _runs % CALM_PAUSE_EVERY_RUNS == 0 && _state != State.ResumeSent;
            return pause ? new Plan { Exit = Exit.PauseResume, Moment = Moment.Plain, Delay = CALM_PAUSE_AFTER, Hold = CALM_PAUSE_LENGTH } : new Plan { Exit = Exit.PlayOn };
        }
        if (_deck.Count == 0) DealRound();
        return _deck.Dequeue();
    }

    /// <summary>One round, shuffled: every exit, and the pauses at each of their four moments (one exit twice).</summary>
    private void DealRound()
    {
        var exits = new[] { Exit.PauseResume, Exit.PauseRestart, Exit.PauseMenu, PauseExits[Random.Next(PauseExits.Length)] };
        Shuffle(exits);
        var pauseMoments = new[] { Moment.Plain, Moment.Invisible, Moment.Inverted, Moment.Shrink };
        var overMoments = new[] { Moment.Plain, Moment.Inverted, Chance(0.5) ? Moment.Plain : Moment.Inverted };
        Shuffle(overMoments);
        var round = new List<Plan>(7);
        for (int i = 0; i < exits.Length; i++) round.Add(PausePlan(exits[i], pauseMoments[i]));
        round.Add(GameOverPlan(Exit.Revive, overMoments[0]));
        round.Add(GameOverPlan(Exit.Restart, overMoments[1]));
        round.Add(GameOverPlan(Exit.Menu, overMoments[2]));
        var order = round.ToArray();
        Shuffle(order);
        foreach (var plan in order) _deck.Enqueue(plan);
    }

    private Plan PausePlan(Exit exit, Moment moment) => new()
    {
        Exit = exit,
        Moment = moment,
        // now and then right after the start, while the loading screen has only just gone
        Delay = Chance(0.25) ? Range(0.2f, 1.5f) : Range(1.5f, 20f),
        Offset = moment == Moment.Inverted ? Range(0f, 0.85f) : Range(0f, 0.9f),
        // long holds outlast the effects, so a clock that ran on through the pause would show
        Hold = Chance(0.3) ? Range(4f, 12f) : Range(0.1f, 2.5f),
        LookAway = Chance(0.2),
        Rocks = Chance(0.5),
    };

    private Plan GameOverPlan(Exit exit, Moment moment) => new()
    {
        Exit = exit,
        Moment = moment,
        Delay = Range(0f, 15f),
    };

    private void Shuffle<T>(T[] items)
    {
        for (int i = items.Length - 1; i > 0; i--)
        {
            int j = Random.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    private static bool IsPauseExit(Exit exit) => exit is Exit.PauseResume or Exit.PauseRestart or Exit.PauseMenu;

    private static string Name(Exit exit) => exit switch
    {
        Exit.PauseResume => "pause-resume",
        Exit.PauseRestart => "pause-restart",
        Exit.PauseMenu => "pause-menu",
        Exit.Revive => "revive",
        Exit.Restart => "restart",
        Exit.Menu => "menu",
        _ => "play-on",
    };

    private static string Name(Moment moment) => moment switch
    {
        Moment.Invisible => "invisible",
        Moment.Inverted => "inverted",
        Moment.Shrink => "shrink",
        _ => "plain",
    };

    /// <summary>
    /// The way to the target by the steering keys: food every tenth of a second, away from danger; poison and
    /// trees, which it means to hit, every frame, lining up with them first and then turning onto them.
    /// </summary>
    private void Steer(double now)
    {
        var head = Runtime.FindFirst<PlayerController>();
        if (head == null) return;
        var pose = head.Pose;
        bool think = now >= _nextThink;
        if (think)
        {
            _nextThink = now + THINK_INTERVAL;
            // the calm player steers as the benchmarks have always measured it
            if (!Calm) ObserveDirection(pose);
        }
        int best;
        if (_state == State.Aim)
        {
            var tree = NearestTree(pose.Position);
            if (!tree.HasValue) return;
            MeasureApproach(pose.Position, tree.Value);
            best = LineUp(pose, tree.Value, head.GetSpeed());
        }
        else if (_hasPlan && _plan.Exit != Exit.PlayOn && _plan.Moment == Moment.Inverted && _invertedSince < 0 && NearestPoison(pose.Position) is { } poison)
        {
            // a plan for the inverted controls goes looking for poison, still keeping clear of trees
            best = LineUp(pose, poison, head.GetSpeed());
            if (best >= 0 && Danger(pose.Position, pose.TransformDirection(LocalDirections[best])) > 0f) best = ChooseDirection(pose, poison, avoid: true);
        }
        else
        {
            if (!think) return;
            best = ChooseDirection(pose, NearestFood(pose.Position), avoid: true);
        }
        if (best < 0 || best == _direction) return;
        Press(best);
    }

    private void Press(int direction)
    {
        _direction = direction;
        // with the controls inverted a player presses the other way
        _script.PressKey(DirectionKeys[_invertedSince >= 0 ? Reverse(direction) : direction]);
    }

    /// <summary>The nearest the head's path of the last frame passed to the tree's axis.</summary>
    private void MeasureApproach(Vector3 p, Vector3 tree)
    {
        var axis = Vector3.Normalize(tree);
        var from = _hasAimFrom ? _aimFrom : p;
        _aimFrom = p;
        _hasAimFrom = true;
        if (Vector3.Dot(p, axis) <= 0f) return;
        // both ends seen along the axis, the closest point of the segment between them
        var a = from - Vector3.Dot(from, axis) * axis;
        var b = p - Vector3.Dot(p, axis) * axis;
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-8f ? Math.Clamp(-Vector3.Dot(a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        float d = (a + ab * t).Length();
        if (d < _closestToTree) _closestToTree = d;
    }

    /// <summary>Goes on until the target is abreast, then turns onto it: the head only turns by right angles.</summary>
    private int LineUp(Pose head, Vector3 target, float speed)
    {
        var p = head.Position;
        var up = Vector3.Normalize(p);
        var to = target - p;
        to -= Vector3.Dot(to, up) * up;
        if (_direction < 0) return ChooseDirection(head, target, avoid: false);
        float ahead = Vector3.Dot(to, head.TransformDirection(LocalDirections[_direction]));
        int side = _direction < 2 ? 3 : 0;
        float aside = Vector3.Dot(to, head.TransformDirection(LocalDirections[side]));
        // the turn takes a frame to land: it is made that much early
        float lead = speed * Runtime.Clock.Delta + 0.1f;
        // still to come alongside it, or straight ahead of the head: go on
        if (ahead > lead || (MathF.Abs(aside) < 0.2f && ahead > -0.3f)) return _direction;
        return aside >= 0f ? side : Reverse(side);
    }

    /// <summary>The way the head actually went since the last look, in its own frame: a press the game refused, or a turn it did not ask for, is seen.</summary>
    private void ObserveDirection(Pose head)
    {
        var p = head.Position;
        var moved = p - _lastHead;
        bool had = _hasLastHead;
        _lastHead = p;
        _hasLastHead = true;
        if (!had || moved.LengthSquared() < 0.04f) return;
        moved = Vector3.Normalize(moved);
        for (int i = 0; i < 4; i++)
        {
            if (Vector3.Dot(head.TransformDirection(LocalDirections[i]), moved) > 0.8f) { _direction = i; return; }
        }
    }

    /// <summary>Scores the four head-frame directions: toward the target, never into danger unless aiming, never a reversal.</summary>
    private int ChooseDirection(Pose head, Vector3? target, bool avoid)
    {
        var p = head.Position;
        var up = Vector3.Normalize(p);
        var desired = Vector3.Zero;
        if (target.HasValue)
        {
            var to = target.Value - p;
            desired = to - Vector3.Dot(to, up) * up;
            if (desired.LengthSquared() > 1e-6f) desired = Vector3.Normalize(desired);
        }
        int best = -1;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < 4; i++)
        {
            if (_direction >= 0 && i == Reverse(_direction)) continue;
            var w = head.TransformDirection(LocalDirections[i]);
            float score = Vector3.Dot(w, desired) + (i == _direction ? 0.15f : 0f);
            if (avoid) score -= Danger(p, w) * 10f;
            if (score > bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    private float Danger(Vector3 from, Vector3 dir)
    {
        float danger = 0f;
        float radius = from.Length();
        for (float d = 0.8f; d <= LOOK_AHEAD; d += 0.8f)
        {
            var probe = Vector3.Normalize(from + dir * d) * radius;
            int n = Runtime.Physics.OverlapSphere(probe, DANGER_RADIUS, TREE_MASK | BODY_MASK, _hits);
            for (int k = 0; k < n; k++)
            {
                var o = _hits[k].Object;
                bool fatal = o.CompareTag(GlobalConstants.Tree) || (o.CompareTag(GlobalConstants.SnakeBody) && o.Pose.SiblingIndex >= PlayerController.FirstFatalSegmentIndex);
                if (fatal) danger += (LOOK_AHEAD + 1f - d);
            }
        }
        return danger;
    }

    private bool PanelOpen<T>() where T : ZT.UI.Common.PanelBase => Panel<T>()?.IsOpen() == true;

    private Vector3? NearestFood(Vector3 p)
    {
        _foods.Clear();
        Runtime.FindAll(_foods);
        double now = Now;
        var best = NearestFood(p, now);
        // food it circles without reaching (hard by a tree, where it keeps clear) is left alone a while
        // (not the calm player: a full-length snake sent after farther food dies more, and the benchmarks would measure that)
        if (!Calm && best != null && now - _seekingSince > FOOD_GIVE_UP)
        {
            _skippedFoods.Add((best, now + FOOD_SKIP));
            _seekingSince = now;
            best = NearestFood(p, now) ?? best;
        }
        return best?.Pose.Position;
    }

    private Food NearestFood(Vector3 p, double now)
    {
        for (int i = _skippedFoods.Count - 1; i >= 0; i--)
            if (_skippedFoods[i].until <= now) _skippedFoods.RemoveAt(i);
        Food best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _foods.Count; i++)
        {
            var f = _foods[i];
            if (Skipped(f)) continue;
            float d = Vector3.DistanceSquared(f.Pose.Position, p);
            if (d < bestD) { bestD = d; best = f; }
        }
        return best;
    }

    private bool Skipped(Food food)
    {
        for (int i = 0; i < _skippedFoods.Count; i++)
            if (_skippedFoods[i].food == food) return true;
        return false;
    }

    /// <summary>The nearest poison item lying on the planet at its full size.</summary>
    private Vector3? NearestPoison(Vector3 p)
    {
        _hazards.Clear();
        Runtime.FindAll(_hazards);
        Vector3? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _hazards.Count; i++)
        {
            var h = _hazards[i];
            if (h is not Poison || h._meshRenderer is { Enabled: false } || h.Pose.LocalScale.X < 0.5f) continue;
            float d = Vector3.DistanceSquared(h.Pose.Position, p);
            if (d < bestD) { bestD = d; best = h.Pose.Position; }
        }
        return best;
    }

    private Vector3? NearestTree(Vector3 p)
    {
        if (_trees.Count == 0)
        {
            var objects = Runtime.Objects;
            // one holder draws and collides for all trees; its children, switched off once combined, still stand where each tree is
            for (int i = 0; i < objects.Count; i++)
                if (objects[i].CompareTag(GlobalConstants.Tree) && objects[i].Pose.Parent != null && !objects[i].IsDestroyed) _trees.Add(objects[i]);
        }
        Vector3? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _trees.Count; i++)
        {
            if (_trees[i].IsDestroyed) continue;
            float d = Vector3.DistanceSquared(_trees[i].Pose.Position, p);
            if (d < bestD) { bestD = d; best = _trees[i].Pose.Position; }
        }
        return best;
    }

    private static int Reverse(int i) => i switch { 0 => 1, 1 => 0, 2 => 3, _ => 2 };

    private T Panel<T>() where T : Component => Runtime.FindFirst<T>();

    private Button PauseButton => Panel<GameplayUIPanel>()?.PauseButton;

    private Button ResumeButton => Panel<GameplayPauseUIPanel>()?.ResumeButton;

    private Button AdCloseButton => Panel<HouseAdsOverlay>()?.CloseButton;

    // the desktop's own services draw their screens in the game: their buttons are theirs to name
    private LocalGameServices GameServices => Runtime.Services.Get<IGameServices>() as LocalGameServices;

    private LocalReviewService Review => Runtime.Services.Get<IReviewService>() as LocalReviewService;

    // the pause panel's if it takes taps, else the game-over panel's: the pause panel lies under it
    private Button LeaveButton(bool menu)
    {
        var pause = Panel<GameplayPauseUIPanel>();
        var pauseButton = menu ? pause?.MainMenuButton : pause?.RestartButton;
        if (Usable(pauseButton)) return pauseButton;
        var over = Panel<GameOverUIPanel>();
        return menu ? over?.MenuButton : over?.RestartButton;
    }

    /// <summary>A button a finger could press now: shown, on screen and taking input.</summary>
    private static bool Usable(Button button) =>
        button != null && !button.IsDestroyed && button.Object.ActiveInHierarchy && button.GetComponent<UIRect>() != null && button.IsInteractableInHierarchy;

    /// <summary>Taps the middle of a visible, interactable button, as a finger would.</summary>
    private bool TapButton(Button button)
    {
        if (!Usable(button)) return false;
        _script.Tap(button.GetComponent<UIRect>().ScreenRect.Center);
        return true;
    }
}
