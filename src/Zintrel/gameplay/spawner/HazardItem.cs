using System.Numerics;
using ZT.Audio;
using ZT.Common;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;

namespace ZT.Gameplay.Spawner;

/// <summary>What rocks and poison share: grow in, break apart on the head, and let an invisible snake through.</summary>
public abstract class HazardItem : Component
{
    private const float SPAWN_GROW_SECONDS = 0.3f;
    // the item lingers hidden a little past the burst before it switches off
    private const float DEACTIVATE_AFTER_BURST_SECONDS = 0.4f;

    internal ParticleBurst _particleEffects;
    internal MeshRenderer _meshRenderer;
    private bool _isPlayerInvisible;

    /// <summary>The item's collision shape (each kind names its own).</summary>
    protected abstract Collider Shape { get; }

    /// <summary>The hub event of this kind of hit, raised before the sound and the shake.</summary>
    protected abstract void RaiseHit(EventManager hub);

    /// <summary>Makes the item visible and collidable and grows it from nothing.</summary>
    public void Initialise()
    {
        EnableRendererAndCollider(true);
        Tweens.Scale(Pose, Vector3.One, SPAWN_GROW_SECONDS, Vector3.Zero);
    }

    protected override void OnCreated() => _meshRenderer ??= GetComponent<MeshRenderer>();

    protected override void OnActivated() => EventManager.GetInstance().onInvisiblePowerUp += OnInvisiblePowerUp;

    // an idle or broken item misses invisibility changes and keeps the last state it heard
    protected override void OnDeactivated() => EventManager.GetInstance().onInvisiblePowerUp -= OnInvisiblePowerUp;

    protected override void OnContactBegin(Contact contact)
    {
        if (_isPlayerInvisible) return;
        if (!contact.Other.CompareTag(GlobalConstants.Player)) return;
        var hub = EventManager.GetInstance();
        RaiseHit(hub);
        ManagerFactory.Get<AudioManager>()?.PlaySnakeHitSound();
        hub.OnShakeCamera();
        AnimateDestroy();
    }

    private void AnimateDestroy()
    {
        EnableRendererAndCollider(false);
        _particleEffects?.Play();
        float duration = _particleEffects != null ? _particleEffects.MainDuration : 0f;
        var go = Object;
        // not kept: the spawner's next step takes the item back whether or not this has run
        Tweens.DelayedCall(duration + DEACTIVATE_AFTER_BURST_SECONDS, () =>
        {
            if (!go.IsDestroyed) go.SetActive(false);
        });
    }

    private void EnableRendererAndCollider(bool enable)
    {
        _meshRenderer.Enabled = enable;
        Shape.Enabled = enable;
    }

    private void OnInvisiblePowerUp(bool enable)
    {
        _isPlayerInvisible = enable;
        // a trigger reports nothing, so the head and the body pass through
        Shape.IsTrigger = enable;
    }
}
