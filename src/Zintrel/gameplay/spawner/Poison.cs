using System.Numerics;
using ZT.Common;
using ZT.Platform.Loop;
using ZT.Platform.Physics;

namespace ZT.Gameplay.Spawner;

/// <summary>A spinning poison item: the head that touches it inverts the controls, shakes the camera and breaks it apart.</summary>
public class Poison : HazardItem
{
    private const float SPIN_DEGREES_PER_SECOND = 80f;

    internal CapsuleCollider _capsuleCollider;

    protected override Collider Shape => _capsuleCollider ??= GetComponent<CapsuleCollider>();

    protected override void OnFrame() => Pose.Rotate(new Vector3(SPIN_DEGREES_PER_SECOND * GameTime.Delta, 0f, 0f));

    // the inversion this raises has the spawner take every item back, this one included, before the rest runs
    protected override void OnTouchedByHead(EventManager hub)
    {
        hub.OnHitPoison();
        Hurt(hub);
    }
}
