using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ZT.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<ColliderBinding> _found = new(16);
    private DynamicTree.RayCastFilterPre _rayFilter;
    private int _rayMask;

    /// <summary>Writes the live shapes on <paramref name="layerMask"/> that overlap a sphere into <paramref name="results"/>.</summary>
    /// <returns>How many were written: at most the buffer's length, in the order the shapes were made; the entries after them are cleared.</returns>
    /// <remarks>Trigger-only shapes count; disabled ones and those on inactive objects do not. Allocates nothing.</remarks>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, Collider[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (_world == null || radius < 0 || layerMask == 0 || results.Length == 0)
        {
            Array.Clear(results);
            return 0;
        }
        // shapes the game moved this frame must be found where they are now
        SyncPoses();

        var c = JitterConvert.ToJitter(center);
        var reach = new JVector(radius);
        var box = new JBoundingBox(c - reach, c + reach);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, box);

        _found.Clear();
        var sphere = SupportPrimitives.CreateSphere(radius);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var b = BindingOf(_candidates[i]);
            if (b == null || !b.Collider.IsActiveAndEnabled || (layerMask & (1 << b.Object.Layer)) == 0) continue;
            if (_found.Contains(b)) continue; // another triangle of the same mesh
            var shape = (RigidBodyShape)_candidates[i];
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var offset = body.Position - c;
            if (NarrowPhase.Overlap(sphere, shape, orientation, offset)) InsertInOrder(b);
        }
        _candidates.Clear();

        int n = Math.Min(_found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = _found[i].Collider;
        // what an earlier query left past the count would keep its destroyed objects, and their scene, alive
        for (int i = n; i < results.Length && results[i] != null; i++) results[i] = null;
        _found.Clear();
        return n;
    }

    private void InsertInOrder(ColliderBinding b)
    {
        int at = _found.Count;
        while (at > 0 && ColliderBinding.Precedes(b, _found[at - 1])) at--;
        _found.Insert(at, b);
    }

    /// <summary>The first live shape on <paramref name="layerMask"/> along a ray, trigger-only ones included.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (_world == null || layerMask == 0 || direction.LengthSquared() < 1e-12f || !(maxDistance > 0)) return false;
        SyncPoses();
        var dir = Vector3.Normalize(direction);
        _rayMask = layerMask;
        _rayFilter ??= AcceptsRay;
        if (!_world.DynamicTree.RayCast(JitterConvert.ToJitter(origin), JitterConvert.ToJitter(dir), maxDistance,
                _rayFilter, null, out var proxy, out var normal, out float lambda))
            return false;
        var b = BindingOf(proxy);
        if (b == null) return false;
        hit = new RaycastHit(b.Collider, origin + dir * lambda, JitterConvert.ToNumerics(normal), lambda);
        return true;
    }

    private bool AcceptsRay(IDynamicTreeProxy proxy)
    {
        var b = BindingOf(proxy);
        return b != null && b.Collider.IsActiveAndEnabled && (_rayMask & (1 << b.Object.Layer)) != 0;
    }
}
