/*
 * Supplies the physics world with one Jitter2 sphere, and resizes it in place so a new radius or
 * scale needs no detach and attach.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ZT.Platform.Physics;

/// <summary>A sphere shape; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        // The bumped version makes the next sync resize the shape, even when the pose is
        // unchanged.
        set { _radius = value; ShapeVersion++; }
    }

    private float ScaledRadius(Vector3 scale) => Sized(_radius * MaxAbs(scale));

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into) => into.Add(new SphereShape(ScaledRadius(scale)));

    internal override bool TryResize(List<RigidBodyShape> shapes, Vector3 scale)
    {
        ((SphereShape)shapes[0]).Radius = ScaledRadius(scale);
        return true;
    }
}
