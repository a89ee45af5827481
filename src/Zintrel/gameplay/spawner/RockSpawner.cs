using System.Collections;
using System.Numerics;
using ZT.Common;
using ZT.Platform.Routines;

namespace ZT.Gameplay.Spawner;

/// <summary>Keeps four rocks on the planet, shrinking them away and placing them anew every 7.4 seconds until the run ends.</summary>
public sealed class RockSpawner : SpawnerBase
{
    // made once and yielded again at every step, so the routine allocates nothing while it waits
    private readonly WaitForSeconds _waitForSevenSeconds = new(7f);
    private readonly WaitForSeconds _waitForAnimationComplete = new(0.4f);
    private RoutineHandle _spawnRoutine;

    // "World" & "Food" (7 & 15 = 7): layers 0-2, so the head counts as occupying a point
    private int _layerMask;

    protected override void OnCreated()
    {
        base.OnCreated();
        _pool = new InstancePool(_template, GlobalConstants.RockMaxCapacity, _parent?.Object);
        _layerMask = GameLayers.World & GameLayers.Food;
    }

    protected override void OnActivated() => EventManager.GetInstance().onGameOver += OnGameOver;

    protected override void OnDeactivated() => EventManager.GetInstance().onGameOver -= OnGameOver;

    protected override void OnFirstFrame() => _spawnRoutine = StartRoutine(SpawnRocks());

    protected override void Spawn()
    {
        var rock = _pool.Get<Rock>(_parent?.Object, false);
        rock.Pose.LocalScale = Vector3.Zero;
        _spawnedObjectsList.Add(rock.Object);
        rock.Pose.Position = GetRandomPoint(_layerMask);
        rock.Initialise();
    }

    // waits on game time, which a pause does not stop: the rocks keep moving while the game is paused
    private IEnumerator SpawnRocks()
    {
        while (true)
        {
            for (int i = 0; i < GlobalConstants.RockMaxCapacity; i++) Spawn();
            yield return _waitForSevenSeconds;
            // each item shrinks itself, so that its next placement can cancel a shrink a pause held back
            foreach (var go in _spawnedObjectsList) go.GetComponent<HazardItem>()?.Shrink();
            yield return _waitForAnimationComplete;
            ReturnAllToPool();
        }
    }

    // nothing starts the rocks again in this scene, not even a revive
    private void OnGameOver()
    {
        if (_spawnRoutine == null) return;
        StopRoutine(_spawnRoutine);
        _spawnRoutine = null;
    }
}
