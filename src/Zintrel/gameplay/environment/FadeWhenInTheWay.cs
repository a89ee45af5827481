using System.Numerics;
using ZT.Gameplay.Player;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Gameplay.Environment;

/// <summary>Fades a decoration (a cloud, the moon) while it stands between the camera and the snake's head, so it never hides the snake.</summary>
public sealed class FadeWhenInTheWay : Component
{
    private const float FADED = 0.2f;
    private const float RATE = 8f; // per second, toward the target
    // a little past the mesh's outline: a cloud's edge over the head hides it too
    private const float MARGIN = 0.6f;

    private MeshRenderer _renderer;
    private Pose _head;
    private Pose _camera;
    private float _radius;

    protected override void OnCreated()
    {
        _renderer = GetComponent<MeshRenderer>();
        var mesh = GetComponent<MeshFilter>()?.Mesh;
        if (mesh != null)
        {
            var (min, max) = mesh.Bounds();
            _radius = (max - min).Length() * 0.5f;
        }
    }

    protected override void OnFirstFrame()
    {
        // a search of its own scene, never a cache that may still hold an ended run's head
        _head = Runtime.FindFirst<PlayerController>()?.Pose;
        _camera = Runtime.FindFirst<Camera>()?.Pose;
    }

    protected override void OnAfterFrame()
    {
        if (_renderer == null || _head == null || _camera == null) return;
        float target = InTheWay() ? FADED : 1f;
        float fade = _renderer.Fade + (target - _renderer.Fade) * Math.Clamp(Runtime.Clock.Delta * RATE, 0f, 1f);
        _renderer.Fade = MathF.Abs(fade - target) < 0.01f ? target : fade;
    }

    private bool InTheWay()
    {
        var from = _camera.Position;
        var ray = _head.Position - from;
        float length = ray.Length();
        if (length < 1e-4f) return false;
        ray /= length;
        var centre = Pose.Position;
        float along = Vector3.Dot(centre - from, ray);
        if (along <= 0f || along >= length) return false;
        float reach = _radius * MathF.Max(Pose.LocalScale.X, MathF.Max(Pose.LocalScale.Y, Pose.LocalScale.Z)) + MARGIN;
        return Vector3.DistanceSquared(from + ray * along, centre) < reach * reach;
    }
}
