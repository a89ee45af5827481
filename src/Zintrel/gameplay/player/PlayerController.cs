using System.Numerics;
using ZT.Audio;
using ZT.Common;
using ZT.Gameplay.Inputs;
using ZT.Gameplay.Spawner;
using ZT.Platform.Input;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;
using ZT.UI;
using ZT.UI.Common;

namespace ZT.Gameplay.Player;

/// <summary>The snake's head: crawls along the input's direction, speeds up with food and ends the run on a fatal contact.</summary>
public sealed class PlayerController : Component
{
    // the four segments nearest the head cannot be reached by turning, so touching them is not a crash
    /// <summary>The first segment the head can run into: the nearest ones it cannot reach by turning.</summary>
    internal const int FirstFatalSegmentIndex = 4;
    private const float SPEED_STEP = 0.5f;

    internal float _maxSpeed = 22f;
    internal Material _defaultMaterial;
    internal Material _invisibleMaterial;

    private RigidBody _rigidbody;
    private MeshRenderer _meshRenderer;
    private bool _canMove;
    private bool _isDead;
    private InputManager _inputManager;
    private ushort _foodCounter;
    private float _movementSpeed = 8f;
    private bool _isInvisible;
    private Pose _transform;

    public float GetSpeed() => _movementSpeed;

    public Material GetDefaultMaterial() => _defaultMaterial;

    public Material GetInvisibleMaterial() => _invisibleMaterial;

    protected override void OnCreated()
    {
        _rigidbody = GetComponent<RigidBody>();
        _meshRenderer = GetComponent<MeshRenderer>();
        _inputManager = ManagerFactory.Get<InputManager>();
        _foodCounter = 0;
        _transform = Pose;
    }

    protected override void OnDestroyed()
    {
        _inputManager = null;
        _rigidbody = null;
    }

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onRevive += OnRevive;
        hub.onGameStart += OnGameStart;
        hub.onResume += OnResume;
        hub.onPause += OnGamePause;
        hub.onGameOver += OnGameOver;
        hub.onEatFood += OnEatFood;
        hub.onInvisiblePowerUp += OnInvisiblePowerUp;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onRevive -= OnRevive;
        hub.onGameStart -= OnGameStart;
        hub.onResume -= OnResume;
        hub.onPause -= OnGamePause;
        hub.onGameOver -= OnGameOver;
        hub.onEatFood -= OnEatFood;
        hub.onInvisiblePowerUp -= OnInvisiblePowerUp;
    }

    protected override void OnFrame()
    {
        if (_canMove)
        {
            var local = _inputManager.GetMovementDirection();
            var world = _transform.TransformDirection(local);
            // set on the pose, not through the body
            Crawl(world, _movementSpeed * GameTime.Delta);
            return;
        }
        TryStartWithTouch();
    }

    /// <summary>Moves the head <paramref name="distance"/> round the planet's centre (the world origin) toward <paramref name="world"/>, at its height.</summary>
    /// <remarks>
    /// A straight step lifts the head by about distance^2 / 2r, 0.1 a frame at 15 fps and top speed: more than the pull
    /// lays back down before the next one. The body's own velocity is kept to its radial part: the pose places the head,
    /// and a fall carried round the planet by the steps would otherwise turn into a drift along the surface and off it.
    /// </remarks>
    private void Crawl(Vector3 world, float distance)
    {
        var position = _transform.Position;
        float radius = position.Length();
        if (radius < 1e-5f) return;
        var up = position / radius;
        var along = world - Vector3.Dot(world, up) * up;
        float length = along.Length();
        if (length < 1e-6f) return;
        // the tilt the attractor has not yet removed shortens the step as a straight one would be shortened
        float angle = distance * length / radius;
        along /= length;
        var next = up * MathF.Cos(angle) + along * MathF.Sin(angle);
        _transform.Position = next * radius;
        var velocity = _rigidbody.Velocity;
        _rigidbody.Velocity = Vector3.Dot(velocity, next) * next;
    }

    protected override void OnContactBegin(Contact contact) => HandleCollision(contact.Other);

    private void TryStartWithTouch()
    {
        if (IsOpen(ManagerFactory.Get<GameOverUIPanel>()) || IsOpen(ManagerFactory.Get<GameplayPauseUIPanel>())) return;
        if (Settings.GetInstance().GetSettings().GetControls() != GlobalConstants.ControlType.Touch) return;
        // a steering key counts as the finger that would have made the same swipe
        if (GameInput.TouchCount == 0 && KeyboardSteering.PressedDirection(GameInput.State) == Vector2.Zero) return;
        _canMove = true;
        EventManager.GetInstance().OnGameStart();
    }

    // a scene without one of the panels simply has nothing open that could block the start
    private static bool IsOpen(PanelBase panel) => panel != null && panel.IsOpen();

    private void HandleCollision(SceneObject other)
    {
        if (_isInvisible) return;
        // one death per run until a revive: a head that lands on a tree and two segments in one step ends the run once
        if (_isDead) return;
        if (other.CompareTag(GlobalConstants.Tree)) GameOver();
        else if (other.CompareTag(GlobalConstants.SnakeBody) && other.Pose.SiblingIndex >= FirstFatalSegmentIndex) GameOver();
    }

    private void GameOver()
    {
        _isDead = true;
        _canMove = false;
        if (Settings.GetInstance().GetSettings().ShouldVibrate()) Vibration.Vibrate(GlobalConstants.GameOverVibrateDuration);
        ManagerFactory.Get<AudioManager>()?.PlaySnakeHitSound();
        EventManager.GetInstance().OnGameOver();
    }

    private void OnGameStart() => _canMove = true;

    private void OnGameOver()
    {
        _canMove = false;
        _rigidbody.Constraints = RigidBodyConstraints.FreezeAll;
    }

    private void OnEatFood(Food food)
    {
        _foodCounter++;
        // a fixed step, so a top speed between two steps is overshot by the last one
        if (_movementSpeed < _maxSpeed && _foodCounter % GlobalConstants.FoodCountForSpeedIncrease == 0)
            _movementSpeed += SPEED_STEP;
    }

    private void OnRevive()
    {
        _isDead = false;
        _rigidbody.Constraints = RigidBodyConstraints.FreezeRotation;
        _canMove = true;
        ManagerFactory.Get<PowerUpManager>()?.InvisiblePowerUp(GlobalConstants.RevivePowerUpTime);
    }

    private void OnGamePause()
    {
        _canMove = false;
        _rigidbody.Constraints = RigidBodyConstraints.FreezeAll;
        // one call stops every timer of the run: power-ups, countdowns, achievements
        Runtime.Tweens.PauseAll(Object.Scene);
    }

    private void OnResume()
    {
        _rigidbody.Constraints = RigidBodyConstraints.FreezeRotation;
        _canMove = true;
        Runtime.Tweens.ResumeAll(Object.Scene);
    }

    private void OnInvisiblePowerUp(bool isInvisible)
    {
        _isInvisible = isInvisible;
        _meshRenderer.SharedMaterial = isInvisible ? _invisibleMaterial : _defaultMaterial;
    }
}
