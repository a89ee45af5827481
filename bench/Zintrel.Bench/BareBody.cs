using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ZT.Bench;

/// <summary>One body of the bare Jitter2 world and what its filter needs to know: layer, solid, pushing.</summary>
public sealed class BareBody
{
    public JBody Body;
    public RigidBodyShape Shape;
    /// <summary>The shapes the body holds, for moving it as the runtime moves its bodiless shapes.</summary>
    public readonly List<RigidBodyShape> Shapes = new(1);
    public int Layer;
    public bool Pushes;
    public bool Solid;
    public bool Dynamic;
    public Vector3 Center;
    public Vector3 Scale;

    // the shape as the scene sizes it, at scale one
    public float Radius;
    public float Height;
    public Vector3 Size;
}
