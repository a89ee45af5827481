using System.Numerics;
using Jitter2.Collision.Shapes;
using ZT.Platform.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ZT.Platform.Physics;

/// <summary>A collider's Jitter2 shapes, and the static body holding them when no rigid body carries them.</summary>
internal sealed class ColliderBinding
{
    public readonly Collider Collider;

    /// <summary>Registration order: the key of contact pairs and the tie-break of every ordering.</summary>
    public readonly int Serial;

    /// <summary>The sized shapes the collider made.</summary>
    public readonly List<RigidBodyShape> Inner = new(1);

    /// <summary>What the Jitter2 body holds: the sized shapes, or offset wrappers around them on a rigid body.</summary>
    public readonly List<RigidBodyShape> Attached = new(1);

    public BodyBinding Owner;
    public JBody StaticBody;

    public int SyncedRevision = -1;
    public int SyncedShapeVersion;
    public Vector3 SyncedScale;
    public Vector3 SyncedOffset = new(float.NaN);
    public Quaternion SyncedOffsetRotation;

    public ColliderBinding(Collider collider, int serial)
    {
        Collider = collider;
        Serial = serial;
    }

    public SceneObject Object => Collider.Object;

    /// <summary>Orders shapes by their objects' creation, then by registration.</summary>
    public static bool Precedes(ColliderBinding a, ColliderBinding b)
    {
        long ca = a.Object.CreationIndex, cb = b.Object.CreationIndex;
        return ca != cb ? ca < cb : a.Serial < b.Serial;
    }
}
