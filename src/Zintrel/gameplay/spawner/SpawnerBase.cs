using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Player;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Physics;

namespace ZT.Gameplay.Spawner;

/// <summary>Common base of the item spawners: the placed items, their pool and the choice of a random free point.</summary>
public class SpawnerBase : Component
{
    private const float CLEARANCE = 2.0f;
    private const int OVERLAP_BUFFER_SIZE = 3;

    internal Prefab _template;
    internal Pose _parent;
    internal float _worldRadius;
    protected InstancePool _pool;
    protected List<SceneObject> _spawnedObjectsList;
    private Pose _playerTransform;

    // only the count of the overlap query is read, so one small buffer serves every try
    private readonly Collider[] _overlapBuffer = new Collider[OVERLAP_BUFFER_SIZE];

    protected override void OnCreated()
    {
        _spawnedObjectsList = new List<SceneObject>();
        _playerTransform = ManagerFactory.Get<PlayerController>()?.Pose;
    }

    protected override void OnDestroyed()
    {
        ReturnAllToPool();
        _spawnedObjectsList = null;
        _pool?.Dispose();
    }

    /// <summary>Places one item; each spawner says how.</summary>
    protected virtual void Spawn() { }

    protected void ReturnToPool(SceneObject go)
    {
        _pool?.Add(go);
        _spawnedObjectsList?.Remove(go);
    }

    protected void ReturnAllToPool()
    {
        if (_spawnedObjectsList == null) return;
        foreach (var item in _spawnedObjectsList)
        {
            // while a scene is torn down its items may already be gone
            if (item.IsDestroyed) continue;
            _pool?.Add(item);
        }
        _spawnedObjectsList.Clear();
    }

    /// <summary>A point on the sphere of the world radius, drawn again while it is both occupied and next to the head.</summary>
    protected Vector3 GetRandomPoint(int layerMask)
    {
        while (true)
        {
            Vector3 p = GameRandom.OnUnitSphere() * _worldRadius;
            int count = Runtime.Physics.OverlapSphere(p, CLEARANCE, layerMask, _overlapBuffer);
            if (count == 0) return p;
            // without a head there is nothing to keep clear of
            if (_playerTransform == null || Vector3.Distance(p, _playerTransform.Position) >= CLEARANCE) return p;
        }
    }
}
