using System.Numerics;
using ZT.Platform.Rendering;

namespace ZT.Content;

/// <summary>A white puffy cloud of a few overlapping balls, centred near its origin, shaded grey underneath.</summary>
public static class CloudMesh
{
    public static readonly Color Top = Color.Hex("#FFFFFF");
    public static readonly Color Under = Color.Hex("#DDE6F0");

    public static Mesh Create(int seed)
    {
        var rng = new Random(seed);
        float Range(float min, float max) => min + (max - min) * rng.NextSingle();
        int puffs = rng.Next(3, 6);
        float span = 0.7f * (puffs - 1);

        var b = new MeshBuilder();
        for (int i = 0; i < puffs; i++)
        {
            float x = -span * 0.5f + span * i / (puffs - 1);
            // Middle puffs larger and higher: the classic heap.
            float middle = 1f - MathF.Abs(x) / (span * 0.5f + 0.7f);
            float r = Range(0.45f, 0.6f) + 0.35f * middle;
            b.AddIcosphere(new Vector3(x, r * 0.4f + Range(-0.05f, 0.05f), Range(-0.2f, 0.2f)), r, 1,
                dir => dir.Y < -0.35f ? Under : Top);
        }
        return b.ToMesh("cloud");
    }
}
