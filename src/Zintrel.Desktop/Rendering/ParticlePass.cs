using System.Numerics;
using Raylib_cs;
using ZT.Platform.Rendering;

namespace ZT.Desktop.Rendering;

/// <summary>Draws every live particle as a small camera-facing quad, all in one batch.</summary>
internal static class ParticlePass
{
    /// <summary>Call inside the 3D pass, with blending on and depth writes off; returns the particles drawn.</summary>
    public static int Draw(IReadOnlyList<ParticleBurst> bursts, Vector3 cameraRight, Vector3 cameraUp)
    {
        int drawn = 0;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (burst.AliveCount == 0) continue;
            if (drawn == 0)
            {
                // quads face the camera whichever way they were wound
                Rlgl.DisableBackfaceCulling();
                Rlgl.Begin((int)DrawMode.Quads);
            }
            foreach (ref readonly var p in burst.Particles)
            {
                if (!p.Alive) continue;
                float h = p.Size * 0.5f;
                var r = cameraRight * h;
                var u = cameraUp * h;
                var c = RenderColor.ToRaylib(p.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(p.Position - r - u);
                Vertex(p.Position + r - u);
                Vertex(p.Position + r + u);
                Vertex(p.Position - r + u);
                drawn++;
            }
        }
        if (drawn == 0) return 0;
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
