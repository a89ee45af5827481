using System.Numerics;
using Raylib_cs;
using ZT.Platform.Loop;
using ZT.Platform.Rendering;
using Camera = ZT.Platform.Rendering.Camera;
using GameColor = ZT.Platform.Rendering.Color;

namespace ZT.Desktop.Rendering;

/// <summary>Draws a runtime's world: the sky gradient, then opaque meshes, then translucent ones back to front and the particles.</summary>
/// <remarks>Load after the window exists and unload before it closes; Draw goes inside BeginDrawing, under the widgets.</remarks>
public sealed class SceneRenderer
{
    // raylib batches this many quads before it has to flush on its own
    private const int QuadsPerBatch = 8192;

    private readonly LitShader _shader = new();
    private readonly GpuMeshCache _meshes = new();
    private Translucent[] _translucent = new Translucent[32];
    private int _translucentCount;
    private bool _loaded;

    private struct Translucent
    {
        public GpuMesh Mesh;
        public Matrix4x4 World;
        public GameColor Color;
        public float Depth;
    }

    /// <summary>Meshes on the GPU right now (for the debug line and leak checks).</summary>
    public int UploadedMeshes => _meshes.Count;

    public void Load()
    {
        if (_loaded) return;
        _shader.Load();
        _loaded = true;
    }

    public void Draw(GameRuntime runtime, int screenWidth, int screenHeight)
    {
        if (!_loaded || runtime == null || screenWidth <= 0 || screenHeight <= 0) return;
        var settings = RenderSettings.Of(runtime);
        DrawSky(settings, screenWidth, screenHeight);
        var camera = runtime.FindFirst<Camera>();
        if (camera != null) DrawWorld(runtime, settings, camera, screenWidth / (float)screenHeight);
        _meshes.EndFrame();
    }

    public void Unload()
    {
        if (!_loaded) return;
        _meshes.Clear();
        _shader.Unload();
        _loaded = false;
    }

    private static void DrawSky(RenderSettings settings, int width, int height)
    {
        var (top, horizon) = settings.SkyColors();
        // clearing also resets depth for the world pass
        Raylib.ClearBackground(RenderColor.ToRaylib(horizon));
        // the sky is opaque and covers the screen: without blending it costs no read of what is under it
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, width, height, RenderColor.ToRaylib(top), RenderColor.ToRaylib(horizon));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawStats.Add(1);
    }

    private void DrawWorld(GameRuntime runtime, RenderSettings settings, Camera camera, float aspect)
    {
        var pose = camera.Pose;
        var eye = pose.Position;
        var forward = pose.Forward;
        GlSpace.Begin3D(camera, aspect);
        _shader.SetLight(settings.WorldLightDirection(pose.Rotation), Rgb(settings.LightColor), Rgb(settings.AmbientColor));

        var registry = RenderRegistry.Of(runtime);
        var renderers = registry.Renderers;
        _translucentCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = r.SharedMaterial;
            var mesh = r.Mesh;
            if (material == null || mesh == null || !r.IsActiveAndEnabled) continue;
            var gpu = _meshes.Get(mesh);
            if (gpu == null) continue;
            if (r.Fade <= 0.01f) continue;
            var world = r.DrawMatrix;
            var center = Vector3.Transform(gpu.Center, world);
            if (!camera.CanSee(center, gpu.Radius * MaxScale(world), aspect)) continue;
            if (material.Translucent || r.Fade < 1f)
                Queue(gpu, world, material.Color.WithAlpha(material.Color.A * Math.Min(r.Fade, 1f)), Vector3.Dot(center - eye, forward));
            else DrawMesh(gpu, world, material.Color);
        }

        // see-through things last, farthest first, reading depth but not writing it
        SortBackToFront();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (int i = 0; i < _translucentCount; i++)
        {
            ref var t = ref _translucent[i];
            DrawMesh(t.Mesh, t.World, t.Color);
            t.Mesh = null;
        }
        int particles = ParticlePass.Draw(registry.Bursts, pose.Right, pose.Up);
        if (particles > 0) DrawStats.Add(1 + (particles - 1) / QuadsPerBatch);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
    }

    private void DrawMesh(GpuMesh gpu, Matrix4x4 world, GameColor color)
    {
        _shader.SetColor(RenderColor.ToRaylib(color));
        // an object mirrored by its own scale turns its faces inside out; cull the other side for it
        bool mirrored = world.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        Raylib.DrawMesh(gpu.Mesh, _shader.Material, GlSpace.ToRaylib(world));
        if (mirrored) Rlgl.SetCullFace(1);
        DrawStats.Add(1);
    }

    private void Queue(GpuMesh gpu, Matrix4x4 world, GameColor color, float depth)
    {
        if (_translucentCount == _translucent.Length) Array.Resize(ref _translucent, _translucent.Length * 2);
        _translucent[_translucentCount++] = new Translucent { Mesh = gpu, World = world, Color = color, Depth = depth };
    }

    // a few entries a frame, mostly in the same order as last time: insertion sort, no allocation
    private void SortBackToFront()
    {
        for (int i = 1; i < _translucentCount; i++)
        {
            var item = _translucent[i];
            int j = i - 1;
            while (j >= 0 && _translucent[j].Depth < item.Depth)
            {
                _translucent[j + 1] = _translucent[j];
                j--;
            }
            _translucent[j + 1] = item;
        }
    }

    private static float MaxScale(Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static Vector3 Rgb(GameColor c) => new(c.R, c.G, c.B);
}
