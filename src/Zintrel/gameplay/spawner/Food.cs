using System.Numerics;
using ZT.Audio;
using ZT.Common;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;

namespace ZT.Gameplay.Spawner;

/// <summary>A food item on the planet; eaten on contact with the head.</summary>
public class Food : Component
{
    private const float SPAWN_GROW_SECONDS = 0.3f;

    internal ParticleBurst _foodCollectParticles;
    private MeshRenderer _meshRenderer;
    private SphereCollider _sphereCollider;
    private Pose _transform;

    /// <summary>Makes the item visible and collidable, turns it away from the planet and grows it from nothing.</summary>
    public void Initialise()
    {
        EnableRendererAndCollider(true);
        OrientParticleEffectToNormal();
        AnimateSpawn();
    }

    protected override void OnCreated()
    {
        _meshRenderer = GetComponent<MeshRenderer>();
        _sphereCollider = GetComponent<SphereCollider>();
        _transform = Pose;
    }

    protected override void OnContactBegin(Contact contact)
    {
        // only the head eats; segments, rocks and the planet do not
        if (!contact.Other.CompareTag(GlobalConstants.Player)) return;
        EatFood();
        ManagerFactory.Get<AudioManager>()?.PlayFoodCollectSound();
    }

    private void EatFood()
    {
        EventManager.GetInstance().OnEatFood(this);
        // hidden and out of contacts at once, so one placement is eaten only once
        EnableRendererAndCollider(false);
        _foodCollectParticles?.Play();
    }

    private void AnimateSpawn()
    {
        Tweens.Scale(_transform, Vector3.One, SPAWN_GROW_SECONDS, Vector3.Zero);
    }

    private void EnableRendererAndCollider(bool enable)
    {
        _meshRenderer.Enabled = enable;
        _sphereCollider.Enabled = enable;
    }

    private void OrientParticleEffectToNormal()
    {
        // the planet's centre is the world origin, so the outward normal is the position itself
        _transform.Rotation = Pose.LookRotation(_transform.Position - Vector3.Zero, _transform.Forward);
    }
}
