using ZT.Common;

namespace ZT.Gameplay.Spawner;

/// <summary>Keeps two poison items on the planet, replaced every 4.4 seconds, and none at all while the controls are inverted.</summary>
public sealed class PoisonSpawner : HazardSpawner<Poison>
{
    public PoisonSpawner() : base(GlobalConstants.PoisonMaxCapacity, secondsLying: 4f) { }

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onGameOver += OnGameOver;
        hub.onInvertControls += OnInvertControls;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onGameOver -= OnGameOver;
        hub.onInvertControls -= OnInvertControls;
    }

    // the items stay where they lie; the next "controls back to normal" starts placing again
    private void OnGameOver() => StopSpawnRoutine();

    private void OnInvertControls(bool controlsInverted)
    {
        if (!controlsInverted)
        {
            StartSpawnRoutine();
            return;
        }
        StopSpawnRoutine();
        // no poison on the planet while the controls are inverted, and no shrinking either
        ReturnAllToPool();
    }
}
