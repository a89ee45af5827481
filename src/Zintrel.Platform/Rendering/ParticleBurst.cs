using System.Numerics;
using ZT.Platform.Objects;

namespace ZT.Platform.Rendering;

/// <summary>A one-shot burst of particles from the object's position, thrown around its forward axis in the given colours.</summary>
/// <remarks>
/// The particles live in world space, so the burst stays where it was played even if the object moves
/// or hides. Switching the object off ends the burst, and a switched-off object plays none, so a pooled
/// item never brings an old burst back with it. The buffer is sized on the first play and reused, so
/// playing again allocates nothing.
/// </remarks>
public sealed class ParticleBurst : Component
{
    // bursts are numbered per runtime, so a game's particles come out the same beside other games
    private sealed class SeedCounter { public int Last; }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _spawned;
    private int _alive;
    private float _elapsed;
    private bool _running;
    private Random _random;

    public int Count = 16;

    /// <summary>Longest life of a particle in seconds; each lives between three quarters of it and all of it.</summary>
    public float Lifetime = 0.6f;

    public float Speed = 4f;
    public float Size = 0.18f;

    /// <summary>Particle colours, handed out in turn; white when empty.</summary>
    public Color[] Colors = { Color.White };

    /// <summary>The burst's nominal length in seconds, which callers wait for before reusing the object.</summary>
    public float MainDuration = 0.6f;

    /// <summary>Half-angle in degrees of the cone around the object's forward axis; 180 throws in every direction.</summary>
    public float Spread = 60f;

    /// <summary>Pull toward the world origin (the planet's centre) in units per second squared.</summary>
    public float Gravity;

    /// <summary>Share of the velocity lost per second.</summary>
    public float Damping = 2.5f;

    /// <summary>True from <see cref="Play"/> until both the main duration has passed and the last particle has died.</summary>
    public bool IsPlaying => _running;

    public int AliveCount => _alive;

    /// <summary>The particles of the last play; dead ones stay in the span with <see cref="Particle.Alive"/> false.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _spawned);

    /// <summary>Throws a new burst from where the object is now (any earlier one is replaced); nothing while the object is switched off.</summary>
    public void Play()
    {
        // left armed, it would go off wherever the object is when it is switched on again
        if (!Enabled || Object == null || !Object.ActiveInHierarchy) return;
        int count = Math.Max(0, Count);
        if (_particles.Length < count) _particles = new Particle[count];
        _random ??= new Random(0x5EED + Interlocked.Increment(ref Runtime.Single(static () => new SeedCounter()).Last));

        var pose = Object.Pose;
        var origin = pose.Position;
        var rotation = pose.Rotation;
        float cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * (MathF.PI / 180f));
        var colors = Colors;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref _particles[i];
            var local = RandomInCone(cosSpread);
            p.Position = origin;
            p.Velocity = Vector3.Transform(local, rotation) * (Speed * (0.6f + 0.4f * _random.NextSingle()));
            p.Age = 0f;
            p.Lifetime = Lifetime * (0.75f + 0.25f * _random.NextSingle());
            p.StartSize = Size * (0.7f + 0.3f * _random.NextSingle());
            p.StartColor = colors is { Length: > 0 } ? colors[i % colors.Length] : Color.White;
        }
        _spawned = count;
        _alive = count;
        _elapsed = 0f;
        _running = true;
    }

    /// <summary>Ends the burst at once; its particles vanish.</summary>
    public void Stop()
    {
        _spawned = 0;
        _alive = 0;
        _running = false;
    }

    protected override void OnActivated() => RenderRegistry.Of(Runtime).Add(this);

    protected override void OnDeactivated()
    {
        Stop();
        RenderRegistry.Of(Runtime).Remove(this);
    }

    protected override void OnFrame()
    {
        if (_running) Step(Runtime.Clock.Delta);
    }

    private void Step(float dt)
    {
        _elapsed += dt;
        float keep = MathF.Max(0f, 1f - Damping * dt);
        int alive = 0;
        for (int i = 0; i < _spawned; i++)
        {
            ref var p = ref _particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (!p.Alive) continue;
            if (Gravity != 0f && p.Position.LengthSquared() > 1e-8f)
                p.Velocity -= Vector3.Normalize(p.Position) * (Gravity * dt);
            p.Velocity *= keep;
            p.Position += p.Velocity * dt;
            alive++;
        }
        _alive = alive;
        if (alive == 0 && _elapsed >= MainDuration) _running = false;
    }

    // a unit vector around +z (the local forward) within the cone, spread evenly over its cap
    private Vector3 RandomInCone(float cosSpread)
    {
        float z = 1f - _random.NextSingle() * (1f - cosSpread);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float a = _random.NextSingle() * MathF.Tau;
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
