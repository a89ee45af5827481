using System.Numerics;
using ZT.Desktop.Rendering;

namespace ZT.Bench;

/// <summary>One mesh the scene renderer drew in a frame: the uploaded mesh, its world matrix (raylib's layout) and tint.</summary>
internal struct DrawnMesh
{
    public GpuMesh Mesh;
    public Matrix4x4 World;
    public Raylib_cs.Color Color;
    public bool Mirrored;
    public float Depth;
}
