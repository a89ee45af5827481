using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ZT.Platform.Physics;

/// <summary>A rigid body component's Jitter2 body and the shapes it carries.</summary>
internal sealed class BodyBinding
{
    public readonly RigidBody Component;
    public readonly JBody Body;
    public readonly List<ColliderBinding> Colliders = new(2);

    /// <summary>Pose revision last exchanged with Jitter2; any other value means the game moved the object.</summary>
    public int SyncedRevision = -1;

    public BodyBinding(RigidBody component, JBody body)
    {
        Component = component;
        Body = body;
        Body.Restitution = 0f;
        // a force must give exactly force / mass x time; only spin keeps Jitter2's small damping
        Body.Damping = (0f, Body.Damping.Item2);
        Body.Tag = component;
        // a resting head must keep reporting contacts and keep being pulled
        Body.DeactivationTime = TimeSpan.MaxValue;
        ApplyMass();
        ApplyConstraints();
        ApplyGravity();
    }

    /// <summary>A disabled or inactive body stays where its object is, as a static one would.</summary>
    public MotionType DesiredMotion =>
        !Component.IsActiveAndEnabled ? MotionType.Static : Component.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    public Vector3 Velocity
    {
        get => JitterConvert.ToNumerics(Body.Velocity);
        set { if (Body.MotionType != MotionType.Static) Body.Velocity = JitterConvert.ToJitter(value); }
    }

    public void ApplyMass() => Body.SetMassInertia(Component.Mass);

    public void ApplyConstraints()
    {
        var axes = Component.Constraints switch
        {
            RigidBodyConstraints.FreezeRotation => MotionAxes.Linear,
            RigidBodyConstraints.FreezeAll => MotionAxes.None,
            _ => MotionAxes.All,
        };
        // every assignment drops solver impulses, so only assign a real change
        if (Body.AllowedMotion != axes) Body.AllowedMotion = axes;
    }

    public void ApplyGravity() => Body.AffectedByGravity = Component.UseEngineGravity;

    public void SwitchMotion(MotionType motion)
    {
        Body.MotionType = motion;
        if (motion == MotionType.Static) return;
        if (motion == MotionType.Kinematic) Body.Velocity = Jitter2.LinearMath.JVector.Zero;
        Body.SetActivationState(true);
        ApplyConstraints();
    }
}
