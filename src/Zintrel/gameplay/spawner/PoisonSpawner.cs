using System.Collections;
using System.Numerics;
using ZT.Common;
using ZT.Platform.Routines;

namespace ZT.Gameplay.Spawner;

/// <summary>Keeps two poison items on the planet, replaced every 4.4 seconds, and none at all while the controls are inverted.</summary>
public sealed class PoisonSpawner : SpawnerBase
{
    private readonly WaitForSeconds _waitForFourSeconds = new(4f);
    private readonly WaitForSeconds _waitForAnimationComplete = new(0.4f);
    private RoutineHandle _spawnRoutine;

    // the same value the rock spawner uses: "World" & "Food" (7 & 15 = 7), layers 0-2 with the head's
    private int _layerMask;

    protected override void OnCreated()
    {
        base.OnCreated();
        _pool = new InstancePool(_template, GlobalConstants.PoisonMaxCapacity, _parent?.Object);
        _layerMask = GameLayers.World & GameLayers.Food;
    }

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

    protected override void OnFirstFrame() => StartSpawnRoutine();

    protected override void Spawn()
    {
        var poison = _pool.Get<Poison>(_parent?.Object, false);
        poison.Pose.LocalScale = Vector3.Zero;
        _spawnedObjectsList.Add(poison.Object);
        poison.Pose.Position = GetRandomPoint(_layerMask);
        poison.Initialise();
    }

    private void StartSpawnRoutine()
    {
        if (_spawnRoutine != null) return;
        _spawnRoutine = StartRoutine(SpawnPoison());
    }

    // waits on game time, which a pause does not stop: the poison keeps moving while the game is paused
    private IEnumerator SpawnPoison()
    {
        while (true)
        {
            for (int i = 0; i < GlobalConstants.PoisonMaxCapacity; i++) Spawn();
            yield return _waitForFourSeconds;
            // each item shrinks itself, so that its next placement can cancel a shrink a pause held back
            foreach (var go in _spawnedObjectsList) go.GetComponent<HazardItem>()?.Shrink();
            yield return _waitForAnimationComplete;
            ReturnAllToPool();
        }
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

    private void StopSpawnRoutine()
    {
        if (_spawnRoutine == null) return;
        StopRoutine(_spawnRoutine);
        _spawnRoutine = null;
    }
}
