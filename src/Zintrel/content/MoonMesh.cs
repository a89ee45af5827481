using System.Numerics;
using ZT.Platform.Rendering;

namespace ZT.Content;

/// <summary>A pale grey-yellow low-poly moon of radius 1.2 with a few darker maria.</summary>
public static class MoonMesh
{
    public const float Radius = 1.2f;

    public static readonly Color Pale = Color.Hex("#EDE6C4");
    public static readonly Color Mare = Color.Hex("#CFC8A8");

    public static Mesh Create()
    {
        // One moon for everyone: a fixed seed keeps its face the same every game.
        var maria = new SphereNoise(new Random(7), 5, 2f, 4f);
        var b = new MeshBuilder();
        b.AddIcosphere(Vector3.Zero, Radius, 2, dir => maria.Sample(dir) > 0.3f ? Mare : Pale);
        return b.ToMesh("moon");
    }
}
