/*
 * Replays a recorded DrawnFrame through direct raylib and rlgl calls. Draw paints the sky, sets
 * the camera matrices and light, draws opaque and then translucent meshes, and ends with the 2D
 * widgets on top. Meshes are drawn with the shader's material, so Load has to come before the
 * first Draw.
 */
using Raylib_cs;
using ZT.Desktop.Rendering;

namespace ZT.Bench;

/// <summary>A bare raylib program: a sky gradient, the recorded meshes with the game's shader, then the widgets as plain 2D calls.</summary>
internal sealed class BareRenderer
{
    private readonly LitShader _shader = new();

    public void Load() => _shader.Load();

    public void Unload() => _shader.Unload();

    public void Draw(DrawnFrame frame)
    {
        Raylib.ClearBackground(frame.SkyHorizon);
        // the same switch the game uses: an opaque full-window gradient drawn without blending
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, frame.Width, frame.Height, frame.SkyTop, frame.SkyHorizon);
        // The gradient is only queued until this flush, so it has to go out before blending is
        // switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection; EndMode3D below pops it again and turns the depth test off,
        // which the widgets rely on.
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(frame.Projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(frame.View);
        Rlgl.EnableDepthTest();
        _shader.SetLight(frame.LightDirection, frame.LightColor, frame.Ambient);

        foreach (ref readonly var m in frame.Opaque.AsSpan()) DrawMesh(m);
        // Translucent meshes are still tested against the opaque depth but write none, so they do
        // not hide one another.
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (ref readonly var m in frame.Translucent.AsSpan()) DrawMesh(m);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        DrawWidgets(frame.Widgets);
    }

    private void DrawMesh(in DrawnMesh m)
    {
        _shader.SetColor(m.Color);
        // A mirrored matrix reverses the triangles' winding, so front faces are culled for this
        // mesh and back-face culling is restored after it.
        if (m.Mirrored) Rlgl.SetCullFace(0);
        Raylib.DrawMesh(m.Mesh.Mesh, _shader.Material, m.World);
        if (m.Mirrored) Rlgl.SetCullFace(1);
    }

    private static void DrawWidgets(BareWidget[] widgets)
    {
        bool clipped = false;
        int x = 0, y = 0, w = 0, h = 0;
        foreach (ref readonly var c in widgets.AsSpan())
        {
            // Neighbours under the same scissor share it, and two unclipped widgets match whatever
            // their rectangles hold. Widgets clipped A, A, then unclipped cause one begin and one
            // end.
            bool sameClip = c.Clipped == clipped && (!clipped || (c.ClipX == x && c.ClipY == y && c.ClipWidth == w && c.ClipHeight == h));
            if (!sameClip)
            {
                if (clipped) Raylib.EndScissorMode();
                if (c.Clipped) Raylib.BeginScissorMode(c.ClipX, c.ClipY, c.ClipWidth, c.ClipHeight);
                clipped = c.Clipped;
                (x, y, w, h) = (c.ClipX, c.ClipY, c.ClipWidth, c.ClipHeight);
            }
            switch (c.Kind)
            {
                case BareWidgetKind.Rounded: Raylib.DrawRectangleRounded(c.Rect, c.Roundness, c.Segments, c.Color); break;
                case BareWidgetKind.Outline: Raylib.DrawRectangleRoundedLinesEx(c.Rect, c.Roundness, c.Segments, c.LineWidth, c.Color); break;
                case BareWidgetKind.Circle: Raylib.DrawCircleV(c.Center, c.Radius, c.Color); break;
                case BareWidgetKind.Sector: Raylib.DrawCircleSector(c.Center, c.Radius, c.StartAngle, c.EndAngle, c.Segments, c.Color); break;
                case BareWidgetKind.Text: Raylib.DrawTextEx(c.Font, c.Text, c.At, c.Size, c.Spacing, c.Color); break;
            }
        }
        // A clipped last widget leaves its scissor open, which would cut off later drawing.
        if (clipped) Raylib.EndScissorMode();
    }
}
