using System.Numerics;
using ZT.Platform.Objects;

namespace ZT.Gameplay.Environment;

/// <summary>Circles its object around the planet's centre, about the world's up axis, at a set speed.</summary>
public sealed class RotateSceneObject : Component
{
    /// <summary>Degrees per second of game time; negative turns the other way.</summary>
    internal float _angle;

    private Pose _transform;

    // the same small turn rounds the same way every frame, which would slowly spiral the object in
    // or out over a long session; the distance from the axis is held from where it was placed
    private float _orbitRadius;
    private Vector3 _lastPosition;
    private bool _orbitKnown;

    protected override void OnCreated() => _transform = Pose;

    protected override void OnFrame()
    {
        var before = _transform.Position;
        // moved by someone else since the last turn: that is its orbit now
        if (!_orbitKnown || Vector3.DistanceSquared(before, _lastPosition) > 1e-6f)
        {
            _orbitRadius = Horizontal(before);
            _orbitKnown = true;
        }
        _transform.RotateAround(Vector3.Zero, Vector3.UnitY, _angle * Runtime.Clock.Delta);
        var after = _transform.Position;
        float now = Horizontal(after);
        if (now > 0f) _transform.Position = new Vector3(after.X * (_orbitRadius / now), after.Y, after.Z * (_orbitRadius / now));
        _lastPosition = _transform.Position;
    }

    private static float Horizontal(Vector3 p) => MathF.Sqrt(p.X * p.X + p.Z * p.Z);
}
