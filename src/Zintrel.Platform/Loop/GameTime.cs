namespace ZT.Platform.Loop;

/// <summary>Frame time of the running game, for components.</summary>
public static class GameTime
{
    private static FrameClock Clock => GameRuntime.Current.Clock;

    /// <summary>Scaled frame time in seconds.</summary>
    public static float Delta => Clock.Delta;

    public static float UnscaledDelta => Clock.UnscaledDelta;

    /// <summary>Game seconds since start.</summary>
    public static float Time => (float)Clock.Time;

    public static double TimeExact => Clock.Time;

    public static long FrameCount => Clock.FrameCount;

    /// <summary>Length of one fixed physics step.</summary>
    public const float FixedDelta = 1f / 60f;
}
