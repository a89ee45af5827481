using ZT.Platform.Objects;
using ZT.Platform.Physics;

namespace ZT.Gameplay.Gravity;

/// <summary>Keeps its object on the planet: asks the attractor for a pull and an upright turn every frame.</summary>
public sealed class FauxGravityBody : Component
{
    private FauxGravityAttractor _attractor;
    private Pose _transform;
    private RigidBody _rigidbody;

    protected override void OnCreated() => _rigidbody = GetComponent<RigidBody>();

    protected override void OnFirstFrame()
    {
        _attractor = FauxGravityAttractor.GetInstance();
        _transform = Pose;
        // only the attractor turns the body; physics may move it but never spin it
        _rigidbody.Constraints = RigidBodyConstraints.FreezeRotation;
        _rigidbody.UseEngineGravity = false;
    }

    protected override void OnFrame()
    {
        // a scene without a planet has nothing to fall toward
        _attractor?.Attract(_transform, _rigidbody);
    }
}
