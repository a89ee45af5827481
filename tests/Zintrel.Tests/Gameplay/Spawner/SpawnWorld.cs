using System.Numerics;
using ZT.Common;
using ZT.Gameplay.Inputs;
using ZT.Gameplay.Player;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;
using ZT.UI.Common;

namespace ZT.Tests.Gameplay.Spawner;

/// <summary>Pieces of a small run for the score, camera, spawner and food tests: a planet and a head that stays where it is put.</summary>
internal static class SpawnWorld
{
    public const float PlanetRadius = 10f;
    public const float ItemRadius = 10.2f;
    public const float HeadRadius = 0.5f;

    public static void ResetSingletons()
    {
        EventManager.ResetForNewGame();
        Settings.ResetForNewGame();
        PanelStacker.ResetForNewGame();
        UIFactory.Clear();
        ManagerFactory.Clear();
    }

    /// <summary>The planet at the origin on the "World" layer; no pull, so a head stays where it is put.</summary>
    public static SceneObject Planet()
    {
        var planet = new SceneObject("Planet") { Layer = GameLayers.World };
        planet.AddComponent<SphereCollider>().Radius = PlanetRadius;
        return planet;
    }

    /// <summary>A real head (with the input it reads once a run starts) on the "Player" layer.</summary>
    public static PlayerController Head(Vector3 at, Quaternion? rotation = null)
    {
        new SceneObject("Input").AddComponent<InputManager>();
        var head = new SceneObject("Head") { Tag = GlobalConstants.Player, Layer = GameLayers.Player };
        head.Pose.Position = at;
        if (rotation.HasValue) head.Pose.Rotation = rotation.Value;
        head.AddComponent<RigidBody>();
        head.AddComponent<SphereCollider>().Radius = HeadRadius;
        head.AddComponent<MeshRenderer>();
        return head.AddComponent<PlayerController>();
    }

    /// <summary>A head standing upright on the planet's surface with the given outward normal and heading.</summary>
    public static Quaternion Upright(Vector3 normal, Vector3 heading)
    {
        var up = Vector3.Normalize(normal);
        var forward = Vector3.Normalize(heading - Vector3.Dot(heading, up) * up);
        return Pose.LookRotation(forward, up);
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        bool near = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Z - actual.Z) <= tolerance;
        Assert.True(near, $"expected {expected}, got {actual} (within {tolerance})");
    }
}
