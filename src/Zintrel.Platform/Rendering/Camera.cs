using System.Numerics;
using ZT.Platform.Loop;
using ZT.Platform.Objects;

namespace ZT.Platform.Rendering;

/// <summary>A perspective view from its object's pose: vertical field of view in degrees and clip planes.</summary>
/// <remarks>
/// View space is the game's own left-handed frame: x right, y up, z forward (depth). The desktop
/// renderer converts that to GL once; <see cref="WorldToScreen"/> is the same projection in game terms.
/// </remarks>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 500f;

    /// <summary>The first live camera of the current runtime, or null.</summary>
    public static Camera Main => GameRuntime.Current?.FindFirst<Camera>();

    /// <summary>World to view space (ignores the object's scale: a camera is a point with a direction).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Object.Pose;
            return Matrix4x4.CreateTranslation(-pose.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(pose.Rotation));
        }
    }

    /// <summary>Tangent of half the vertical field of view.</summary>
    public float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179.9f) * (MathF.PI / 360f));

    /// <summary>
    /// Screen pixels of a world point (origin bottom left, y up) with its depth along the view in z.
    /// A point behind the camera has a negative depth; its x and y are then meaningless.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world, Vector2 screenSize)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float depth = v.Z;
        // keep the divide finite for a point in the camera's own plane
        float d = MathF.Abs(depth) < 1e-6f ? (depth < 0 ? -1e-6f : 1e-6f) : depth;
        float tan = TanHalfFov;
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        float ndcX = v.X / (d * tan * aspect);
        float ndcY = v.Y / (d * tan);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (ndcY + 1f) * 0.5f * screenSize.Y, depth);
    }

    /// <summary>Whether a world-space sphere can touch the view volume (a cheap test: false only when surely outside).</summary>
    public bool CanSee(Vector3 center, float radius, float aspect)
    {
        var v = Vector3.Transform(center, ViewMatrix);
        if (v.Z + radius < Near || v.Z - radius > Far) return false;
        float tanY = TanHalfFov, tanX = tanY * aspect;
        // distance from each side plane through the eye: the plane x = z tanX has unit normal (1, 0, -tanX)/sqrt(1 + tanX^2)
        if ((MathF.Abs(v.X) - v.Z * tanX) / MathF.Sqrt(1f + tanX * tanX) > radius) return false;
        if ((MathF.Abs(v.Y) - v.Z * tanY) / MathF.Sqrt(1f + tanY * tanY) > radius) return false;
        return true;
    }
}
