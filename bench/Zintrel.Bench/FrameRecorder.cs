/*
 * Turns the scene's present state into a DrawnFrame. Record walks the registered renderers, drops
 * those that would not show, splits the rest into opaque and translucent, and adds sky, camera,
 * light and the widgets from WidgetRecorder. The two lists are reused between calls but copied
 * into arrays, so earlier frames keep their contents. Frames refer to meshes in this recorder's
 * cache, so Unload belongs after the last one is drawn.
 */
using System.Numerics;
using ZT.Desktop.Rendering;
using ZT.Platform.Loop;
using ZT.Platform.Rendering;
using Camera = ZT.Platform.Rendering.Camera;

namespace ZT.Bench;

/// <summary>Notes what the frame just drawn showed (sky, meshes, widgets), so a bare program can draw the same picture.</summary>
/// <remarks>
/// Picks meshes as the renderer does (live, with a material, in the view), from meshes uploaded once into
/// its own cache, so the bare program owns its GPU buffers.
/// </remarks>
internal sealed class FrameRecorder
{
    private readonly GpuMeshCache _meshes = new();
    private readonly List<DrawnMesh> _opaque = new(64);
    private readonly List<DrawnMesh> _translucent = new(16);
    private readonly WidgetRecorder _widgets = new();

    public DrawnFrame Record(GameRuntime runtime, int width, int height)
    {
        var settings = RenderSettings.Of(runtime);
        var camera = runtime.FindFirst<Camera>();
        float aspect = width / (float)height;
        var pose = camera.Pose;
        var (top, horizon) = settings.SkyColors();
        _opaque.Clear();
        _translucent.Clear();
        foreach (var r in RenderRegistry.Of(runtime).Renderers)
        {
            var material = r.SharedMaterial;
            if (material == null || r.Mesh == null || !r.IsActiveAndEnabled || r.Fade <= 0.01f) continue;
            var gpu = _meshes.Get(r.Mesh);
            if (gpu == null) continue;
            var world = r.DrawMatrix;
            // The view test uses a sphere around the mesh; its radius grows by the largest axis
            // scale, so an unevenly stretched mesh is not dropped while part of it shows.
            var center = Vector3.Transform(gpu.Center, world);
            if (!camera.CanSee(center, gpu.Radius * MaxScale(world), aspect)) continue;
            // A negative determinant, as from scale (-1, 1, 1), marks a mirrored mesh. Depth is
            // measured along the camera's forward direction, not as straight distance.
            var drawn = new DrawnMesh
            {
                Mesh = gpu,
                World = GlSpace.ToRaylib(world),
                Color = RenderColor.ToRaylib(material.Color.WithAlpha(material.Color.A * Math.Min(r.Fade, 1f))),
                Mirrored = world.GetDeterminant() < 0f,
                Depth = Vector3.Dot(center - pose.Position, pose.Forward),
            };
            (material.Translucent || r.Fade < 1f ? _translucent : _opaque).Add(drawn);
        }
        // Farthest first, so nearer meshes blend over it: depths 2, 9, 5 become 9, 5, 2. Opaque
        // meshes keep the registry's order.
        _translucent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        // Runs before the frame is built, which reads Items and Batches from the same recorder.
        var widgets = _widgets.Record(runtime, width, height);
        return new DrawnFrame
        {
            SkyTop = RenderColor.ToRaylib(top),
            SkyHorizon = RenderColor.ToRaylib(horizon),
            Width = width,
            Height = height,
            Projection = GlSpace.ToRaylib(GlSpace.Projection(camera, aspect)),
            View = GlSpace.ToRaylib(GlSpace.View(camera)),
            LightDirection = settings.WorldLightDirection(pose.Rotation),
            LightColor = Rgb(settings.LightColor),
            Ambient = Rgb(settings.AmbientColor),
            Opaque = _opaque.ToArray(),
            Translucent = _translucent.ToArray(),
            Widgets = widgets,
            WidgetItems = _widgets.Items,
            WidgetBatches = _widgets.Batches,
        };
    }

    public void Unload() => _meshes.Clear();

    /// <summary>
    /// Each row's length is the scale of one axis. Comparing squares leaves a single root to take:
    /// lengths 1, 3 and 2 give the root of 9, so 3.
    /// </summary>
    private static float MaxScale(Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static Vector3 Rgb(ZT.Platform.Rendering.Color c) => new(c.R, c.G, c.B);
}
