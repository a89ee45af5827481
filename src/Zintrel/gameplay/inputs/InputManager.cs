using System.Numerics;
using ZT.Common;
using ZT.Platform.Input;
using ZT.Platform.Objects;

namespace ZT.Gameplay.Inputs;

/// <summary>Turns swipes and button presses into one of four directions in the head's frame, refusing reversals.</summary>
public sealed class InputManager : Component
{
    private const float ZERO_LENGTH = 0.00001f;
    private const float REVERSAL_TOLERANCE = 0.0001f;

    private float _x;
    private float _z;
    private Vector3 _movementDirection;
    private bool _canProcessInput;
    private bool _controlsInverted;
    private bool _considerInvertedControls;
    private Vector2 _start;
    private Vector2 _end;
    private bool _paused;
    // the finger whose touch may end as a swipe; -1 while touch 0 is a widget's or began while paused
    private int _swipeFinger = -1;
    private float _up, _down, _right, _left;

    /// <summary>This frame's direction (x right, z forward, unit or zero); also settles the pending request.</summary>
    public Vector3 GetMovementDirection()
    {
        var m = _movementDirection;
        if (m.X == 0f && m.Z == 0f)
        {
            // the very first direction is taken as requested, never inverted
            m.X = _x;
            m.Z = _z;
            _movementDirection = m;
            return SafeNormalize(m);
        }

        if (_x != 0f)
        {
            if (MathF.Abs(m.X + _x) > REVERSAL_TOLERANCE) m = new Vector3(_x, 0f, 0f);
            else _x = -_x; // straight back into the body: refused
        }
        else if (_z != 0f)
        {
            if (MathF.Abs(m.Z + _z) > REVERSAL_TOLERANCE) m = new Vector3(0f, 0f, _z);
            else _z = -_z;
        }
        _movementDirection = m;

        var direction = SafeNormalize(m);
        return _considerInvertedControls ? -direction : direction;
    }

    public void MoveUp() => Request(0f, 1f);

    public void MoveDown() => Request(0f, -1f);

    public void MoveLeft() => Request(-1f, 0f);

    public void MoveRight() => Request(1f, 0f);

    /// <summary>A swipe made by other means than a finger (the keyboard), read like a finger's; false when swipes are not read now.</summary>
    internal bool ReadSwipe(Vector2 start, Vector2 end)
    {
        if (!IsReadingSwipes()) return false;
        _start = start;
        EndSwipe(end);
        return true;
    }

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onSceneLoaded += OnSceneLoaded;
        hub.onGameStart += OnGameStart;
        hub.onResume += OnResume;
        hub.onRevive += StartProcessingInput;
        hub.onGameOver += StopProcessingInput;
        hub.onPause += OnPause;
        hub.onInvertControls += OnInvertControls;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onSceneLoaded -= OnSceneLoaded;
        hub.onGameStart -= OnGameStart;
        hub.onResume -= OnResume;
        hub.onRevive -= StartProcessingInput;
        hub.onGameOver -= StopProcessingInput;
        hub.onPause -= OnPause;
        hub.onInvertControls -= OnInvertControls;
    }

    protected override void OnFrame()
    {
        WatchTouchStart();
        if (IsReadingSwipes()) HandleTouch();
    }

    // checks the scene by name so the component may live on an object that outlasts the gameplay scene
    private bool IsReadingSwipes() =>
        Runtime.Scenes.ActiveScene?.Name == GlobalConstants.GameplayScene
        && _canProcessInput
        && Settings.GetInstance().GetSettings().GetControls() == GlobalConstants.ControlType.Touch;

    private void Request(float x, float z)
    {
        _considerInvertedControls = _controlsInverted;
        _x = x;
        _z = z;
    }

    /// <summary>Decides, as touch 0 begins, whether its end may be a swipe; runs whether swipes are read or not.</summary>
    private void WatchTouchStart()
    {
        if (GameInput.TouchCount == 0) return;
        var touch = GameInput.GetTouch(0);
        if (touch.Phase != TouchPhase.Began) return;
        // a press on a button, slider or toggle is the widget's, and one made while paused belongs to the pause panel:
        // read as swipes, the pause tap and the Resume tap after it would turn the snake
        bool notASwipe = _paused || Runtime.UI.BeganOnWidget(touch.FingerId);
        _swipeFinger = notASwipe ? -1 : touch.FingerId;
    }

    private void HandleTouch()
    {
        if (GameInput.TouchCount == 0) return;
        var touch = GameInput.GetTouch(0);
        if (touch.FingerId != _swipeFinger) return;
        if (touch.Phase == TouchPhase.Began) _start = touch.Position;
        if (touch.Phase == TouchPhase.Ended) EndSwipe(touch.Position);
    }

    private void EndSwipe(Vector2 end)
    {
        _end = end;
        _considerInvertedControls = _controlsInverted;
        CalculateGestureDirection();
    }

    private void CalculateGestureDirection()
    {
        var v = _end - _start;
        float length = v.Length();
        v = length > ZERO_LENGTH ? v / length : Vector2.Zero;
        _up = Vector2.Dot(v, new Vector2(0f, 1f));
        _down = Vector2.Dot(v, new Vector2(0f, -1f));
        _right = Vector2.Dot(v, new Vector2(1f, 0f));
        _left = Vector2.Dot(v, new Vector2(-1f, 0f));
        SetMovementDirection();
    }

    private void SetMovementDirection()
    {
        if (_up > _down && _up > _left && _up > _right) { _x = 0f; _z = 1f; }
        else if (_down > _up && _down > _left && _down > _right) { _x = 0f; _z = -1f; }
        else if (_left > _up && _left > _down && _left > _right) { _x = -1f; _z = 0f; }
        else if (_right > _left && _right > _up && _right > _down) { _x = 1f; _z = 0f; }
        else return; // a tie: exactly diagonal, or no movement at all
        _considerInvertedControls = _controlsInverted;
    }

    private void OnSceneLoaded(Scene scene)
    {
        _movementDirection = Vector3.Zero;
        // a run left from the pause panel ends paused; the next one is not
        _paused = false;
    }

    private void OnGameStart()
    {
        EventManager.GetInstance().OnInvertControls(false);
        _canProcessInput = true;
    }

    private void StartProcessingInput() => _canProcessInput = true;

    private void OnPause()
    {
        _paused = true;
        // a finger already down when the pause came lifts on the pause panel
        _swipeFinger = -1;
        StopProcessingInput();
    }

    private void OnResume()
    {
        _paused = false;
        StartProcessingInput();
    }

    private void StopProcessingInput() => _canProcessInput = false;

    private void OnInvertControls(bool invertControls) => _controlsInverted = invertControls;

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > ZERO_LENGTH ? v / length : Vector3.Zero;
    }
}
