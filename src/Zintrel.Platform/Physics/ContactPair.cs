namespace ZT.Platform.Physics;

/// <summary>Two shapes whose contact began this step, the earlier-made one first.</summary>
internal readonly struct ContactPair
{
    public ContactPair(ColliderBinding a, ColliderBinding b)
    {
        if (ColliderBinding.Precedes(b, a)) (a, b) = (b, a);
        First = a;
        Second = b;
    }

    public ColliderBinding First { get; }
    public ColliderBinding Second { get; }

    public bool Precedes(in ContactPair other) =>
        First != other.First ? ColliderBinding.Precedes(First, other.First) : ColliderBinding.Precedes(Second, other.Second);
}
