using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ZT.Platform.Physics;

/// <summary>Decides which shape pairs Jitter2 tests, records the ones that touch, and lets only pushing pairs respond.</summary>
/// <remarks>
/// Steps run on one thread, so recording from inside the filter needs no locking.
/// </remarks>
internal sealed class ContactFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _physics;
    private readonly INarrowPhaseFilter _edges;

    /// <param name="edges">Jitter2's own filter, kept so triangle edges still behave for pushing pairs.</param>
    public ContactFilter(PhysicsWorld physics, INarrowPhaseFilter edges)
    {
        _physics = physics;
        _edges = edges;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (EngineSkips(proxyA, proxyB)) return false;
        var a = _physics.BindingOf(proxyA);
        var b = _physics.BindingOf(proxyB);
        if (a == null || b == null || !_physics.CanTouch(a, b)) return false;
        if (World == null) return true;
        var shapeA = (RigidBodyShape)proxyA;
        var shapeB = (RigidBodyShape)proxyB;
        // a pair that pushes nothing (the head through a tree, a segment, food) only needs to know whether it
        // touches: the overlap test answers that without the depth and points the library's full test works out
        // (EPA, whenever the head is a little way in), which the filter below would throw away
        if (!a.Collider.PushesBodies && !b.Collider.PushesBodies && !shapeA.RigidBody.EnableCcd && !shapeB.RigidBody.EnableCcd)
        {
            ref var bodyA = ref shapeA.RigidBody.Data;
            ref var bodyB = ref shapeB.RigidBody.Data;
            if (NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
                _physics.RecordTouch(a, b);
            return false;
        }
        // two spheres are detected here, in closed form; the library tests every other pair
        return !SpherePairs.TryDetect(World, this, shapeA, shapeB);
    }

    /// <summary>The world whose sphere pairs and pairs that push nothing this filter detects itself; null leaves every pair to the library.</summary>
    public World World { get; set; }

    /// <summary>
    /// The tree's own filter, which decides which overlapping shapes it keeps as candidate pairs: the library's
    /// (never two shapes of one body), and never two shapes held by bodiless holders. Those are static or kinematic
    /// and never become dynamic, so the engine would drop every such pair each step; kept out of the table, a
    /// mesh's triangles no longer pair with the planet around them, nor a segment with them or with its neighbours.
    /// </summary>
    internal static bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape { RigidBody: { } bodyA } || proxyB is not RigidBodyShape { RigidBody: { } bodyB })
            return World.DefaultDynamicTreeFilter(proxyA, proxyB);
        return bodyA != bodyB && !(bodyA.Tag is Collider && bodyB.Tag is Collider);
    }

    /// <summary>
    /// The pairs the engine drops right after this filter (neither body dynamic, or both asleep), said first:
    /// moving segments keep pairs with each other and with the trees' triangles, and those need no lookup.
    /// </summary>
    internal static bool EngineSkips(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape { RigidBody: { } bodyA } || proxyB is not RigidBodyShape { RigidBody: { } bodyB }) return false;
        ref var a = ref bodyA.Data;
        ref var b = ref bodyB.Data;
        return (!a.IsActive && !b.IsActive) || (a.MotionType != MotionType.Dynamic && b.MotionType != MotionType.Dynamic);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = _physics.BindingOf(shapeA);
        var b = _physics.BindingOf(shapeB);
        if (a == null || b == null) return false;
        _physics.RecordTouch(a, b);
        // a contact the game moves through (segments, food, rocks) must not shove the head aside
        if (!a.Collider.PushesBodies && !b.Collider.PushesBodies) return false;
        return _edges == null || _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
