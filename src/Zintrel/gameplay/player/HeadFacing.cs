using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Gameplay.Player;

/// <summary>Turns the drawn head toward where it travels; the pose the steering, camera and physics read stays as gravity turns it.</summary>
public sealed class HeadFacing : Component
{
    private const float TURN_RATE = 14f; // per second
    private const float MIN_STEP = 1e-4f;

    private MeshRenderer _renderer;
    private Vector3 _last;
    private float _yaw;

    protected override void OnCreated()
    {
        _renderer = GetComponent<MeshRenderer>();
        _last = Pose.Position;
    }

    protected override void OnAfterFrame()
    {
        var position = Pose.Position;
        var step = Vector3.Transform(position - _last, Quaternion.Inverse(Pose.Rotation));
        _last = position;
        if (_renderer == null) return;
        // sideways and forward in the head's own frame; the pull of gravity (its y) is no travel
        if (step.X * step.X + step.Z * step.Z > MIN_STEP * MIN_STEP)
        {
            float target = MathF.Atan2(step.X, step.Z);
            float turn = MathF.IEEERemainder(target - _yaw, MathF.Tau);
            _yaw += turn * Math.Clamp(Runtime.Clock.Delta * TURN_RATE, 0f, 1f);
        }
        _renderer.DrawRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw);
    }
}
