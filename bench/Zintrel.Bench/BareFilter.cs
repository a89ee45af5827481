using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ZT.Bench;

/// <summary>The bare world's filters: the same layer table and solid switch, and contacts that push only with a pushing shape.</summary>
public sealed class BareFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly INarrowPhaseFilter _edges;

    // bit b of entry a: layers a and b collide
    private readonly uint[] _layers = new uint[32];

    public BareFilter(INarrowPhaseFilter edges)
    {
        _edges = edges;
        Array.Fill(_layers, uint.MaxValue);
    }

    public void SetCollide(int a, int b, bool collide)
    {
        if (collide) { _layers[a] |= 1u << b; _layers[b] |= 1u << a; }
        else { _layers[a] &= ~(1u << b); _layers[b] &= ~(1u << a); }
    }

    /// <summary>What the runtime's tree keeps as candidate pairs: never two shapes of one body, nor of two bodies that are never dynamic.</summary>
    public static bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape { RigidBody: { } a } || proxyB is not RigidBodyShape { RigidBody: { } b }) return true;
        return a != b && (((BareBody)a.Tag).Dynamic || ((BareBody)b.Tag).Dynamic);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
        // what the runtime's filter says first: the pairs the engine drops anyway
        if (ZT.Platform.Physics.ContactFilter.EngineSkips(proxyA, proxyB)) return false;
        var x = (BareBody)a.RigidBody.Tag;
        var y = (BareBody)b.RigidBody.Tag;
        if (!(x.Solid && y.Solid && (_layers[x.Layer] & (1u << y.Layer)) != 0)) return false;
        if (World == null) return true;
        // what the runtime's filter does next: a pair that pushes nothing gets only the overlap test, two spheres
        // their contact in closed form
        if (!x.Pushes && !y.Pushes)
        {
            ref var da = ref a.RigidBody.Data;
            ref var db = ref b.RigidBody.Data;
            if (NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position)) Touches++;
            return false;
        }
        return !ZT.Platform.Physics.SpherePairs.TryDetect(World, this, a, b);
    }

    /// <summary>The world whose pairs this filter shortcuts as the runtime's does; null leaves them all to the library.</summary>
    public Jitter2.World World { get; set; }

    /// <summary>Touching pairs that push nothing, found by the overlap test (as the runtime records them).</summary>
    public long Touches { get; private set; }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var x = (BareBody)shapeA.RigidBody.Tag;
        var y = (BareBody)shapeB.RigidBody.Tag;
        if (!x.Pushes && !y.Pushes) return false;
        return _edges == null || _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
