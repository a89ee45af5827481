using ZT.Common;

namespace ZT.Gameplay.Spawner;

/// <summary>Keeps four rocks on the planet, shrinking them away and placing them anew every 7.4 seconds until the run ends.</summary>
public sealed class RockSpawner : HazardSpawner<Rock>
{
    public RockSpawner() : base(GlobalConstants.RockMaxCapacity, secondsLying: 7f) { }

    protected override void OnActivated() => EventManager.GetInstance().onGameOver += OnGameOver;

    protected override void OnDeactivated() => EventManager.GetInstance().onGameOver -= OnGameOver;

    // nothing starts the rocks again in this scene, not even a revive
    private void OnGameOver() => StopSpawnRoutine();
}
