using System.Numerics;
using ZT.Platform.Rendering;

namespace ZT.Content;

/// <summary>A tree about 2.5 tall standing on y = 0: brown trunk and a two-tone crown, pine or round by seed.</summary>
public static class TreeMesh
{
    public static readonly Color Bark = Color.Hex("#8B5A2B");
    public static readonly Color CrownDark = Color.Hex("#3E9B4F");
    public static readonly Color CrownLight = Color.Hex("#6CC865");

    private static readonly MeshShelf<int> Made = new(Build);

    public static Mesh Create(int seed) => Made.Get(seed);

    private static Mesh Build(int seed)
    {
        var rng = new Random(seed);
        float Range(float min, float max) => min + (max - min) * rng.NextSingle();
        float tint = Range(-0.06f, 0.06f);
        Color Tinted(Color c) => new(Math.Clamp(c.R + tint, 0, 1), Math.Clamp(c.G - tint * 0.5f, 0, 1), c.B);
        var dark = Tinted(CrownDark);
        var light = Tinted(CrownLight);

        var b = new MeshBuilder();
        float trunkHeight = Range(0.85f, 1.05f);
        b.AddCylinder(Vector3.Zero, Range(0.16f, 0.2f), 0.11f, trunkHeight, 6, Bark);

        float treeHeight = 2.5f * Range(0.94f, 1.06f);
        var crown = new MeshBuilder();
        if (rng.Next(2) == 0)
        {
            // Pine: two stacked cones, the upper one lighter.
            int sides = rng.Next(6, 9);
            float lowBase = trunkHeight * 0.7f;
            float lowHeight = Range(1.0f, 1.15f);
            crown.AddCone(new Vector3(0, lowBase, 0), Range(0.75f, 0.9f), lowHeight, sides, dark);
            float highBase = lowBase + lowHeight * 0.5f;
            crown.AddCone(new Vector3(0, highBase, 0), Range(0.5f, 0.6f), treeHeight - highBase, sides, light);
        }
        else
        {
            // Round: a lumpy dark ball with a lighter cap sitting high on it.
            var lumps = new SphereNoise(rng, 4, 2f, 4f);
            float r = Range(0.72f, 0.82f);
            float centre = treeHeight - r * 1.25f;
            crown.AddIcosphere(new Vector3(0, centre, 0), r, 1, _ => dark, dir => 0.08f * lumps.Sample(dir));
            crown.AddIcosphere(new Vector3(Range(-0.1f, 0.1f), centre + r * 0.55f, Range(-0.1f, 0.1f)), r * 0.7f, 1,
                _ => light, dir => 0.06f * lumps.Sample(-dir));
        }
        // Faceted spheres fall short of their radius: lift the crown so the top lands on the chosen height.
        b.AddTransformed(crown.ToMesh("crown"), Matrix4x4.CreateTranslation(0, treeHeight - crown.Bounds().Max.Y, 0));
        // Turn each tree a little so facets catch the light differently.
        b.Transform(Matrix4x4.CreateRotationY(Range(0f, MathF.Tau)));
        return b.ToMesh("tree");
    }
}
