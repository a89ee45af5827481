using System.Numerics;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Physics;

namespace ZT.Gameplay.Gravity;

/// <summary>The planet's pull: draws held bodies toward its centre and turns them upright on its surface.</summary>
public sealed class FauxGravityAttractor : Component
{
    private float _gravity = -10f;
    private float _rotateSpeed = 50f;

    private static FauxGravityAttractor _instance;

    public static FauxGravityAttractor GetInstance()
    {
        var cached = _instance;
        // one left over from a destroyed scene, or from another runtime (a host beside this one), is stale
        if (cached == null || cached.IsDestroyed || cached.Object.IsDestroyed || cached.Runtime != GameRuntime.Current)
            _instance = cached = GameRuntime.Current?.FindFirst<FauxGravityAttractor>();
        return cached;
    }

    /// <summary>One frame's pull toward the centre and one frame's turn toward upright.</summary>
    public void Attract(Pose body, RigidBody rb)
    {
        var g = SafeNormalize(body.Position - Pose.Position);
        // the pull lasts as long as the frame that adds it: the physics step takes the frames since the last one
        // (several above 60 fps) or one frame for several steps (below), so each pull is weighed by its share of a step
        rb.AddForce(g * (_gravity * (GameTime.Delta / GameTime.FixedDelta)));

        var rotation = body.Rotation;
        // applied after the current rotation, so only the tilt goes and the heading stays
        var target = g == Vector3.Zero ? rotation : Pose.FromToRotation(body.Up, g) * rotation;
        float t = Math.Clamp(_rotateSpeed * GameTime.Delta, 0f, 1f);
        body.Rotation = Quaternion.Slerp(rotation, target, t);
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
