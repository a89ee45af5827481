using System.Numerics;
using ZT.Platform.Rendering;

namespace ZT.Content;

/// <summary>A glowing purple potion flask about 0.6 tall, standing on y = 0.</summary>
public static class PoisonMesh
{
    public static readonly Color Glow = Color.Hex("#D16BFF");
    public static readonly Color Potion = Color.Hex("#9B30E0");
    public static readonly Color Glass = Color.Hex("#C9B8F0");
    public static readonly Color Cork = Color.Hex("#C08A55");

    public static Mesh Create()
    {
        var b = new MeshBuilder();
        // Bright faces on the upper half stand in for glow; the renderer has no bloom.
        b.AddIcosphere(Vector3.Zero, 0.2f, 1, dir => dir.Y > -0.1f ? Glow : Potion);
        b.Transform(Matrix4x4.CreateTranslation(0, -b.Bounds().Min.Y, 0));
        float shoulder = b.Bounds().Max.Y - 0.03f;
        b.AddCylinder(new Vector3(0, shoulder, 0), 0.08f, 0.065f, 0.16f, 6, Glass);
        b.AddCylinder(new Vector3(0, shoulder + 0.15f, 0), 0.075f, 0.085f, 0.08f, 6, Cork);
        return b.ToMesh("poison");
    }
}
