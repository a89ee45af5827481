using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Player;
using ZT.Gameplay.Spawner;
using ZT.Platform.Hosting;
using ZT.Platform.Input;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.UI;

namespace ZT.Gameplay.Inputs;

/// <summary>
/// Attract mode and the driver of soak runs: plays only through the input a player has, taps on
/// buttons and steering keys, heading for the nearest food and away from trees and its own body.
/// </summary>
public sealed class AutoPilot : Component
{
    private const float THINK_INTERVAL = 0.1f;
    private const float RESTART_DELAY = 2f;
    private const float MENU_DELAY = 0.6f;
    private const float LOOK_AHEAD = 3.2f;
    private const float DANGER_RADIUS = 0.75f;
    private const int TREE_MASK = 1 << 1;
    private const int BODY_MASK = 1 << 0;

    private static readonly Vector3[] LocalDirections = { Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX };
    private static readonly Key[] DirectionKeys = { Key.Up, Key.Down, Key.Left, Key.Right };

    private readonly Collider[] _hits = new Collider[16];
    private readonly List<Food> _foods = new(8);
    private ScriptedInput _script;
    private double _sceneTime;
    private double _nextThink;
    private double _gameOverAt = -1;
    private bool _started;
    private int _direction = -1;
    private bool _asked;
    private bool _signInAsked;
    private double _nextSignInLook;
    private int _runs;
    private double _startedAt;
    private int _pauseStep;
    private const int PAUSE_EVERY_RUNS = 3;
    private const float PAUSE_AFTER = 4f;
    private const float PAUSE_LENGTH = 1f;

    protected override void OnCreated() => _script = Runtime.InputSource as ScriptedInput;

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onSceneLoaded += OnSceneLoaded;
        hub.onGameStart += OnGameStart;
        hub.onGameOver += OnGameOver;
        hub.onRevive += OnRevive;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onSceneLoaded -= OnSceneLoaded;
        hub.onGameStart -= OnGameStart;
        hub.onGameOver -= OnGameOver;
        hub.onRevive -= OnRevive;
    }

    private void OnSceneLoaded(Scene scene)
    {
        _sceneTime = Runtime.Clock.Time;
        _started = false;
        _gameOverAt = -1;
        _direction = -1;
        _asked = false;
    }

    private void OnGameStart()
    {
        if (_started) return;
        _started = true;
        _runs++;
        _startedAt = Runtime.Clock.Time;
        _pauseStep = _runs % PAUSE_EVERY_RUNS == 0 ? 1 : 0;
    }

    private void OnGameOver() => _gameOverAt = Runtime.Clock.Time;

    // a revived run goes on: steer it again, and restart at its next end
    private void OnRevive()
    {
        _gameOverAt = -1;
        _asked = false;
    }

    protected override void OnFrame()
    {
        if (_script == null || _script.Pending > 0) return;
        double now = Runtime.Clock.Time;
        if (now - _sceneTime < MENU_DELAY) return;
        // a player who is offered the game services signs in, so their runs reach the leaderboard
        // looked for now and then, not every frame: finding a button by name walks every object
        if (!_signInAsked && now >= _nextSignInLook)
        {
            _nextSignInLook = now + MENU_DELAY;
            if (TapButton("SignInButton")) { _signInAsked = true; return; }
        }
        switch (Runtime.Scenes.ActiveScene?.Name)
        {
            case GlobalConstants.MenuScene:
                if (_asked || now < _nextThink) break;
                _nextThink = now + MENU_DELAY;
                if (TapButton("CloseButton")) break; // the first start shows the tutorials first
                _asked = TapButton("PlayButton");
                break;
            case GlobalConstants.GameplayScene:
                PlayRun(now);
                break;
        }
    }

    private void PlayRun(double now)
    {
        if (_gameOverAt >= 0)
        {
            if (!_asked && now - _gameOverAt >= RESTART_DELAY)
                _asked = TapButton("RestartButton") || TapButton("MenuButton");
            return;
        }
        if (!_started)
        {
            // a finger on the empty middle of the screen starts the run
            _script.Tap(Runtime.Input.ScreenSize * 0.5f + new Vector2(0, -Runtime.Input.ScreenSize.Y * 0.2f));
            return;
        }
        if (PauseAWhile(now)) return;
        if (now < _nextThink) return;
        _nextThink = now + THINK_INTERVAL;
        var head = Runtime.FindFirst<PlayerController>();
        if (head == null) return;
        int best = ChooseDirection(head.Pose);
        if (best >= 0 && best != _direction)
        {
            _direction = best;
            _script.PressKey(DirectionKeys[best]);
        }
    }

    /// <summary>Every few runs: a pause through the pause button, and a second later Resume, as a player would.</summary>
    private bool PauseAWhile(double now)
    {
        switch (_pauseStep)
        {
            case 1 when now - _startedAt >= PAUSE_AFTER:
                if (TapButton("PauseButton")) { _pauseStep = 2; _nextThink = now + PAUSE_LENGTH; }
                return true;
            case 2:
                if (now >= _nextThink && TapButton("ResumeButton")) _pauseStep = 3;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Scores the four head-frame directions: toward the nearest food, never into danger, never a reversal.</summary>
    private int ChooseDirection(Pose head)
    {
        var p = head.Position;
        var up = Vector3.Normalize(p);
        var target = NearestFood(p);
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
            score -= Danger(p, w) * 10f;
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
                bool fatal = o.CompareTag(GlobalConstants.Tree) || (o.CompareTag(GlobalConstants.SnakeBody) && o.Pose.SiblingIndex >= 4);
                if (fatal) danger += (LOOK_AHEAD + 1f - d);
            }
        }
        return danger;
    }

    private Vector3? NearestFood(Vector3 p)
    {
        _foods.Clear();
        Runtime.FindAll(_foods);
        Vector3? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _foods.Count; i++)
        {
            var f = _foods[i];
            float d = Vector3.DistanceSquared(f.Pose.Position, p);
            if (d < bestD) { bestD = d; best = f.Pose.Position; }
        }
        return best;
    }

    private static int Reverse(int i) => i switch { 0 => 1, 1 => 0, 2 => 3, _ => 2 };

    /// <summary>Taps the middle of a visible, interactable button, as a finger would.</summary>
    private bool TapButton(string name)
    {
        var objects = Runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Name != name || !obj.ActiveInHierarchy) continue;
            var button = obj.GetComponent<Button>();
            var rect = obj.GetComponent<UIRect>();
            if (button == null || rect == null || !button.IsInteractableInHierarchy) continue;
            _script.Tap(rect.ScreenRect.Center);
            return true;
        }
        return false;
    }
}
