using System.Numerics;
using ZT.Audio;
using ZT.Common;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;

namespace ZT.Gameplay.Spawner;

/// <summary>A spinning poison item: the head that touches it inverts the controls, shakes the camera and breaks it apart.</summary>
public class Poison : Component
{
    private const float SPIN_DEGREES_PER_SECOND = 80f;
    private const float SPAWN_GROW_SECONDS = 0.3f;
    private const float DEACTIVATE_AFTER_BURST_SECONDS = 0.4f;

    internal ParticleBurst _particleEffects;
    internal MeshRenderer _meshRenderer;
    internal CapsuleCollider _capsuleCollider;
    private Pose _transform;
    private bool _isPlayerInvisible;

    /// <summary>Makes the item visible and collidable and grows it from nothing.</summary>
    public void Initialise()
    {
        EnableRendererAndCollider(true);
        AnimateSpawn();
    }

    protected override void OnCreated() => _transform = Pose;

    protected override void OnActivated() => EventManager.GetInstance().onInvisiblePowerUp += OnInvisiblePowerUp;

    // an idle item misses invisibility changes and keeps the last state it heard
    protected override void OnDeactivated() => EventManager.GetInstance().onInvisiblePowerUp -= OnInvisiblePowerUp;

    protected override void OnFrame() => _transform.Rotate(new Vector3(SPIN_DEGREES_PER_SECOND * GameTime.Delta, 0f, 0f));

    protected override void OnContactBegin(Contact contact)
    {
        if (_isPlayerInvisible) return;
        if (!contact.Other.CompareTag(GlobalConstants.Player)) return;
        var hub = EventManager.GetInstance();
        // the inversion this starts has the spawner take every item back, this one included, before the rest runs
        hub.OnHitPoison();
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
        // not kept: nothing cancels it if the item is placed again before it runs
        Runtime.Tweens.DelayedCall(duration + DEACTIVATE_AFTER_BURST_SECONDS, () =>
        {
            if (!go.IsDestroyed) go.SetActive(false);
        });
    }

    private void AnimateSpawn()
    {
        EnableRendererAndCollider(true);
        ItemScaleTween.Run(_transform, Vector3.Zero, Vector3.One, SPAWN_GROW_SECONDS);
    }

    private void EnableRendererAndCollider(bool enable)
    {
        _meshRenderer.Enabled = enable;
        _capsuleCollider.Enabled = enable;
    }

    private void OnInvisiblePowerUp(bool enable)
    {
        _isPlayerInvisible = enable;
        _capsuleCollider.IsTrigger = enable;
    }
}
