using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Scenes;

/// <summary>Builders for the 3D world: drawn objects and placement on the planet's surface.</summary>
internal static class WorldKit
{
    public static SceneObject Drawn(string name, Mesh mesh, Material material, SceneObject parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.SetParent(parent, keepWorldPose: false);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>Stands an object on the sphere of <paramref name="radius"/> at direction <paramref name="up"/>, turned by <paramref name="heading"/> degrees.</summary>
    public static void StandOn(SceneObject o, Vector3 up, float radius, float heading = 0f)
    {
        up = Vector3.Normalize(up);
        var tangent = Vector3.Cross(MathF.Abs(up.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX, up);
        var forward = Vector3.Normalize(Vector3.Cross(tangent, up));
        var rotation = Quaternion.CreateFromAxisAngle(up, heading * MathF.PI / 180f) * Pose.LookRotation(forward, up);
        o.Pose.Position = up * radius;
        o.Pose.Rotation = rotation;
    }
}
