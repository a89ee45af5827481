using System.Numerics;
using ZT.Platform.Rendering;

namespace ZT.Content;

/// <summary>The low-poly grass planet: a gently bumpy icosphere with sandy and darker green patches.</summary>
public static class PlanetMesh
{
    public static readonly Color Grass = Color.Hex("#7CC653");
    public static readonly Color DarkGrass = Color.Hex("#4F9E45");
    public static readonly Color Sand = Color.Hex("#E9D58F");

    // Relief as a share of the radius: small enough that the snake, which rides a perfect sphere
    // of the same radius, never visibly floats or sinks.
    const float ReliefShare = 0.011f;
    const float SandShare = 0.14f, DarkShare = 0.16f;

    // the planet is the slowest mesh to make: made once per radius and seed, and ahead while a loading screen shows
    private static readonly MeshShelf<(float Radius, int Seed)> Made = new(k => Build(k.Radius, k.Seed));

    public static Mesh Create(float radius = 10f, int seed = 1)
    {
        if (radius <= 0f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be positive");
        return Made.Get((radius, seed));
    }

    private static Mesh Build(float radius, int seed)
    {
        var rng = new Random(seed);
        var height = new SphereNoise(rng, 7, 2.5f, 6f);
        var patches = new SphereNoise(rng, 8, 4f, 8f);
        var shade = new Random(rng.Next());
        float relief = radius * ReliefShare;
        // Thresholds from the noise's own spread, so every seed gets about the same share of sand and shade.
        float sandAbove = Quantile(patches, rng, 1f - SandShare);
        float darkBelow = Quantile(patches, rng, DarkShare);

        var b = new MeshBuilder();
        b.AddIcosphere(Vector3.Zero, radius, 4, dir =>
        {
            float p = patches.Sample(dir);
            var baseColor = p > sandAbove ? Sand : p < darkBelow ? DarkGrass : Grass;
            // A little brightness jitter per face so neighbouring facets read apart.
            float k = 0.95f + 0.1f * shade.NextSingle();
            return new Color(Math.Min(baseColor.R * k, 1f), Math.Min(baseColor.G * k, 1f), Math.Min(baseColor.B * k, 1f));
        }, dir => relief * height.Sample(dir));
        return b.ToMesh("planet");
    }

    static float Quantile(SphereNoise noise, Random rng, float share)
    {
        var samples = new float[2048];
        for (int i = 0; i < samples.Length; i++) samples[i] = noise.Sample(SphereNoise.RandomDirection(rng));
        Array.Sort(samples);
        return samples[(int)(share * (samples.Length - 1))];
    }
}
