namespace ZT.Platform.Routines;

/// <summary>Waits until a condition holds, checked once per frame in the routine step.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition ?? throw new ArgumentNullException(nameof(condition)); }

    public Func<bool> Condition { get; }
}
