using System.Numerics;
using Raylib_cs;
using ZT.Platform.Rendering;

namespace ZT.Desktop.Rendering;

/// <summary>The one place where the game's left-handed world (z forward) meets GL's right-handed one (looking down -z).</summary>
/// <remarks>
/// Meshes and model matrices stay in game coordinates; only the view gets a mirror of z. A mirror turns
/// every triangle's winding around, so <see cref="GpuMeshCache"/> re-winds triangles on upload
/// (<see cref="FlipWinding"/>) and GL's usual counter-clockwise front faces stay the outsides.
/// The projection is the same one <see cref="Camera.WorldToScreen"/> computes in game terms.
/// </remarks>
internal static class GlSpace
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public const bool FlipWinding = true;

    /// <summary>World to GL eye space: the camera's own view, then the mirror.</summary>
    public static Matrix4x4 View(Camera camera) => camera.ViewMatrix * MirrorZ;

    /// <summary>GL perspective (depth -1..1) in System.Numerics row-vector form; clip w is the game's view depth.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float f = 1f / camera.TanHalfFov;
        float near = MathF.Max(camera.Near, 1e-4f), far = MathF.Max(camera.Far, near * 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>raylib keeps column-vector matrices: System.Numerics' row-vector ones go over transposed.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Like BeginMode3D, with our own matrices; <see cref="Raylib.EndMode3D"/> closes it.</summary>
    public static void Begin3D(Camera camera, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(ToRaylib(Projection(camera, aspect)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(ToRaylib(View(camera)));
        Rlgl.EnableDepthTest();
    }
}
