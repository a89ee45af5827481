using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ZT.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<ColliderBinding> _colliders = new(64);
    private readonly List<BodyBinding> _bodies = new(8);
    private readonly Dictionary<ulong, ColliderBinding> _byShape = new(256);
    private int _serials;

    /// <summary>Shapes known to the world, enabled or not (for leak checks).</summary>
    internal int ColliderCount => _colliders.Count;

    /// <summary>Rigid body components known to the world.</summary>
    internal int BodyCount => _bodies.Count;

    /// <summary>Shapes whose bounds Jitter2's step refreshes (those of awake bodies), for upkeep checks.</summary>
    internal int AwakeShapeCount => _world == null ? 0 : _world.DynamicTree.Proxies.ActiveCount;

    /// <summary>Jitter2 bodies in the world, static holders included.</summary>
    internal int EngineBodyCount => _world == null ? 0 : _world.RigidBodies.Count;

    internal ColliderBinding BindingOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _byShape.TryGetValue(shape.ShapeId, out var b) ? b : null;

    internal void ColliderActivated(Collider collider)
    {
        var b = collider.Binding ?? Register(collider);
        // it may have moved while it was switched off
        b.SyncedRevision = -1;
    }

    internal void ColliderDeactivated(Collider collider)
    {
        // nothing to undo: the filters and queries skip shapes that are not live
    }

    internal void BodyActivated(RigidBody body)
    {
        var b = body.Binding ?? RegisterBody(body);
        b.SyncedRevision = -1;
    }

    private ColliderBinding Register(Collider collider)
    {
        var owner = collider.CanBelongToBody ? FindOwner(collider) : null;
        var b = new ColliderBinding(collider, ++_serials);
        collider.Binding = b;
        _colliders.Add(b);
        Attach(b, owner);
        return b;
    }

    private BodyBinding FindOwner(Collider collider)
    {
        for (var p = collider.Pose; p != null; p = p.Parent)
        {
            var rb = p.Object.GetComponent<RigidBody>();
            if (rb != null) return rb.Binding ?? RegisterBody(rb);
        }
        return null;
    }

    private BodyBinding RegisterBody(RigidBody body)
    {
        var jb = World.CreateRigidBody();
        var b = new BodyBinding(body, jb);
        body.Binding = b;
        _bodies.Add(b);
        jb.Position = JitterConvert.ToJitter(body.Pose.Position);
        jb.Orientation = JitterConvert.ToJitter(body.Pose.Rotation);
        // shapes registered before the body existed (components added one by one) move onto it
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Owner != null || !c.Collider.CanBelongToBody || FindOwnerComponent(c.Collider) != body) continue;
            Detach(c);
            Attach(c, b);
        }
        return b;
    }

    private static RigidBody FindOwnerComponent(Collider collider)
    {
        for (var p = collider.Pose; p != null; p = p.Parent)
        {
            var rb = p.Object.GetComponent<RigidBody>();
            if (rb != null) return rb;
        }
        return null;
    }

    private void Attach(ColliderBinding b, BodyBinding owner)
    {
        var collider = b.Collider;
        var scale = collider.Pose.LossyScale;
        collider.CreateShapes(scale, b.Inner);
        b.SyncedScale = scale;
        b.SyncedShapeVersion = collider.ShapeVersion;
        b.SyncedRevision = -1;
        b.Owner = owner;
        if (owner == null)
        {
            var holder = World.CreateRigidBody();
            holder.MotionType = MotionType.Static;
            // asleep after its first step instead of a second later: while awake the step refreshes the bounds of
            // every shape it holds (a mesh's hundreds of triangles) though a static shape never moves by itself
            holder.DeactivationTime = TimeSpan.Zero;
            holder.Tag = collider;
            b.StaticBody = holder;
            b.Attached.AddRange(b.Inner);
            // placed before its shapes join, so each is filed in the tree once, where it is (a mesh brings hundreds)
            PlaceStatic(b);
            // triangles have no volume: keep the holder's mass as it is
            if (b.Attached.Count > 0) holder.AddShapes(b.Attached, MassInertiaUpdateMode.Preserve);
        }
        else
        {
            for (int i = 0; i < b.Inner.Count; i++) b.Attached.Add(new TransformedShape(b.Inner[i], JVector.Zero, JMatrix.Identity));
            b.SyncedOffset = new System.Numerics.Vector3(float.NaN);
            PlaceInBody(b);
            if (b.Attached.Count > 0) owner.Body.AddShapes(b.Attached, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Add(b);
            owner.ApplyMass();
        }
        for (int i = 0; i < b.Attached.Count; i++) _byShape[b.Attached[i].ShapeId] = b;
    }

    private void Detach(ColliderBinding b)
    {
        for (int i = 0; i < b.Attached.Count; i++) _byShape.Remove(b.Attached[i].ShapeId);
        if (b.StaticBody != null)
        {
            _moving.Forget(b.StaticBody);
            _world.Remove(b.StaticBody);
            b.StaticBody = null;
        }
        else if (b.Owner != null)
        {
            if (b.Attached.Count > 0) b.Owner.Body.RemoveShapes(b.Attached, MassInertiaUpdateMode.Preserve);
            b.Owner.Colliders.Remove(b);
            b.Owner.ApplyMass();
        }
        b.Owner = null;
        b.Attached.Clear();
        b.Inner.Clear();
    }

    private void Unregister(Collider collider)
    {
        var b = collider.Binding;
        Detach(b);
        _colliders.Remove(b);
        collider.Binding = null;
    }

    private void UnregisterBody(RigidBody body)
    {
        var b = body.Binding;
        // shapes that outlive their body (rare) carry on as static ones
        while (b.Colliders.Count > 0)
        {
            var c = b.Colliders[^1];
            Detach(c);
            Attach(c, null);
        }
        _world.Remove(b.Body);
        _bodies.Remove(b);
        body.Binding = null;
    }
}
