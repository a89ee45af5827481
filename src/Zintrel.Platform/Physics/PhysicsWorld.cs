using ZT.Platform.Loop;
using ZT.Platform.Objects;

namespace ZT.Platform.Physics;

/// <summary>The runtime's physics: fixed steps over Jitter2, contact delivery, layer switches and queries.</summary>
public sealed partial class PhysicsWorld
{
    private readonly GameRuntime _runtime;

    internal PhysicsWorld(GameRuntime runtime) { _runtime = runtime; }

    /// <summary>Number of fixed steps taken since start.</summary>
    public long StepCount { get; private set; }

    internal void Step(float dt)
    {
        StepCount++;
    }

    internal void ObjectDestroyed(SceneObject obj) { }
}
