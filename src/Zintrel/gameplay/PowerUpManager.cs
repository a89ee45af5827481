using ZT.Common;
using ZT.Gameplay.Spawner;
using ZT.Platform.Objects;
using ZT.UI;
using ZT.UI.Common;

namespace ZT.Gameplay;

/// <summary>Runs the two timed effects of a run: invisibility after every tenth food or a revive, and inverted controls after poison.</summary>
/// <remarks>
/// Both ends are delayed calls of the tween engine, so the head's pause of every tween stops them too
/// and neither effect runs out while the game is paused.
/// </remarks>
public sealed class PowerUpManager : Component
{
    // the same action every time: nothing to capture, nothing to allocate per poison
    private static readonly Action EndInvertControls = () => EventManager.GetInstance().OnInvertControls(false);

    private byte _foodCounter;
    private bool _isInvisible;
    private int _invisiblePowerUpDelayedCallId;
    private int _poisonDelayedCallId;
    private bool _gamePaused;

    private Action _makePlayerVisible;

    protected override void OnCreated() => _makePlayerVisible = MakePlayerVisible;

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onEatFood += OnEatFood;
        hub.onHitPoison += OnHitPoison;
        hub.onGameOver += OnGameOver;
        hub.onPause += OnPause;
        hub.onResume += OnResume;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onEatFood -= OnEatFood;
        hub.onHitPoison -= OnHitPoison;
        hub.onGameOver -= OnGameOver;
        hub.onPause -= OnPause;
        hub.onResume -= OnResume;
    }

    // the run's pause holds the tweens that exist when it comes; an effect begun inside it must wait too
    private void OnPause() => _gamePaused = true;

    private void OnResume() => _gamePaused = false;

    private int Held(int id)
    {
        if (_gamePaused) Tweens.Pause(id);
        return id;
    }

    protected override void OnFirstFrame() => EventManager.GetInstance().OnInvertControls(false);

    /// <summary>Starts or restarts the invisibility for <paramref name="powerUpTime"/> seconds.</summary>
    public void InvisiblePowerUp(int powerUpTime)
    {
        MakePlayerInvisible();
        ShowInvisiblePowerUpUI(powerUpTime);
        Tweens.Cancel(_invisiblePowerUpDelayedCallId);
        _invisiblePowerUpDelayedCallId = Held(Tweens.DelayedCall(powerUpTime, _makePlayerVisible).Id);
    }

    private void OnEatFood(Food food)
    {
        _foodCounter++;
        // a tenth food while still invisible is simply missed, not saved for later
        if (_isInvisible) return;
        if (_foodCounter % GlobalConstants.FoodCountForPowerUp == 0) InvisiblePowerUp(GlobalConstants.InvisiblePowerUpTime);
    }

    private void OnHitPoison() => InvertControls();

    private void OnGameOver()
    {
        var timer = UIFactory.Get<TimerUI>();
        if (timer != null) timer.CancelPoisonUI();
        // the pending end is left alone: it only clears the inversion once more
        EventManager.GetInstance().OnInvertControls(false);
    }

    private void MakePlayerInvisible()
    {
        _isInvisible = true;
        EventManager.GetInstance().OnInvisiblePowerUp(true);
    }

    private void MakePlayerVisible()
    {
        _isInvisible = false;
        EventManager.GetInstance().OnInvisiblePowerUp(false);
    }

    private void ShowInvisiblePowerUpUI(int time)
    {
        var timer = UIFactory.Get<TimerUI>();
        PanelStacker.AddPanel(timer);
        timer?.InitializeInvisiblePowerUp(time, _gamePaused);
    }

    private void InvertControls()
    {
        Tweens.Cancel(_poisonDelayedCallId);
        EventManager.GetInstance().OnInvertControls(true);
        ShowPoisonUI(GlobalConstants.InvertControlsTime);
        _poisonDelayedCallId = Held(Tweens.DelayedCall(GlobalConstants.InvertControlsTime, EndInvertControls).Id);
    }

    private void ShowPoisonUI(int time)
    {
        var timer = UIFactory.Get<TimerUI>();
        PanelStacker.AddPanel(timer);
        timer?.InitializePoison(time, _gamePaused);
    }
}
