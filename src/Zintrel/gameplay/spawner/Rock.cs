using ZT.Common;
using ZT.Platform.Physics;

namespace ZT.Gameplay.Spawner;

/// <summary>A rock on the planet: the head that runs into it loses points, shakes the camera and breaks it apart.</summary>
public class Rock : HazardItem
{
    private SphereCollider _sphereCollider;

    protected override Collider Shape => _sphereCollider ??= GetComponent<SphereCollider>();

    protected override void OnTouchedByHead(EventManager hub)
    {
        hub.OnHitRock();
        Hurt(hub);
    }
}
