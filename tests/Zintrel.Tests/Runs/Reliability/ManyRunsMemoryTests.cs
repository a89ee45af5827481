using Xunit.Abstractions;
using ZT.Common;

namespace ZT.Tests.Runs.Reliability;

/// <summary>Run after run played by the autopilot on the headless host: what the game keeps must not grow with the runs.</summary>
[Collection(WholeProcess.Name)]
public class ManyRunsMemoryTests
{
    private readonly ITestOutputHelper _output;

    public ManyRunsMemoryTests(ITestOutputHelper output) => _output = output;

    // the first runs fill the caches (meshes, sounds, the trace the host keeps); after them nothing may pile up
    private const int WarmupRuns = 30;
    private const int MeasuredRuns = 60;
    private const int SampleEveryRuns = 10;
    // the heap is read a second into a run, when every run's scene is in the same state
    private const int SampleFramesIn = 60;
    private const int FrameLimit = (WarmupRuns + MeasuredRuns + 1) * 300 * 60;
    // what a full collection still finds differs a little from one run's start to another's
    private const long HeapSlack = 256 * 1024;

    [Fact]
    [Trait("Category", "Soak")]
    public void Over_many_runs_no_ended_run_stays_alive_and_the_managed_heap_stays_flat()
    {
        using var dir = new OwnedDataDir();
        File.WriteAllText(dir.File("prefs.json"), "{\"TutorialFinished\":1}");
        using var game = GameRun.Start(dir.Path, 1f / 60f, "--autoplay", "--seed", "5");
        var hub = EventManager.GetInstance();
        int runsEnded = 0, frames = 0, sampleAt = -1;
        hub.onGameOver += () => runsEnded++;
        // every run's scene, to see that none outlives its run
        var scenes = new List<WeakReference>();
        hub.onSceneLoaded += s =>
        {
            if (s.Name != GlobalConstants.GameplayScene) return;
            sampleAt = frames + SampleFramesIn;
            scenes.Add(new WeakReference(s));
        };

        var samples = new List<(int runs, long heap)>();
        var keptAlive = new List<string>();
        int nextSample = WarmupRuns;
        while (nextSample <= WarmupRuns + MeasuredRuns && frames < FrameLimit)
        {
            game.Step();
            frames++;
            if (frames != sampleAt || runsEnded < nextSample) continue;
            samples.Add((runsEnded, FullyCollectedHeap()));
            nextSample += SampleEveryRuns;
            int alive = scenes.Take(scenes.Count - 1).Count(w => w.IsAlive);
            if (alive > 0) keptAlive.Add($"{alive} earlier runs' scenes alive after {runsEnded} runs");
        }
        _output.WriteLine("runs ended: managed heap KiB a second into the next run: " +
                          string.Join("; ", samples.Select(s => $"{s.runs}: {s.heap / 1024}")) +
                          $"; the host recorded {game.TraceCount} events and keeps {game.Trace.Count}");

        Assert.True(nextSample > WarmupRuns + MeasuredRuns, $"only {runsEnded} runs ended in {FrameLimit} frames");
        Assert.True(keptAlive.Count == 0, string.Join("; ", keptAlive));
        // flat: no later reading climbs above the first by more than the slack
        var (firstRuns, firstHeap) = samples[0];
        var (highRuns, highHeap) = samples.MaxBy(s => s.heap);
        Assert.True(highHeap - firstHeap < HeapSlack,
            $"the heap grew {(highHeap - firstHeap) / 1024} KiB from {firstRuns} to {highRuns} runs");
    }

    internal static long FullyCollectedHeap()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
