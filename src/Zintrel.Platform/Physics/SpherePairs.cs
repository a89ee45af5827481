using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ZT.Platform.Physics;

/// <summary>
/// Two spheres touching (the head resting on the planet, every step) have their contact in closed form instead of
/// Jitter2's general test: the head sits deeper in the planet than the depth past which the library refines its
/// first answer with EPA, which made that one pair most of the narrow phase.
/// </summary>
/// <remarks>
/// What the library's own detection does with a colliding pair follows unchanged: the narrow-phase filter, the
/// manifold, the contact registered under the same ordered shape ids. Written for the pinned Jitter2 2.13.0; a test
/// holds the closed form to the library's answer (points, normal and depth), so a change there shows at once.
/// </remarks>
internal static class SpherePairs
{
    /// <summary>The sphere behind a shape and its centre in world space, when the shape is one.</summary>
    public static bool TryGet(RigidBodyShape shape, out JVector center, out float radius)
    {
        var body = shape.RigidBody;
        if (shape is SphereShape sphere)
        {
            center = body.Position;
            radius = sphere.Radius;
            return true;
        }
        // a sphere carried by a body at an offset: the runtime only ever turns such a shape, never scales it
        if (shape is TransformedShape { OriginalShape: SphereShape inner } carried)
        {
            center = body.Position + JVector.Transform(carried.Translation, body.Orientation);
            radius = inner.Radius;
            return true;
        }
        center = default;
        radius = 0;
        return false;
    }

    /// <summary>The library's contact for two overlapping spheres: the deepest points, the normal from B's point toward A's (B moved along it separates them) and the depth.</summary>
    public static bool Collide(in JVector centerA, float radiusA, in JVector centerB, float radiusB,
        out JVector pointA, out JVector pointB, out JVector normal, out float penetration)
    {
        var between = centerB - centerA;
        float distance = between.Length();
        penetration = radiusA + radiusB - distance;
        if (!(penetration > 0f))
        {
            pointA = pointB = normal = default;
            return false;
        }
        normal = distance > 1e-9f ? between * (1f / distance) : JVector.UnitY;
        pointA = centerA + normal * radiusA;
        pointB = centerB - normal * radiusB;
        return true;
    }

    /// <summary>Detects a sphere pair as the library would and registers its contact; false when it is not such a pair (the library's test runs).</summary>
    public static bool TryDetect(World world, INarrowPhaseFilter filter, RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        if (shapeA.RigidBody.EnableCcd || shapeB.RigidBody.EnableCcd) return false;
        if (!TryGet(shapeA, out var centerA, out float radiusA) || !TryGet(shapeB, out var centerB, out float radiusB)) return false;
        // the library orders a pair by shape id, and its contact is kept under that order
        if (shapeB.ShapeId < shapeA.ShapeId)
        {
            (shapeA, shapeB) = (shapeB, shapeA);
            (centerA, centerB) = (centerB, centerA);
            (radiusA, radiusB) = (radiusB, radiusA);
        }
        if (!Collide(centerA, radiusA, centerB, radiusB, out var pointA, out var pointB, out var normal, out float penetration)) return true;
        if (filter != null && !filter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return true;
        if (world.EnableAuxiliaryContactPoints)
        {
            CollisionManifold manifold = default;
            manifold.BuildManifold(shapeA, shapeB, pointA, pointB, normal);
            world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, normal, ref manifold);
        }
        else world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, pointA, pointB, normal);
        return true;
    }
}
