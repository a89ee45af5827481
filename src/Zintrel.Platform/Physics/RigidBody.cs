using System.Numerics;
using ZT.Platform.Objects;

namespace ZT.Platform.Physics;

/// <summary>Makes its object a dynamic body: forces and pushes move it, and the shapes on it and beneath it travel along.</summary>
/// <remarks>
/// The game may still place the object by setting its pose; the body then starts from there on the next
/// physics step. Bodies never fall asleep.
/// </remarks>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private RigidBodyConstraints _constraints;
    private bool _useEngineGravity;
    private bool _isKinematic;
    private Vector3 _velocity;

    /// <summary>Force gathered since the last physics step; it acts on the next one only.</summary>
    internal Vector3 PendingForce;

    internal BodyBinding Binding;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            _mass = value;
            Binding?.ApplyMass();
        }
    }

    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            Binding?.ApplyConstraints();
        }
    }

    /// <summary>Whether the engine's uniform downward gravity pulls this body; off unless asked for.</summary>
    public bool UseEngineGravity
    {
        get => _useEngineGravity;
        set
        {
            _useEngineGravity = value;
            Binding?.ApplyGravity();
        }
    }

    /// <summary>Moved only by the game's pose changes: no forces, no pushes, and no contacts with static shapes.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set => _isKinematic = value; // the motion type is switched at the next step
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Binding != null ? Binding.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Binding != null) Binding.Velocity = value;
        }
    }

    /// <summary>Adds a continuous force (mass times acceleration) that acts over the next physics step, then lapses.</summary>
    public void AddForce(Vector3 force) => PendingForce += force;

    protected override void OnActivated() => Runtime.Physics.BodyActivated(this);

    protected override void OnDeactivated() => PendingForce = Vector3.Zero;
}
