using System.Numerics;
using ZT.Audio;
using ZT.Common;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;

namespace ZT.Gameplay.Spawner;

/// <summary>An item placed on the planet that breaks apart on the head: grows in, shrinks away, and lets an invisible snake through.</summary>
public abstract class HazardItem : Component
{
    private const float SPAWN_GROW_SECONDS = 0.3f;
    private const float SHRINK_SECONDS = 0.3f;
    // the item lingers hidden a little past the burst before it switches off
    private const float DEACTIVATE_AFTER_BURST_SECONDS = 0.4f;

    internal ParticleBurst _particleEffects;
    internal MeshRenderer _meshRenderer;
    private bool _isPlayerInvisible;
    // what a placement leaves running; the next placement cancels it, as a pause may hold it past its time
    private int _growTweenId;
    private int _shrinkTweenId;
    private int _switchOffCallId;

    /// <summary>The item's collision shape (each kind names its own).</summary>
    protected abstract Collider Shape { get; }

    /// <summary>What the head touching this kind of item does; the item breaks apart afterwards whatever it is.</summary>
    protected abstract void OnTouchedByHead(EventManager hub);

    /// <summary>Makes the item visible and collidable and grows it from nothing.</summary>
    public void Initialise()
    {
        // a switch-off after a hit, or a shrink held by a pause, would otherwise land on this placement
        var tweens = Tweens;
        tweens.Cancel(_switchOffCallId);
        tweens.Cancel(_shrinkTweenId);
        tweens.Cancel(_growTweenId);
        _switchOffCallId = _shrinkTweenId = 0;
        EnableRendererAndCollider(true);
        _growTweenId = tweens.Scale(Pose, Vector3.One, SPAWN_GROW_SECONDS, Vector3.Zero).Id;
    }

    /// <summary>Shrinks the item from full size to nothing; the spawner calls it before taking the items back.</summary>
    public void Shrink()
    {
        var tweens = Tweens;
        // a grow held by a pause must not outlast the shrink
        tweens.Cancel(_growTweenId);
        tweens.Cancel(_shrinkTweenId);
        _growTweenId = 0;
        _shrinkTweenId = tweens.Scale(Pose, Vector3.Zero, SHRINK_SECONDS, Vector3.One).Id;
    }

    protected override void OnCreated() => _meshRenderer ??= GetComponent<MeshRenderer>();

    // made once: an item is placed and taken away again and again
    private EventManager.InvisiblePowerUp _onInvisiblePowerUp;

    protected override void OnActivated() => EventManager.GetInstance().onInvisiblePowerUp += _onInvisiblePowerUp ??= OnInvisiblePowerUp;

    // an idle or broken item misses invisibility changes and keeps the last state it heard
    protected override void OnDeactivated() => EventManager.GetInstance().onInvisiblePowerUp -= _onInvisiblePowerUp;

    protected override void OnContactBegin(Contact contact)
    {
        if (_isPlayerInvisible) return;
        if (!contact.Other.CompareTag(GlobalConstants.Player)) return;
        OnTouchedByHead(EventManager.GetInstance());
        AnimateDestroy();
    }

    /// <summary>The reaction of an item that hurts: the hit sound and a camera shake, after the item's own event.</summary>
    protected static void Hurt(EventManager hub)
    {
        ManagerFactory.Get<AudioManager>()?.PlaySnakeHitSound();
        hub.OnShakeCamera();
    }

    private void AnimateDestroy()
    {
        EnableRendererAndCollider(false);
        _particleEffects?.Play();
        float duration = _particleEffects != null ? _particleEffects.MainDuration : 0f;
        var go = Object;
        // kept, so that placing the item again within the delay cancels it
        _switchOffCallId = Tweens.DelayedCall(duration + DEACTIVATE_AFTER_BURST_SECONDS, () =>
        {
            if (!go.IsDestroyed) go.SetActive(false);
        }).Id;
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
