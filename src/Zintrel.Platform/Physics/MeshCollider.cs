using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using ZT.Platform.Rendering;

namespace ZT.Platform.Physics;

/// <summary>A static triangle-mesh shape; triangles collide on their front side (the mesh's winding rule).</summary>
/// <remarks>
/// However many triangles touch another shape, the pair reports one contact. Always static, even
/// under a rigid body. Changing the mesh or the object's scale rebuilds the shape.
/// </remarks>
public sealed class MeshCollider : Collider
{
    private Mesh _mesh;

    public Mesh Mesh
    {
        get => _mesh;
        set { _mesh = value; ShapeVersion++; }
    }

    internal override bool CanBelongToBody => false;

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (_mesh == null || _mesh.TriangleCount == 0) return;
        var positions = _mesh.Positions;
        var vertices = new JVector[positions.Length];
        for (int i = 0; i < positions.Length; i++) vertices[i] = JitterConvert.ToJitter(positions[i] * scale);
        var triangles = new TriangleMesh(vertices, _mesh.Indices, ignoreDegenerated: true);
        foreach (var shape in TriangleShape.CreateAllShapes(triangles)) into.Add(shape);
    }

    internal override bool TryResize(List<RigidBodyShape> shapes, Vector3 scale) => false;
}
