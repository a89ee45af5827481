using System.Globalization;
using ZT.Common;
using ZT.Gameplay.Player;
using ZT.Gameplay.Spawner;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.UI;
using ZT.UI.Common;

namespace ZT.Gameplay;

/// <summary>The run's score: ten times the head's speed per food, minus a flat 100 per rock, never below 0.</summary>
public sealed class ScoreManager : Component
{
    private const int ROCK_PENALTY_FACTOR = 10;

    /// <summary>The points one rock costs.</summary>
    internal const int RockPenalty = GlobalConstants.ScoreMultiplier * ROCK_PENALTY_FACTOR;

    private static ScoreManager _scoreManager;

    private PlayerController _playerController;
    private double _score;

    public static ScoreManager GetInstance()
    {
        var cached = _scoreManager;
        // a cached manager of a destroyed scene, or of another runtime (a host beside this one), is stale
        if (cached == null || cached.IsDestroyed || cached.Runtime != GameRuntime.Current)
            _scoreManager = cached = GameRuntime.Current?.FindFirst<ScoreManager>();
        return cached;
    }

    public double GetScore() => _score;

    protected override void OnCreated() => _playerController = ManagerFactory.Get<PlayerController>();

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onEatFood += OnEatFood;
        hub.onHitRock += OnHitRock;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onEatFood -= OnEatFood;
        hub.onHitRock -= OnHitRock;
    }

    // the cache would keep the ended run's whole scene alive until the next run first asks
    protected override void OnDestroyed()
    {
        if (_scoreManager == this) _scoreManager = null;
    }

    private void OnEatFood(Food food)
    {
        // the gain is worked out in single precision, as the speed is
        float gain = _playerController.GetSpeed() * GlobalConstants.ScoreMultiplier;
        _score += gain;
        UpdateScoreUI();
    }

    private void OnHitRock()
    {
        int penalty = RockPenalty;
        if (_score > penalty) _score -= penalty;
        else _score = 0;
        UpdateScoreUI();
    }

    private void UpdateScoreUI()
    {
        var panel = UIFactory.Get<GameplayUIPanel>();
        panel?.SetScore(_score.ToString(CultureInfo.CurrentCulture));
    }
}
