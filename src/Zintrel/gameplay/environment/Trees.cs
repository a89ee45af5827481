using ZT.Common;
using ZT.Platform.Objects;
using ZT.Platform.Physics;

namespace ZT.Gameplay.Environment;

/// <summary>Lets the invisible snake pass through the trees by switching off the Tree/Player layer pair.</summary>
/// <remarks>The switch is global to the physics world and stays as last set while the trees are switched off; they put it back when their scene goes.</remarks>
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

    protected override void OnDestroyed()
    {
        // a run left while invisible must not hand its harmless trees to the next one
        if (_powerUpEnabled) OnInvisiblePowerUp(false);
    }

    public void OnInvisiblePowerUp(bool powerUpEnabled)
    {
        _powerUpEnabled = powerUpEnabled;
        Runtime.Physics.IgnoreLayerCollision(GameLayers.Tree, GameLayers.Player, _powerUpEnabled);
    }
}
