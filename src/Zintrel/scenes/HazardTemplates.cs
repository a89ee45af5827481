using System.Numerics;
using ZT.Common;
using ZT.Content;
using ZT.Gameplay.Spawner;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;
using static ZT.Scenes.WorldKit;

namespace ZT.Scenes;

/// <summary>The rock and poison templates: one drawn object each, with its solid shape, its component and its break-apart burst.</summary>
internal static class HazardTemplates
{
    // a little larger than life, like the food, so they read from the camera's height
    private const float RockScale = 1.25f;
    private const float PoisonScale = 1.5f;
    private const int RockSeed = 311;

    private static readonly Color[] RockShards = { RockMesh.Stone, RockMesh.StoneDark, Color.Hex("#A9B8C9") };
    private static readonly Color[] PoisonDrops = { PoisonMesh.Glow, PoisonMesh.Potion, PoisonMesh.Glass };

    public static Prefab Rock(Material material)
    {
        int made = 0;
        return new Prefab("Rock", () =>
        {
            // each instance its own shape; the spawner reuses the same few all run long
            var mesh = Centred(RockMesh.Create(RockSeed + made++), RockScale, "Rock");
            var rock = Drawn("Rock", mesh, material);
            rock.Layer = GameLayers.Default;
            var half = HalfExtents(mesh);
            rock.AddComponent<SphereCollider>().Radius = (half.X + half.Y + half.Z) / 3f;
            var burst = Burst(rock, RockShards, lifetime: 0.55f, mainDuration: 0.6f, gravity: 9f);
            rock.AddComponent<Rock>()._particleEffects = burst;
            return rock;
        });
    }

    public static Prefab Poison(Material material)
    {
        var mesh = Centred(PoisonMesh.Create(), PoisonScale, "Poison");
        var half = HalfExtents(mesh);
        return new Prefab("Poison", () =>
        {
            var poison = Drawn("Poison", mesh, material);
            poison.Layer = GameLayers.Default;
            // the flask stands along its local y, as the capsule does
            var capsule = poison.AddComponent<CapsuleCollider>();
            capsule.Radius = MathF.Max(half.X, half.Z);
            capsule.Height = 2f * half.Y;
            var burst = Burst(poison, PoisonDrops, lifetime: 0.45f, mainDuration: 0.5f, gravity: 4f);
            var item = poison.AddComponent<Poison>();
            item._meshRenderer = poison.GetComponent<MeshRenderer>();
            item._capsuleCollider = capsule;
            item._particleEffects = burst;
            return poison;
        });
    }

    // Items keep whatever rotation they have (rocks never turn, poison tumbles), so the mesh is
    // centred on its object: half in, half out of the ground at any turn, and spinning in place.
    private static Mesh Centred(Mesh mesh, float scale, string name)
    {
        var (min, max) = mesh.Bounds();
        var toCentre = Matrix4x4.CreateTranslation(-(min + max) / 2f) * Matrix4x4.CreateScale(scale);
        return MeshCombine.Combine(new[] { (mesh, toCentre) }, name);
    }

    private static Vector3 HalfExtents(Mesh mesh)
    {
        var (min, max) = mesh.Bounds();
        return (max - min) / 2f;
    }

    private static ParticleBurst Burst(SceneObject on, Color[] colors, float lifetime, float mainDuration, float gravity)
    {
        var burst = on.AddComponent<ParticleBurst>();
        // fast and large enough to read from the camera's height as a hit
        burst.Count = 24;
        burst.Colors = colors;
        burst.Lifetime = lifetime;
        burst.MainDuration = mainDuration;
        burst.Speed = 9f;
        burst.Size = 0.3f;
        // the item's forward is not the planet's normal, so throw the pieces every way
        burst.Spread = 180f;
        burst.Gravity = gravity;
        return burst;
    }
}
