using System.Numerics;

namespace ZT.Content;

/// <summary>Smooth seeded noise over directions, in [-1, 1]: a few waves running along random axes.</summary>
internal sealed class SphereNoise
{
    readonly Vector3[] _axes;
    readonly float[] _frequencies, _phases, _weights;
    readonly float _weightSum;

    public SphereNoise(Random rng, int waves, float minFrequency, float maxFrequency)
    {
        _axes = new Vector3[waves];
        _frequencies = new float[waves];
        _phases = new float[waves];
        _weights = new float[waves];
        for (int i = 0; i < waves; i++)
        {
            _axes[i] = RandomDirection(rng);
            _frequencies[i] = minFrequency + (maxFrequency - minFrequency) * rng.NextSingle();
            _phases[i] = MathF.Tau * rng.NextSingle();
            // Faster waves count for less, so the shapes stay blobby rather than stripy.
            _weights[i] = minFrequency / _frequencies[i];
            _weightSum += _weights[i];
        }
    }

    public float Sample(Vector3 direction)
    {
        float sum = 0f;
        for (int i = 0; i < _axes.Length; i++)
            sum += _weights[i] * MathF.Sin(_frequencies[i] * Vector3.Dot(direction, _axes[i]) + _phases[i]);
        // Dividing by the weight total keeps the result inside [-1, 1] whatever the seed.
        return Math.Clamp(sum / _weightSum, -1f, 1f);
    }

    public static Vector3 RandomDirection(Random rng)
    {
        while (true)
        {
            var v = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            float len = v.LengthSquared();
            if (len > 1e-4f && len <= 1f) return v / MathF.Sqrt(len);
        }
    }
}
