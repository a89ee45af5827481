using ZT.Common;
using ZT.Platform.Objects;
using ZT.Platform.Physics;

namespace ZT.Gameplay.Environment;

/// <summary>Lets the invisible snake pass through the trees by switching off the Tree/Player layer pair.</summary>
/// <remarks>The switch is global and stays as last set, even after this component goes away.</remarks>
public sealed class Trees : Component
{
    private MeshCollider _meshCollider;
    private bool _powerUpEnabled;
#pragma warning disable CS0169 // kept for the scene's shape of the component; nothing reads it
    private Collider _otherCollider;
#pragma warning restore CS0169

    protected override void OnCreated() => _meshCollider = GetComponent<MeshCollider>();

    protected override void OnActivated() => EventManager.GetInstance().onInvisiblePowerUp += OnInvisiblePowerUp;

    protected override void OnDeactivated() => EventManager.GetInstance().onInvisiblePowerUp -= OnInvisiblePowerUp;

    public void OnInvisiblePowerUp(bool powerUpEnabled)
    {
        _powerUpEnabled = powerUpEnabled;
        // looked up by name each time, as the scene's layer table is the authority
        Runtime.Physics.IgnoreLayerCollision(
            PhysicsLayers.NameToLayer(GlobalConstants.Tree),
            PhysicsLayers.NameToLayer(GlobalConstants.Player),
            _powerUpEnabled);
    }
}
