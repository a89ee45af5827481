using ZT.Common;
using ZT.Platform.Objects;
using ZT.Platform.Physics;

namespace ZT.Gameplay.Player;

/// <summary>One body segment: its shape turns trigger-only while an effect protects the snake from itself.</summary>
public sealed class SnakeBody : Component
{
    internal BoxCollider _collider;

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onInvisiblePowerUp += OnInvisiblePowerUp;
        hub.onInvertControls += OnInvisiblePowerUp;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onInvisiblePowerUp -= OnInvisiblePowerUp;
        hub.onInvertControls -= OnInvisiblePowerUp;
    }

    // both effects share one switch: whichever of the two spoke last decides
    private void OnInvisiblePowerUp(bool enablePowerUp) => _collider.IsTrigger = enablePowerUp;
}
