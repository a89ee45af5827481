using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ZT.Bench;

/// <summary>One body of the bare Jitter2 world and what its filter needs to know: layer, solid, pushing.</summary>
public sealed class BareBody
{
    public JBody Body;
    public RigidBodyShape Shape;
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
