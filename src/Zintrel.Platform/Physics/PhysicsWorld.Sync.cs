using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace ZT.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Hands Jitter2 every pose and size the game changed since the last exchange.</summary>
    private void SyncPoses()
    {
        for (int i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i]);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var b = _colliders[i];
            if (b.Collider.IsActiveAndEnabled) SyncCollider(b);
        }
    }

    private void SyncBody(BodyBinding b)
    {
        var motion = b.DesiredMotion;
        if (b.Body.MotionType != motion) b.SwitchMotion(motion);
        var pose = b.Component.Pose;
        if (pose.Revision == b.SyncedRevision) return;
        // only a real move: setting a Jitter2 pose throws its contact cache away. The orientation goes straight into
        // the body data and the position setter refreshes bounds and contacts once for both (each setter re-files
        // the shapes in the tree); the step recomputes the world inertia from the orientation itself
        b.Body.Data.Orientation = JitterConvert.ToJitter(pose.Rotation);
        if (!_moving.MoveWithinBounds(b.Body, JitterConvert.ToJitter(pose.Position))) b.Body.Position = JitterConvert.ToJitter(pose.Position);
        b.SyncedRevision = pose.Revision;
    }

    private void SyncCollider(ColliderBinding b)
    {
        var collider = b.Collider;
        var pose = collider.Pose;
        if (pose.Revision == b.SyncedRevision && collider.ShapeVersion == b.SyncedShapeVersion) return;
        b.SyncedRevision = pose.Revision;

        bool resized = false, rebuilt = false;
        var scale = pose.LossyScale;
        if (collider.ShapeVersion != b.SyncedShapeVersion || scale != b.SyncedScale)
        {
            b.SyncedShapeVersion = collider.ShapeVersion;
            b.SyncedScale = scale;
            if (!collider.TryResize(b.Inner, scale))
            {
                var owner = b.Owner;
                Detach(b);
                Attach(b, owner);
                b.SyncedRevision = pose.Revision;
                rebuilt = true;
            }
            resized = true;
        }

        // a rebuilt static shape was filed where it is by Attach: filing its triangles again would only cost
        if (b.StaticBody != null) MoveStatic(b, resized && !rebuilt);
        else if (b.Owner != null)
        {
            PlaceInBody(b);
            if (resized)
            {
                b.Owner.ApplyMass();
                // re-placing refreshes the bounds of the resized shapes
                b.Owner.Body.Position = b.Owner.Body.Position;
            }
        }
    }

    private static void PlaceStatic(ColliderBinding b)
    {
        var pose = b.Collider.Pose;
        // write the orientation straight into the body data and let the position setter refresh bounds
        // and contacts once for both (each setter costs a tree update)
        b.StaticBody.Data.Orientation = JitterConvert.ToJitter(pose.Rotation);
        b.StaticBody.Position = JitterConvert.ToJitter(pose.TransformPoint(b.Collider.Center));
    }

    /// <summary>A shape without a body whose object was moved or resized (segments move every frame, items grow in); one that never changes stays static.</summary>
    private void MoveStatic(ColliderBinding b, bool resized)
    {
        var pose = b.Collider.Pose;
        var position = JitterConvert.ToJitter(pose.TransformPoint(b.Collider.Center));
        var orientation = JitterConvert.ToJitter(pose.Rotation);
        var holder = b.StaticBody;
        if (holder.MotionType == MotionType.Static && holder.Data.Position == position && holder.Data.Orientation == orientation)
        {
            // resized in place (a mesh's first look at its scale, say): filed anew, and still static
            if (resized) PlaceStatic(b);
            return;
        }
        _moving.Move(holder, b.Attached, position, orientation, Loop.GameTime.FixedDelta);
    }

    /// <summary>Sets the offset of a carried shape from its body's origin, when it changed.</summary>
    private static void PlaceInBody(ColliderBinding b)
    {
        var collider = b.Collider;
        var pose = collider.Pose;
        var bodyPose = b.Owner.Component.Pose;
        Vector3 offset;
        Quaternion turn;
        if (collider.Object == b.Owner.Component.Object)
        {
            offset = collider.Center * pose.LossyScale;
            turn = Quaternion.Identity;
        }
        else
        {
            var toBody = Quaternion.Inverse(bodyPose.Rotation);
            offset = Vector3.Transform(pose.TransformPoint(collider.Center) - bodyPose.Position, toBody);
            turn = Quaternion.Normalize(toBody * pose.Rotation);
        }
        if (offset == b.SyncedOffset && turn == b.SyncedOffsetRotation) return;
        b.SyncedOffset = offset;
        b.SyncedOffsetRotation = turn;
        var translation = JitterConvert.ToJitter(offset);
        var matrix = JitterConvert.ToJitterMatrix(turn);
        for (int i = 0; i < b.Attached.Count; i++)
        {
            var shape = (TransformedShape)b.Attached[i];
            shape.Translation = translation;
            shape.Transformation = matrix;
        }
    }

    /// <summary>Forces gathered during frames act over this step as one impulse, then lapse.</summary>
    private void ApplyForces(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var force = b.Component.PendingForce;
            if (force == Vector3.Zero) continue;
            b.Component.PendingForce = Vector3.Zero;
            if (b.Body.MotionType != MotionType.Dynamic) continue;
            var impulse = JitterConvert.ToJitter(force * dt);
            b.Body.ApplyImpulse(impulse, true);
        }
    }

    /// <summary>Moved bodies' poses go back to their objects.</summary>
    private void ReadBackPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Body.MotionType != MotionType.Dynamic) continue;
            var pose = b.Component.Pose;
            var position = JitterConvert.ToNumerics(b.Body.Position);
            if (position != pose.Position) pose.Position = position;
            // with rotation frozen the game alone turns the object
            if (b.Component.Constraints == RigidBodyConstraints.None)
                pose.Rotation = JitterConvert.ToNumerics(b.Body.Orientation);
            b.SyncedRevision = pose.Revision;
        }
    }
}
