using System.Numerics;
using ZT.Platform.Objects;

namespace ZT.Platform.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with its world matrix and a shared material.</summary>
/// <remarks>Switching it off is <see cref="Component.Enabled"/>; the material is shared, never copied.</remarks>
public sealed class MeshRenderer : Component
{
    private MeshFilter _filter;

    public Material SharedMaterial;

    /// <summary>A turn of the drawn mesh on top of its object's pose: a look the physics and the game's maths never see.</summary>
    public Quaternion DrawRotation = Quaternion.Identity;

    /// <summary>How much of the material's opacity is drawn (1 all of it); below 1 it is drawn with the see-through things.</summary>
    public float Fade = 1f;

    /// <summary>The matrix the mesh is drawn with: <see cref="DrawRotation"/> first, then the object's pose.</summary>
    public Matrix4x4 DrawMatrix => DrawRotation.IsIdentity
        ? Object.Pose.LocalToWorld
        : Matrix4x4.CreateFromQuaternion(DrawRotation) * Object.Pose.LocalToWorld;

    /// <summary>The mesh it draws: the one on the object's mesh filter, if any.</summary>
    public Mesh Mesh
    {
        get
        {
            if (_filter == null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.Mesh;
        }
    }

    /// <summary>True when this renderer is drawn: live, with a material and a mesh that has triangles.</summary>
    public bool Visible => IsActiveAndEnabled && SharedMaterial != null && Mesh is { TriangleCount: > 0 };

    protected override void OnActivated() => RenderRegistry.Of(Runtime).Add(this);

    protected override void OnDeactivated() => RenderRegistry.Of(Runtime).Remove(this);
}
