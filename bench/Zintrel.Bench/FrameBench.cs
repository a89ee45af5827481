using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using ZT.Common;
using ZT.Gameplay.Inputs;
using ZT.Gameplay.Player;
using ZT.Gameplay.Spawner;
using ZT.Platform.Hosting;
using ZT.Platform.Physics;
using ZT.Scenes;

namespace ZT.Bench;

/// <summary>
/// Gameplay frames on the headless host: the real scene with every item and physics, the snake at full
/// length, played by the autopilot. Prints median and 99th-percentile microseconds per frame and the
/// managed bytes allocated per frame on average. A first run plays the same frames, and on until the JIT
/// has compiled nothing for a second, before a second run from the same start is measured.
/// </summary>
public static class FrameBench
{
    private const int Frames = 10_000;
    private const int Warmup = 600;
    private const int FullLength = 14;
    private static readonly TimeSpan JitQuiet = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan JitSettleLimit = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan Stuck = TimeSpan.FromSeconds(60);

    private static int _eaten;
    private static bool _dead;
    private static int _reportedQuiet;

    public static int Run(bool sampleTypes = false)
    {
        // the tiered JIT recompiles hot methods in the background a while after they get hot, and every newly
        // compiled method pushes that back; a first run plays until it settles so the measured run times the
        // code a player's minutes of play run, from the same start as ever
        int warm = Play(measure: false, sampleTypes: false);
        if (warm != 0) return warm;
        // the measured run starts on a heap without the first one's leftovers
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return Play(measure: true, sampleTypes);
    }

    private static int Play(bool measure, bool sampleTypes)
    {
        using var sampler = sampleTypes ? new AllocationSampler() : null;
        string dir = Path.Combine(Path.GetTempPath(), "zintrel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"TutorialFinished\":1}");
        var options = HostOptions.Parse(new[] { "--autoplay", "--seed", "1" }, out _);
        options.DataDir = dir;
        // closed before its folder is removed: closing keeps the run's replay there, which would bring the folder back
        var game = HeadlessHost.Start(new ZintrelGame(), options);
        try
        {
            // runs played to their end: the frames measured are a player's, not the attract mode's exits
            game.Step(); // the autopilot is live from the first frame, and waits a while before its first move
            game.Find<AutoPilot>().Calm = true;
            if (!game.RunUntil(() => game.ActiveScene == GlobalConstants.GameplayScene && game.Find<PlayerController>() != null, 20f))
                return Fail("the autopilot never reached a run");
            _eaten = 0;
            _dead = false;
            EventManager.GetInstance().onEatFood += _ => _eaten++;
            EventManager.GetInstance().onGameOver += () => _dead = true;
            EventManager.GetInstance().onSceneLoaded += _ => _dead = false;
            // fed as a run feeds it: food placed on the head's path, eaten through the real contact
            var sinceRunFrame = Stopwatch.StartNew();
            while (Segments(game) < FullLength)
            {
                FeedAhead(game);
                if (sinceRunFrame.Elapsed > Stuck) return Fail("could not feed the snake to full length");
            }
            game.Step(Warmup);
            if (measure) return Measure(game, sampler, sinceRunFrame, print: true);
            // the warm-up first plays the measured run's own frames, so the code paths it takes are compiled too
            int played = Measure(game, null, sinceRunFrame, print: false);
            return played != 0 ? played : SettleJit(game, sinceRunFrame);
        }
        finally
        {
            game.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static int SettleJit(HeadlessHost game, Stopwatch sinceRunFrame)
    {
        var settle = Stopwatch.StartNew();
        var quietJit = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount();
        while (quietJit.Elapsed < JitQuiet && settle.Elapsed < JitSettleLimit)
        {
            if (InFullRun(game)) { game.Step(); sinceRunFrame.Restart(); }
            else
            {
                FeedAhead(game);
                if (sinceRunFrame.Elapsed > Stuck) return Fail("stuck outside a run while warming up");
            }
            long now = JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quietJit.Restart(); }
        }
        Console.WriteLine($"warmup_s {settle.Elapsed.TotalSeconds:0.0}");
        Console.WriteLine($"warmup_jit_settled {(quietJit.Elapsed >= JitQuiet ? "yes" : "no")}");
        return 0;
    }

    private static int Measure(HeadlessHost game, AllocationSampler sampler, Stopwatch sinceRunFrame, bool print)
    {
        long compiledBefore = JitInfo.GetCompiledMethodCount();
        var ticks = new long[Frames];
        long played = 0;
        int measured = 0;
        long quietFrames = 0, quietBytes = 0, quietAllocating = 0;
        long measuredBytes = 0;
        int pairSlots = 0, maxPairs = 0;
        int eatenBefore;
        while (measured < Frames)
        {
            // a run that ended is not a gameplay frame: the autopilot restarts and the snake is fed back to full length
            if (!InFullRun(game))
            {
                FeedAhead(game);
                played++;
                if (sinceRunFrame.Elapsed > Stuck) return Fail("stuck outside a run");
                continue;
            }
            sinceRunFrame.Restart();
            eatenBefore = _eaten;
            long activationsBefore = game.Runtime.ActivationCount;
            long deactivationsBefore = game.Runtime.DeactivationCount;
            int eventsBefore = game.TraceCount;
            if (sampler != null) sampler.Recording = true;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            game.Step();
            long t1 = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (sampler != null) sampler.Recording = false;
            if (_dead) continue; // the frame the run ended in is not a gameplay frame: neither its time nor its bytes count
            ticks[measured++] = t1 - t0;
            var table = game.Runtime.Physics.PairTable;
            pairSlots = Math.Max(pairSlots, table.Slots);
            maxPairs = Math.Max(maxPairs, table.Pairs);
            measuredBytes += allocated;
            // quiet: nothing eaten, hit, placed or taken away (placing an item activates it, taking it away
            // switches it off, as does a panel hiding; every hit raises an event)
            bool quiet = _eaten == eatenBefore && game.TraceCount == eventsBefore
                && game.Runtime.ActivationCount == activationsBefore && game.Runtime.DeactivationCount == deactivationsBefore;
            if (print && quiet && allocated > 0 && _reportedQuiet++ < 15) Console.WriteLine($"quiet_alloc {allocated} at {game.Runtime.Clock.Time:0.000}");
            if (quiet) { quietFrames++; quietBytes += allocated; if (allocated > 0) quietAllocating++; }
        }
        if (!print) return 0;
        long bytes = measuredBytes;
        Array.Sort(ticks);
        double us(long t) => t * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"frames {Frames}");
        Console.WriteLine($"median_us {us(ticks[Frames / 2]):0.0}");
        Console.WriteLine($"p99_us {us(ticks[(int)(Frames * 0.99)]):0.0}");
        Console.WriteLine($"max_us {us(ticks[^1]):0.0}");
        Console.WriteLine($"alloc_bytes_per_frame {(double)bytes / Frames:0.0}");
        Console.WriteLine($"alloc_bytes_per_quiet_frame {(quietFrames == 0 ? 0 : (double)quietBytes / quietFrames):0.0}");
        Console.WriteLine($"quiet_frames_allocating {quietAllocating} of {quietFrames}");
        Console.WriteLine($"foods_eaten {_eaten}");
        sampler?.Print();
        Console.WriteLine($"frames_outside_a_full_run {played}");
        Console.WriteLine($"pair_table_slots {pairSlots}");
        Console.WriteLine($"pair_table_pairs_max {maxPairs}");
        Console.WriteLine($"methods_compiled_while_measuring {JitInfo.GetCompiledMethodCount() - compiledBefore}");
        return 0;
    }

    private static bool InFullRun(HeadlessHost game) =>
        !_dead && game.ActiveScene == GlobalConstants.GameplayScene && Segments(game) >= FullLength && game.Find<PlayerController>() != null;

    private static int Segments(HeadlessHost game) => game.Find<SnakeBodyController>()?.Object.Pose.ChildCount ?? 0;

    private static void FeedAhead(HeadlessHost game)
    {
        var head = game.Find<PlayerController>();
        if (head == null) { game.Step(); return; }
        var food = game.Runtime.Objects.FirstOrDefault(o => o.ActiveInHierarchy && o.GetComponent<Food>() != null
            && o.GetComponent<SphereCollider>() is { Enabled: true });
        if (food == null) { game.Step(); return; }
        var before = head.Pose.Position;
        game.Step();
        var moved = head.Pose.Position - before;
        if (moved.LengthSquared() < 1e-8f) return; // not moving: a panel, a countdown or the run's end
        food.Pose.Position = Vector3.Normalize(head.Pose.Position + Vector3.Normalize(moved) * 1.2f) * 10.2f;
        int was = _eaten;
        game.RunUntil(() => _eaten > was || game.ActiveScene != GlobalConstants.GameplayScene, 2f);
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("frame bench: " + why);
        return 1;
    }
}
