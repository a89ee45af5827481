using System.Numerics;
using ZT.Platform.Rendering;

namespace ZT.Content;

/// <summary>The lime snake head, centred on its origin, looking along +z with y up.</summary>
public static class SnakeHeadMesh
{
    public static readonly Color Lime = Color.Hex("#A6E22E");
    public static readonly Color Eye = Color.Hex("#FAFAF5");
    public static readonly Color Pupil = Color.Hex("#15151A");

    public static Mesh Create()
    {
        var b = new MeshBuilder();
        // Wider and flatter than a segment, and a touch longer, so the head reads from above.
        b.AddBox(Vector3.Zero, new Vector3(0.8f, 0.6f, 1.0f), Lime, bevel: 0.14f);
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = new Vector3(side * 0.2f, 0.24f, 0.3f);
            b.AddIcosphere(eye, 0.14f, 1, Eye);
            // Pupils sit on the front of the eyeballs, so the snake looks where it goes.
            b.AddIcosphere(eye + new Vector3(0, 0.02f, 0.1f), 0.065f, 1, Pupil);
        }
        return b.ToMesh("snake-head");
    }
}
