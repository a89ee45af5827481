/*
 * Displaces and colours a unit ball, squashes, turns and lowers it, with one seeded random stream
 * feeding the steps in order, so reordering the draws changes the rock a seed gives.
 */
using System.Numerics;
using ZT.Platform.Rendering;

namespace ZT.Content;

/// <summary>A grey-blue low-poly rock about 0.8 wide, sunk a hair below y = 0 so it never floats on the curve.</summary>
public static class RockMesh
{
    public static readonly Color Stone = Color.Hex("#8395A7");
    public static readonly Color StoneDark = Color.Hex("#6A7D91");

    public const float Sink = 0.04f;

    public static Mesh Create(int seed)
    {
        var rng = new Random(seed);
        float Range(float min, float max) => min + (max - min) * rng.NextSingle();
        var bumps = new SphereNoise(rng, 5, 2f, 5f);
        // Own stream, so the number of faces coloured never shifts the size and turn drawn below.
        var shade = new Random(rng.Next());

        var b = new MeshBuilder();
        b.AddIcosphere(Vector3.Zero, 1f, 1,
            _ => Color.Lerp(StoneDark, Stone, shade.NextSingle()), dir => 0.22f * bumps.Sample(dir));
        b.Transform(Matrix4x4.CreateScale(Range(0.36f, 0.44f), Range(0.24f, 0.32f), Range(0.32f, 0.42f))
            * Matrix4x4.CreateRotationY(Range(0f, MathF.Tau)));
        // Measured after scaling: a lowest point at -0.3 moves up 0.26 and ends at -0.04.
        b.Transform(Matrix4x4.CreateTranslation(0, -b.Bounds().Min.Y - Sink, 0));
        return b.ToMesh("rock");
    }
}
