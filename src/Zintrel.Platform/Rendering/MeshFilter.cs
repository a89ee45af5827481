using ZT.Platform.Objects;

namespace ZT.Platform.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws (and a mesh shape may collide with).</summary>
public sealed class MeshFilter : Component
{
    public Mesh Mesh;
}
