using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;

namespace ZT.Utilities;

/// <summary>Before its first frame, merges the meshes of its object and its active descendants into one mesh and one mesh shape.</summary>
/// <remarks>
/// The merged mesh holds world coordinates, so the object ends at the origin with no rotation and unit
/// scale; the parts stay deactivated and one renderer and one shape stand for them all.
/// </remarks>
public sealed class MeshCombiner : Component
{
    protected override void OnFirstFrame() => CombineMeshes();

    private void CombineMeshes()
    {
        var filters = new List<MeshFilter>();
        Object.GetComponentsInChildren(filters);

        var parts = new List<(Mesh mesh, Matrix4x4 matrix)>(filters.Count);
        foreach (var filter in filters)
        {
            // the holder's own filter is usually still empty: nothing of it to merge
            if (filter.Mesh != null) parts.Add((filter.Mesh, filter.Pose.LocalToWorld));
            filter.Object.SetActive(false);
        }

        var own = GetComponent<MeshFilter>();
        var combined = MeshCombine.Combine(parts, Object.Name + " (combined)");
        if (own != null) own.Mesh = combined;
        var shape = GetComponent<MeshCollider>();
        if (shape != null) shape.Mesh = combined;

        Object.SetActive(true);
        Pose.LocalScale = Vector3.One;
        Pose.LocalRotation = Quaternion.Identity;
        Pose.LocalPosition = Vector3.Zero;
    }
}
