/*
 * Builds and moves the chain behind the head: entry 0 of the pose list is the head itself, and
 * each later entry is a pooled segment that eases toward the one ahead every frame. Hub events
 * drive the rest: food raises the follow speed and adds segments until the chain is full, pause
 * and game over freeze it, revive and resume free it, and the invisibility effect swaps the
 * segments' material. OnCreated has to run before any of this, since it sets up the pool, the
 * lists and the head reference.
 */
using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Spawner;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Gameplay.Player;

/// <summary>The chain of segments behind the head: grows with food, follows the head, and takes the head's look.</summary>
public sealed class SnakeBodyController : Component
{
    private const float MAX_SMOOTHNESS = 10f;
    private const float SMOOTHNESS_STEP = 0.083f;
    internal const int FoodsPerSegment = 2;
    // the head is the chain's first link
    internal const int MaxSegments = GlobalConstants.PlayerBodyMaxCapacity - 1;

    internal Prefab _bodyTemplate;
    internal float _movementSmoothness = 6.5f;

    private InstancePool _pool;
    private List<Pose> _bodyList;
    /// <summary>
    /// Holds segments only, so entry i belongs to pose i + 1; an entry is null where a segment has
    /// no renderer.
    /// </summary>
    private List<MeshRenderer> _meshRenderers;
    private bool _canMove = true;
    private PlayerController _playerController;
    private bool _transparentPowerUpEnabled;
    private byte _foodCounter;

    protected override void OnCreated()
    {
        _pool = new InstancePool(_bodyTemplate, GlobalConstants.PlayerBodyMaxCapacity, Object);
        _playerController = ManagerFactory.Get<PlayerController>();
        // made at full size once, so growing never allocates
        _bodyList = new List<Pose>(GlobalConstants.PlayerBodyMaxCapacity) { _playerController.Pose };
        _meshRenderers = new List<MeshRenderer>(GlobalConstants.PlayerBodyMaxCapacity);
    }

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onEatFood += OnEatFood;
        hub.onRevive += OnRevive;
        hub.onPause += OnGamePause;
        hub.onResume += OnResume;
        hub.onGameOver += OnGameOver;
        hub.onInvisiblePowerUp += OnInvisiblePowerUp;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onEatFood -= OnEatFood;
        hub.onRevive -= OnRevive;
        hub.onPause -= OnGamePause;
        hub.onResume -= OnResume;
        hub.onGameOver -= OnGameOver;
        hub.onInvisiblePowerUp -= OnInvisiblePowerUp;
    }

    protected override void OnFrame()
    {
        // Game time runs on during a pause, so this flag is what holds the chain still.
        if (_canMove) Follow();
    }

    // front to back, so each segment chases where the one ahead has already got to this frame
    private void Follow()
    {
        // The share of the gap closed this frame: 6.5 with a 0.02 s frame gives 0.13. The clamp
        // keeps a long frame from carrying a segment past the one ahead.
        float t = Math.Clamp(_movementSmoothness * GameTime.Delta, 0f, 1f);
        for (int i = 1; i < _bodyList.Count; i++)
        {
            var segment = _bodyList[i];
            var ahead = _bodyList[i - 1];
            segment.Position = Vector3.Lerp(segment.Position, ahead.Position, t);
            // Copied whole, not blended: going front to back, the head's rotation reaches the last
            // segment within the same frame.
            segment.Rotation = ahead.Rotation;
        }
    }

    private void OnEatFood(Food food)
    {
        _foodCounter++;
        // Tested before adding, so the value ends slightly above the limit: from 6.5, 43 foods
        // give about 10.07.
        if (_movementSmoothness < MAX_SMOOTHNESS) _movementSmoothness += SMOOTHNESS_STEP;
        if (_bodyList.Count < GlobalConstants.PlayerBodyMaxCapacity && _foodCounter >= FoodsPerSegment)
        {
            AddSegment();
            _foodCounter = 0;
        }
    }

    private void AddSegment()
    {
        // appended as the last child, so the sibling index is the order of making that the head's contact rule reads
        var segment = _pool.Get<SceneObject>(Object, false);
        var tail = _bodyList[^1];
        // Starts on top of the tail and separates as the chain moves on.
        segment.Pose.SetPositionAndRotation(tail.Position, tail.Rotation);
        _bodyList.Add(segment.Pose);

        var renderer = segment.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        _meshRenderers.Add(renderer);
        // A segment made during the effect missed its event, so the remembered flag supplies the
        // look.
        if (_transparentPowerUpEnabled && renderer != null) renderer.SharedMaterial = _playerController.GetInvisibleMaterial();
    }

    private void OnRevive() => _canMove = true;

    private void OnGamePause() => _canMove = false;

    private void OnResume() => _canMove = true;

    private void OnGameOver() => _canMove = false;

    private void OnInvisiblePowerUp(bool shouldEnable)
    {
        _transparentPowerUpEnabled = shouldEnable;
        var material = shouldEnable ? _playerController.GetInvisibleMaterial() : _playerController.GetDefaultMaterial();
        for (int i = 0; i < _meshRenderers.Count; i++)
            if (_meshRenderers[i] != null) _meshRenderers[i].SharedMaterial = material;
    }
}
