using System.Numerics;
using Jitter2;
using ZT.Platform.Loop;
using ZT.Platform.Objects;

namespace ZT.Platform.Physics;

/// <summary>The runtime's physics: fixed steps over Jitter2, contact delivery, layer switches and queries.</summary>
/// <remarks>
/// One fixed step: poses the game changed go to Jitter2, gathered forces act, Jitter2 steps on this
/// thread (so runs repeat exactly), moved bodies' poses come back, then contacts that began in the
/// step reach the components of both objects.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly GameRuntime _runtime;
    private World _world;
    private ContactFilter _filter;
    private MovingShapes _moving;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    internal PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        InitLayers();
    }

    /// <summary>Slots of Jitter2's candidate-pair table and the pairs in it (for benchmarks).</summary>
    internal (int Slots, int Pairs) PairTable => _world == null ? default : _world.DynamicTree.HashSetInfo;

    /// <summary>Number of fixed steps taken since start.</summary>
    public long StepCount { get; private set; }

    /// <summary>The engine's uniform gravity, felt only by bodies that ask for it.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null) _world.Gravity = JitterConvert.ToJitter(value);
        }
    }

    // made on first use: most runtimes in tests never touch physics
    private World World
    {
        get
        {
            if (_world != null) return _world;
            // sleeping stays allowed for the world: with it off, static shapes stay awake and their
            // bounds are refreshed every step; bodies themselves never sleep (see BodyBinding)
            _world = new World { Gravity = JitterConvert.ToJitter(_gravity) };
            JitterPairTable.StartSmall(_world);
            _moving = new MovingShapes(_world);
            _filter = new ContactFilter(this, _world.NarrowPhaseFilter) { World = _world };
            _world.DynamicTree.Filter = ContactFilter.KeepsPair;
            // the tree is filled once per scene and its shapes hardly move: re-filing leaves each step to tidy it buys nothing
            _world.DynamicTree.EnableAutomaticOptimization = false;
            _world.BroadPhaseFilter = _filter;
            _world.NarrowPhaseFilter = _filter;
            return _world;
        }
    }

    internal void Step(float dt)
    {
        StepCount++;
        if (_world == null) return;
        SyncPoses();
        ApplyForces(dt);
        BeginContactStep();
        _world.Step(dt, multiThread: false);
        _moving.EndStep();
        JitterPairTable.KeepSmall(_world);
        ReadBackPoses();
        EndContactStep();
        DeliverContacts();
    }

    internal void ObjectDestroyed(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.Binding != null) Unregister(c);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RigidBody rb && rb.Binding != null) UnregisterBody(rb);
    }
}
