using System.Numerics;

namespace ZT.Desktop.Rendering;

/// <summary>A mesh as uploaded to the GPU, with the version it was uploaded at and its bounding sphere.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    public int Version;
    public long LastUsedFrame;
    public Vector3 Center;
    public float Radius;
}
