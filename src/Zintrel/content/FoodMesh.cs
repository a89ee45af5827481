using System.Numerics;
using ZT.Platform.Rendering;

namespace ZT.Content;

/// <summary>A red-orange fruit with a stem and a leaf, centred on the origin with the stem along +z.</summary>
/// <remarks>The food turns its forward axis away from the planet and collides as a sphere around its origin.</remarks>
public static class FoodMesh
{
    public static readonly Color Skin = Color.Hex("#FF5A36");
    public static readonly Color SkinShade = Color.Hex("#E8432A");
    public static readonly Color Stem = Color.Hex("#7A4A26");
    public static readonly Color Leaf = Color.Hex("#5CC33B");

    const float Radius = 0.25f;

    public static Mesh Create()
    {
        var b = new MeshBuilder();
        // Warmer on top, deeper underneath: reads as round even with flat faces.
        b.AddIcosphere(Vector3.Zero, Radius, 1, dir => dir.Y > 0.2f ? Skin : SkinShade);
        // Slightly squat, like an apple.
        b.Transform(Matrix4x4.CreateScale(1f, 0.9f, 1f));
        float top = b.Bounds().Max.Y;

        b.AddCylinder(new Vector3(0, top - 0.03f, 0), 0.022f, 0.016f, 0.11f, 5, Stem);

        var leaf = new MeshBuilder();
        leaf.AddIcosphere(Vector3.Zero, 1f, 0, Leaf);
        var leafPlacement = Matrix4x4.CreateScale(0.12f, 0.02f, 0.055f)
            * Matrix4x4.CreateTranslation(0.1f, 0, 0)
            * Matrix4x4.CreateRotationZ(0.45f)
            * Matrix4x4.CreateTranslation(0.01f, top + 0.03f, 0);
        b.AddTransformed(leaf.ToMesh("leaf"), leafPlacement);
        // modelled upright on y, then stood on the forward axis, which the food points away from the planet
        b.Transform(Matrix4x4.CreateRotationX(MathF.PI / 2f));
        return b.ToMesh("food");
    }
}
