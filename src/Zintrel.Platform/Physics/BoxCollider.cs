/*
 * Turns a local box size and the object's scale into one Jitter2 box, which CreateShapes makes and
 * TryResize later resizes in place, both through ScaledSize.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ZT.Platform.Physics;

/// <summary>A box shape given by its full edge lengths along the local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeVersion++; }
    }

    private Jitter2.LinearMath.JVector ScaledSize(Vector3 scale)
    {
        // Abs keeps a mirrored scale usable: edge 2 at scale -3 gives 6, while a zero edge becomes
        // MinSize.
        var s = Vector3.Abs(_size * scale);
        return JitterConvert.ToJitter(new Vector3(Sized(s.X), Sized(s.Y), Sized(s.Z)));
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into) => into.Add(new BoxShape(ScaledSize(scale)));

    internal override bool TryResize(List<RigidBodyShape> shapes, Vector3 scale)
    {
        ((BoxShape)shapes[0]).Size = ScaledSize(scale);
        return true;
    }
}
