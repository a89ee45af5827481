using System.Numerics;
using ZT.Audio;
using ZT.Common;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;

namespace ZT.Gameplay.Spawner;

/// <summary>A rock on the planet: the head that runs into it loses points, shakes the camera and breaks it apart.</summary>
public class Rock : Component
{
    private const float SPAWN_GROW_SECONDS = 0.3f;
    // the rock lingers hidden a little past the burst before it switches off
    private const float DEACTIVATE_AFTER_BURST_SECONDS = 0.4f;

    internal ParticleBurst _particleEffects;
    private MeshRenderer _meshRenderer;
    private SphereCollider _sphereCollider;
    private bool _isPlayerInvisible;

    /// <summary>Makes the rock visible and collidable and grows it from nothing.</summary>
    public void Initialise()
    {
        EnableRendererAndCollider(true);
        AnimateSpawn();
    }

    protected override void OnCreated()
    {
        _meshRenderer = GetComponent<MeshRenderer>();
        _sphereCollider = GetComponent<SphereCollider>();
    }

    protected override void OnActivated() => EventManager.GetInstance().onInvisiblePowerUp += OnInvisiblePowerUp;

    // an idle or broken rock misses invisibility changes and keeps the last state it heard
    protected override void OnDeactivated() => EventManager.GetInstance().onInvisiblePowerUp -= OnInvisiblePowerUp;

    protected override void OnContactBegin(Contact contact)
    {
        if (_isPlayerInvisible) return;
        if (!contact.Other.CompareTag(GlobalConstants.Player)) return;
        var hub = EventManager.GetInstance();
        hub.OnHitRock();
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
        // not kept: the spawner's next step takes the rock back whether or not this has run
        Runtime.Tweens.DelayedCall(duration + DEACTIVATE_AFTER_BURST_SECONDS, () =>
        {
            if (!go.IsDestroyed) go.SetActive(false);
        });
    }

    private void AnimateSpawn()
    {
        EnableRendererAndCollider(true);
        ItemScaleTween.Run(Pose, Vector3.Zero, Vector3.One, SPAWN_GROW_SECONDS);
    }

    private void EnableRendererAndCollider(bool enable)
    {
        _meshRenderer.Enabled = enable;
        _sphereCollider.Enabled = enable;
    }

    private void OnInvisiblePowerUp(bool enable)
    {
        _isPlayerInvisible = enable;
        // a trigger reports nothing, so the head and the body pass through
        _sphereCollider.IsTrigger = enable;
    }
}
