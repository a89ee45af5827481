namespace ZT.Platform.Loop;

/// <summary>Frame time of the loop: scaled and unscaled delta (both capped), game time, frame count.</summary>
public sealed class FrameClock
{
    /// <summary>Longest frame the game ever sees, so a stall never turns into a teleport.</summary>
    public const float MaxDelta = 1f / 3f;

    /// <summary>The game never slows time down; kept as a named constant so the rule is visible.</summary>
    public const float TimeScale = 1f;

    public float Delta { get; private set; }
    public float UnscaledDelta { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        UnscaledDelta = MathF.Min(unscaledDelta, MaxDelta);
        Delta = UnscaledDelta * TimeScale;
        Time += Delta;
        UnscaledTime += UnscaledDelta;
        FrameCount++;
    }

    /// <summary>Sets the clock as a recorded run found it, so a replay adds up its times exactly as the run did.</summary>
    internal void Restore(double time, double unscaledTime, long frameCount, float delta, float unscaledDelta)
    {
        Time = time;
        UnscaledTime = unscaledTime;
        FrameCount = frameCount;
        Delta = delta;
        UnscaledDelta = unscaledDelta;
    }
}
