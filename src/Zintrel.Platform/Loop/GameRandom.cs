using System.Numerics;

namespace ZT.Platform.Loop;

/// <summary>Random numbers of the running game (seeded with --seed so runs can be repeated).</summary>
public static class GameRandom
{
    private static Random Source => GameRuntime.Current?.Random ?? Random.Shared;

    /// <summary>A float in [min, max).</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    public static float Value => (float)Source.NextDouble();

    /// <summary>A uniformly distributed point on the unit sphere.</summary>
    public static Vector3 OnUnitSphere()
    {
        // Marsaglia: uniform on the sphere without trig-heavy rejection
        while (true)
        {
            float x = Range(-1f, 1f), y = Range(-1f, 1f);
            float s = x * x + y * y;
            if (s >= 1f || s < 1e-6f) continue;
            float f = 2f * MathF.Sqrt(1f - s);
            return new Vector3(x * f, y * f, 1f - 2f * s);
        }
    }
}
