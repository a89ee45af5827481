using System.Collections;
using System.Numerics;
using ZT.Common;
using ZT.Platform.Physics;
using ZT.Platform.Routines;

namespace ZT.Gameplay.Spawner;

/// <summary>The schedule rocks and poison share: place a full set, let it lie, shrink it away, place it anew.</summary>
public abstract class HazardSpawner<T> : SpawnerBase where T : HazardItem
{
    private const float SHRINK_WAIT_SECONDS = 0.4f;

    // made once and yielded again at every step, so the routine allocates nothing while it waits
    private WaitForSeconds _waitWhileLying;
    private readonly WaitForSeconds _waitForShrink = new(SHRINK_WAIT_SECONDS);
    private RoutineHandle _spawnRoutine;

    // "World" & "Food" (7 & 15 = 7): layers 0-2, so the head counts as occupying a point
    private int _layerMask;

    // how many items one placement lays out
    private int _capacity;

    protected HazardSpawner(int capacity, float secondsLying) => Schedule(capacity, secondsLying);

    /// <summary>How many items a placement lays out and how long they lie; set by the scene before it starts.</summary>
    public void Schedule(int capacity, float secondsLying)
    {
        _capacity = capacity;
        _waitWhileLying = new WaitForSeconds(secondsLying);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_capacity <= 0) throw new InvalidOperationException($"{GetType().Name} on {Object.Name} was placed without a schedule");
        _pool = new InstancePool(_template, _capacity, _parent?.Object);
        _layerMask = GameLayers.World & GameLayers.Food;
    }

    protected override void OnFirstFrame() => StartSpawnRoutine();

    protected override void Spawn()
    {
        var item = _pool.Get<T>(_parent?.Object, false);
        item.Pose.LocalScale = Vector3.Zero;
        _spawnedObjectsList.Add(item.Object);
        item.Pose.Position = GetRandomPoint(_layerMask);
        item.Initialise();
    }

    protected void StartSpawnRoutine()
    {
        if (_spawnRoutine != null) return;
        _spawnRoutine = StartRoutine(SpawnItems());
    }

    protected void StopSpawnRoutine()
    {
        if (_spawnRoutine == null) return;
        StopRoutine(_spawnRoutine);
        _spawnRoutine = null;
    }

    // waits on game time, which a pause does not stop: the items keep moving while the game is paused
    private IEnumerator SpawnItems()
    {
        while (true)
        {
            for (int i = 0; i < _capacity; i++) Spawn();
            yield return _waitWhileLying;
            // each item shrinks itself, so that its next placement can cancel a shrink a pause held back
            foreach (var go in _spawnedObjectsList) go.GetComponent<HazardItem>()?.Shrink();
            yield return _waitForShrink;
            ReturnAllToPool();
        }
    }
}
