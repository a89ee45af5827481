using System.Numerics;
using Jitter2.Collision.Shapes;
using ZT.Platform.Objects;

namespace ZT.Platform.Physics;

/// <summary>A collision shape on a scene object; static unless a rigid body on it or an ancestor carries it.</summary>
/// <remarks>
/// Sizes are in the object's local space and follow its scale. Disabling the component (or its object)
/// takes the shape out of contacts and queries.
/// </remarks>
public abstract class Collider : Component
{
    // Jitter2 rejects zero-sized shapes; an item scaled to nothing keeps a tiny shape instead
    internal const float MinSize = 1e-4f;

    private Vector3 _center;

    /// <summary>Trigger-only: seen by overlap queries, but never collides and never reports a contact.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Whether this shape pushes bodies out of it; every other solid pair only reports its contact.</summary>
    public bool PushesBodies { get; set; }

    /// <summary>Offset of the shape from its object's origin, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeVersion++; }
    }

    /// <summary>The rigid body carrying this shape, or null for a static shape.</summary>
    public RigidBody AttachedBody => Binding?.Owner?.Component;

    internal int ShapeVersion;
    internal ColliderBinding Binding;

    /// <summary>Mesh shapes stay static even under a rigid body.</summary>
    internal virtual bool CanBelongToBody => true;

    /// <summary>Makes the Jitter2 shapes for the given lossy scale.</summary>
    internal abstract void CreateShapes(Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Resizes existing shapes in place; false when they must be made again.</summary>
    internal abstract bool TryResize(List<RigidBodyShape> shapes, Vector3 scale);

    protected sealed override void OnActivated() => Runtime.Physics.ColliderActivated(this);

    protected sealed override void OnDeactivated() => Runtime.Physics.ColliderDeactivated(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static float Sized(float value) => MathF.Max(value, MinSize);
}
