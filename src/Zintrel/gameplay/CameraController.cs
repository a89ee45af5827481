using System.Collections;
using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Player;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Gameplay;

/// <summary>Keeps the camera above the head looking down at the planet, zooms out while playing and shakes on hits.</summary>
public sealed class CameraController : Component
{
    private const float CAMERA_DISTANCE = 2.5f;
    private const float ZOOM_SPEED = 3f;
    private const float MOVEMENT_SMOOTHNESS_MULTIPLIER = 9f;
    private const float SHAKE_INTENSITY = 0.15f;
    private const float ZOOM_OUT_DEGREES = 7f;
    private const float SHAKE_SECONDS = 0.25f;

    // pitching the head's frame down makes the camera look at the planet with the head's front as screen up
    private static readonly Quaternion LookDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private float _defaultFOV;
    private float _zoomOutFOV;
    private bool _isPlaying;
    private Camera _camera;
    private Pose _playerTransform;
    private Pose _transform;

    protected override void OnCreated()
    {
        _camera = GetComponent<Camera>();
        _playerTransform = ManagerFactory.Get<PlayerController>()?.Pose;
        _transform = Pose;
        _defaultFOV = _camera.FieldOfView;
        _zoomOutFOV = _defaultFOV + ZOOM_OUT_DEGREES;
    }

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onGameStart += OnGameStart;
        hub.onPause += OnGamePause;
        hub.onResume += OnResume;
        hub.onRevive += OnRevive;
        hub.onGameOver += OnGameOver;
        hub.onShakeCamera += ShakeCamera;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onGameStart -= OnGameStart;
        hub.onPause -= OnGamePause;
        hub.onResume -= OnResume;
        hub.onRevive -= OnRevive;
        hub.onGameOver -= OnGameOver;
        hub.onShakeCamera -= ShakeCamera;
    }

    // after every per-frame step, so the head and body have already moved this frame
    protected override void OnAfterFrame()
    {
        FollowPlayer();
        HandleZoom();
    }

    private void FollowPlayer()
    {
        if (_playerTransform == null) return;
        Vector3 p = _playerTransform.Position - Vector3.Zero;
        Quaternion target = _playerTransform.Rotation * LookDown;
        float t = Math.Clamp(GameTime.Delta * MOVEMENT_SMOOTHNESS_MULTIPLIER, 0f, 1f);
        // normalised linear blend, not a spherical one
        _transform.Rotation = Quaternion.Lerp(_transform.Rotation, target, t);
        _transform.Position = Vector3.Lerp(_transform.Position, CAMERA_DISTANCE * p, t);
    }

    private void HandleZoom()
    {
        float target = _isPlaying ? _zoomOutFOV : _defaultFOV;
        float t = Math.Clamp(GameTime.Delta * ZOOM_SPEED, 0f, 1f);
        _camera.FieldOfView += (target - _camera.FieldOfView) * t;
    }

    private void OnGameStart() => _isPlaying = true;

    private void OnGamePause() => _isPlaying = false;

    private void OnResume() => _isPlaying = true;

    private void OnRevive() => _isPlaying = true;

    private void OnGameOver()
    {
        _isPlaying = false;
        ShakeCamera();
    }

    // a player who asked for less motion gets a steady camera
    private void ShakeCamera()
    {
        if (DesktopSettings.Current.CameraShake) StartRoutine(StartShake(SHAKE_SECONDS));
    }

    // each trigger runs its own shake; overlapping shakes add their offsets
    private IEnumerator StartShake(float seconds)
    {
        float elapsed = 0f;
        while (elapsed < seconds)
        {
            float x = GameRandom.Range(-SHAKE_INTENSITY, SHAKE_INTENSITY);
            float y = GameRandom.Range(-SHAKE_INTENSITY, SHAKE_INTENSITY);
            float z = GameRandom.Range(-SHAKE_INTENSITY, SHAKE_INTENSITY);
            _transform.Position += new Vector3(x, y, z);
            elapsed += GameTime.Delta;
            yield return null;
        }
    }
}
