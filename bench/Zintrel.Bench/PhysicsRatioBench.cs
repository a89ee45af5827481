using System.Diagnostics;
using ZT.Platform.Loop;

namespace ZT.Bench;

/// <summary>
/// The gameplay scene's physics step through the runtime against a bare Jitter2 world holding the same bodies,
/// shapes and layer table, both replaying the same recorded frames of a real run at full length.
/// </summary>
/// <remarks>
/// The two take turns a second of frames at a time, in alternating order, so a noisy moment of the machine
/// falls on both. Prints microseconds per step (median) of each and their ratio.
/// </remarks>
public static class PhysicsRatioBench
{
    private const float Dt = 1f / 60f;
    private const int RecordFrames = 1200;
    private const int MinFrames = 600;
    private const int Block = 60;
    private const int Passes = 10;

    public static int Run()
    {
        using var run = FullLengthRun.Start("physics");
        if (run == null) return 1;
        var game = run.Game;

        var recording = Record(run);
        if (recording == null) return 1;
        var runtime = game.Runtime;
        runtime.MakeCurrent();
        var ours = new RuntimeReplay(runtime, recording);
        var bare = new BareWorld(recording, runtime.Physics);
        int engineBodies = EngineBodies(runtime);

        int frames = recording.FrameCount;
        // warm-up: JIT, pools and contact caches of both
        for (int i = 0; i < frames; i++) { ours.Step(i, Dt); bare.Step(i, Dt); }

        int blocks = frames / Block;
        var oursTicks = new List<long>(Passes * blocks * Block);
        var bareTicks = new List<long>(Passes * blocks * Block);
        float drift = 0f;
        for (int pass = 0; pass < Passes; pass++)
        {
            for (int b = 0; b < blocks; b++)
            {
                bool oursFirst = (pass + b) % 2 == 0;
                if (oursFirst) RunOurs(ours, b, oursTicks);
                RunBare(bare, b, bareTicks);
                if (!oursFirst) RunOurs(ours, b, oursTicks);
                drift = MathF.Max(drift, (ours.HeadPosition - bare.HeadPosition).Length());
            }
        }

        double oursUs = MedianMicroseconds(oursTicks);
        double bareUs = MedianMicroseconds(bareTicks);
        Console.WriteLine($"physics_steps {oursTicks.Count}");
        Console.WriteLine($"physics_recorded_frames {frames}");
        Console.WriteLine($"physics_colliders {recording.Colliders.Count}");
        Console.WriteLine($"physics_engine_bodies_ours {engineBodies}");
        Console.WriteLine($"physics_engine_bodies_bare {bare.BodyCount}");
        Console.WriteLine($"physics_muted_handlers {ours.Muted}");
        Console.WriteLine($"physics_head_drift_max {drift:0.000000}");
        Console.WriteLine($"physics_ours_us {oursUs:0.00}");
        Console.WriteLine($"physics_bare_us {bareUs:0.00}");
        Console.WriteLine($"physics_ours_mean_us {MeanMicroseconds(oursTicks):0.00}");
        Console.WriteLine($"physics_bare_mean_us {MeanMicroseconds(bareTicks):0.00}");
        Console.WriteLine($"physics_ratio {oursUs / bareUs:0.000}");
        return 0;
    }

    /// <summary>Frames of play at full length, ended early by a pause, a game over or a collider joining the engine.</summary>
    /// <remarks>A stretch too short to measure is thrown away and another one recorded.</remarks>
    private static PhysicsRecording Record(FullLengthRun run)
    {
        var game = run.Game;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            game.Step(120); // settle: the last segment placed, the food respawned
            if (!run.InFullRun && !run.Refill()) break;
            var recording = new PhysicsRecording(game.Runtime);
            while (recording.FrameCount < RecordFrames)
            {
                game.Step();
                if (!run.InFullRun || !recording.SameColliders(game.Runtime)) break;
                recording.Capture(game.Runtime);
            }
            if (recording.FrameCount >= MinFrames) return recording;
        }
        Console.Error.WriteLine($"physics bench: no stretch of {MinFrames} frames at full length without a pause or a game over");
        return null;
    }

    private static void RunOurs(RuntimeReplay ours, int block, List<long> into)
    {
        for (int i = block * Block; i < (block + 1) * Block; i++) into.Add(ours.Step(i, Dt));
    }

    private static void RunBare(BareWorld bare, int block, List<long> into)
    {
        for (int i = block * Block; i < (block + 1) * Block; i++) into.Add(bare.Step(i, Dt));
    }

    private static int EngineBodies(GameRuntime runtime)
    {
        var field = typeof(ZT.Platform.Physics.PhysicsWorld).GetField("_world",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        return ((Jitter2.World)field.GetValue(runtime.Physics)).RigidBodies.Count;
    }

    private static double MedianMicroseconds(List<long> ticks)
    {
        var sorted = ticks.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2] * 1e6 / Stopwatch.Frequency;
    }

    private static double MeanMicroseconds(List<long> ticks) => ticks.Average() * 1e6 / Stopwatch.Frequency;
}
