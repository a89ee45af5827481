using Raylib_cs;
using ZT.Desktop.Rendering;

namespace ZT.Bench;

/// <summary>A bare raylib program: clears, sets the camera, and draws recorded meshes with the game's shader, nothing else.</summary>
internal sealed class BareRenderer
{
    private readonly LitShader _shader = new();

    public void Load() => _shader.Load();

    public void Unload() => _shader.Unload();

    public void Draw(DrawnFrame frame)
    {
        Raylib.ClearBackground(frame.Clear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(frame.Projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(frame.View);
        Rlgl.EnableDepthTest();
        _shader.SetLight(frame.LightDirection, frame.LightColor, frame.Ambient);

        foreach (ref readonly var m in frame.Opaque.AsSpan()) DrawMesh(m);
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (ref readonly var m in frame.Translucent.AsSpan()) DrawMesh(m);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private void DrawMesh(in DrawnMesh m)
    {
        _shader.SetColor(m.Color);
        if (m.Mirrored) Rlgl.SetCullFace(0);
        Raylib.DrawMesh(m.Mesh.Mesh, _shader.Material, m.World);
        if (m.Mirrored) Rlgl.SetCullFace(1);
    }
}
