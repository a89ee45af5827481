using System.Diagnostics;
using System.Numerics;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;

namespace ZT.Bench;

/// <summary>Frames of a gameplay-sized physics world: time per frame and managed bytes per frame.</summary>
/// <remarks>
/// A planet, a head pulled to it and moved by pose every frame, fourteen trailing box segments, thirteen
/// items and one triangle mesh of trees; the head laps the planet, so contacts begin and end all along.
/// </remarks>
public static class PhysicsBench
{
    private const float Radius = 10f;
    private const float Dt = 1f / 60f;

    /// <summary>Drives the head the way the game does: a step along the surface and a pull, each frame.</summary>
    private sealed class Lap : Component
    {
        public SceneObject[] Segments;
        public float Angle;

        protected override void OnFrame()
        {
            Angle += 22f / Radius * Dt;
            Pose.Position = OnSurface(Angle, 0.5f);
            GetComponent<RigidBody>().AddForce(-Vector3.Normalize(Pose.Position) * 10f);
            for (int i = 0; i < Segments.Length; i++) Segments[i].Pose.Position = OnSurface(Angle - 0.12f * (i + 1), 0.4f);
        }
    }

    public static void Run(int frames = 10_000)
    {
        var runtime = new GameRuntime();
        runtime.Scenes.Register("bench", _ => Build());
        runtime.Start("bench");
        runtime.Frame(Dt);

        for (int i = 0; i < 600; i++) runtime.Frame(Dt); // warm-up: JIT, first contacts, pools

        var times = new double[frames];
        long steps = runtime.Physics.StepCount;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            runtime.Frame(Dt);
            times[i] = clock.Elapsed.TotalMicroseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        steps = runtime.Physics.StepCount - steps;

        Array.Sort(times);
        Console.WriteLine($"physics: {frames} frames, {steps} steps");
        Console.WriteLine($"  frame median {times[frames / 2]:F1} us, p99 {times[frames * 99 / 100]:F1} us, max {times[^1]:F1} us");
        Console.WriteLine($"  managed bytes {bytes} ({(double)bytes / frames:F2} per frame)");
    }

    private static void Build()
    {
        var planet = new SceneObject("planet") { Layer = PhysicsLayers.World };
        var ground = planet.AddComponent<SphereCollider>();
        ground.Radius = Radius;
        ground.PushesBodies = true;

        var segments = new SceneObject[14];
        for (int i = 0; i < segments.Length; i++)
        {
            segments[i] = new SceneObject("segment") { Tag = "SnakeBody" };
            segments[i].AddComponent<BoxCollider>().Size = new Vector3(0.8f);
        }

        var head = new SceneObject("head") { Layer = PhysicsLayers.Player, Tag = "Player" };
        head.Pose.Position = OnSurface(0f, 0.5f);
        var body = head.AddComponent<RigidBody>();
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        head.AddComponent<SphereCollider>().Radius = 0.5f;
        head.AddComponent(new Lap { Segments = segments });

        // items along the head's lap and off it
        for (int i = 0; i < 13; i++)
        {
            var item = new SceneObject("item") { Layer = i < 5 ? PhysicsLayers.Food : PhysicsLayers.Default };
            item.Pose.Position = OnSurface(i * 0.9f, 0.2f) + new Vector3(0f, 0f, i % 2 == 0 ? 0f : 3f);
            item.AddComponent<SphereCollider>().Radius = 0.4f;
        }

        var trees = new MeshBuilder();
        for (int i = 0; i < 30; i++)
        {
            var at = OnSurface(i * 0.21f + 0.1f, 0.6f) + new Vector3(0f, 0f, 1.5f + (i % 3));
            trees.AddBox(at, new Vector3(0.4f, 1.2f, 0.4f), Color.White);
        }
        var forest = new SceneObject("trees") { Layer = PhysicsLayers.Tree, Tag = "Tree" };
        forest.AddComponent<MeshCollider>().Mesh = trees.ToMesh("trees");
    }

    /// <summary>A point on the great circle in the x-y plane, <paramref name="height"/> above the surface.</summary>
    private static Vector3 OnSurface(float angle, float height) =>
        new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0f) * (Radius + height);
}
