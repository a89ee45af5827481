using ZT.Common;

namespace ZT.Gameplay.Spawner;

/// <summary>Keeps five food items on the planet, replacing each one half a second after it is eaten.</summary>
public sealed class FoodSpawner : SpawnerBase
{
    private const float RESPAWN_DELAY = 0.5f;

    // the layer number itself is the mask: "World" (7) selects layers 0-2, which include the head's
    private int _layerMask;

    protected override void OnCreated()
    {
        base.OnCreated();
        _pool = new InstancePool(_template, GlobalConstants.FoodMaxCapacity, _parent?.Object);
        _layerMask = GameLayers.World;
    }

    protected override void OnActivated() => EventManager.GetInstance().onEatFood += OnEatFood;

    protected override void OnDeactivated() => EventManager.GetInstance().onEatFood -= OnEatFood;

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < GlobalConstants.FoodMaxCapacity; i++) Spawn();
    }

    protected override void Spawn()
    {
        var food = _pool.Get<Food>(_parent?.Object, false);
        food.Pose.LocalScale = System.Numerics.Vector3.Zero;
        _spawnedObjectsList.Add(food.Object);
        food.Pose.Position = GetRandomPoint(_layerMask);
        food.Initialise();
    }

    private void OnEatFood(Food food)
    {
        Tweens.DelayedCall(RESPAWN_DELAY, () =>
        {
            if (food == null || food.IsDestroyed || IsDestroyed) return;
            ReturnToPool(food.Object);
            Spawn();
        });
    }
}
