using System.Numerics;

namespace ZT.Platform.Rendering;

/// <summary>One particle of a <see cref="ParticleBurst"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    public readonly bool Alive => Age < Lifetime;

    /// <summary>Share of its life used, 0 at birth, 1 at death.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;

    /// <summary>Fades out over its life.</summary>
    public readonly Color Color => StartColor.WithAlpha(StartColor.A * (1f - Progress));

    /// <summary>Shrinks to half its size over its life.</summary>
    public readonly float Size => StartSize * (1f - 0.5f * Progress);
}
