using System.Numerics;
using ZT.Platform.Rendering;

namespace ZT.Content;

/// <summary>One body segment: a bevelled cube centred on its origin; the body alternates the two greens.</summary>
public static class SnakeSegmentMesh
{
    public const float Size = 0.8f;

    public static readonly Color LightGreen = Color.Hex("#8BD45A");
    public static readonly Color DarkGreen = Color.Hex("#4FAE4A");

    public static Mesh Create(Color color)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(Size), color, bevel: Size * 0.12f);
        return b.ToMesh("snake-segment");
    }
}
