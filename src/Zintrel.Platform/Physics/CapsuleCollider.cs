/*
 * Turns a local radius and full height into one Jitter2 capsule; CreateShapes and TryResize both
 * go through Scaled, so resized and new shapes agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ZT.Platform.Physics;

/// <summary>A capsule along the local y axis; the height includes both rounded caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeVersion++; }
    }

    public float Height
    {
        get => _height;
        set { _height = value; ShapeVersion++; }
    }

    /// <summary>
    /// At scale 1 the defaults give length 2 - 2 x 0.5 = 1; a height shorter than both caps leaves
    /// MinSize, nearly a sphere.
    /// </summary>
    private (float radius, float length) Scaled(Vector3 scale)
    {
        // The larger of the x and z scales wins, as a capsule has a single radius.
        float r = Sized(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        // Jitter2 measures only the straight part between the caps
        float length = Sized(_height * MathF.Abs(scale.Y) - 2f * r);
        return (r, length);
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        var (r, length) = Scaled(scale);
        into.Add(new CapsuleShape(r, length));
    }

    internal override bool TryResize(List<RigidBodyShape> shapes, Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        var capsule = (CapsuleShape)shapes[0];
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }
}
