using Xunit.Abstractions;
using ZT.Common;

namespace ZT.Tests.Runs.Reliability;

/// <summary>Half an hour of game time with the autopilot playing and leaving its runs every way: pause then Resume, Restart or Main Menu, game over then Revive, Restart or Menu.</summary>
[Collection(WholeProcess.Name)]
public class SoakTests
{
    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output) => _output = output;

    private const int FramesPerMinute = 60 * 60;
    private const int Frames = 30 * FramesPerMinute;
    private const long HeapSlack = 5 * 1024 * 1024;
    private const int SampleEveryMinutes = 5;

    [Fact]
    [Trait("Category", "Soak")]
    public void Thirty_minutes_of_play_end_with_no_error_a_flat_heap_and_no_handler_left_behind()
    {
        using var dir = new OwnedDataDir();
        File.WriteAllText(dir.File("prefs.json"), "{\"TutorialFinished\":1}");
        using var game = GameRun.Start(dir.Path, 1f / 60f, "--autoplay", "--ads", "fill", "--seed", "11");
        var player = new SoakWatch(game);
        Assert.True(player.SignIn(), "the player could not sign in");

        var hub = EventManager.GetInstance();
        // the handlers subscribed at each arrival in a scene: the same count every time, or something leaks
        var arrivals = new Dictionary<string, List<int>>();
        string arrived = null;
        // a restart loads the gameplay scene over itself, so arrivals are the loaded notices, counted once the frame is over
        hub.onSceneLoaded += s => arrived = s.Name;
        long heapAfterFirstMinute = 0;
        var memory = new List<string> { $"0 min: resident {ResidentKib()} KiB, heap {FullyCollectedHeap() / 1024} KiB" };
        for (int frame = 1; frame <= Frames; frame++)
        {
            game.Step();
            player.AfterFrame();
            if (arrived != null)
            {
                if (!arrivals.TryGetValue(arrived, out var counts)) arrivals[arrived] = counts = new List<int>();
                counts.Add(hub.HandlerCount);
                arrived = null;
            }
            if (frame == FramesPerMinute) heapAfterFirstMinute = FullyCollectedHeap();
            if (frame % (SampleEveryMinutes * FramesPerMinute) == 0)
                memory.Add($"{frame / FramesPerMinute} min: resident {ResidentKib()} KiB, heap {FullyCollectedHeap() / 1024} KiB");
        }
        long heapAtEnd = FullyCollectedHeap();
        _output.WriteLine("memory: " + string.Join("; ", memory));
        _output.WriteLine($"soak: {player}; heap {heapAfterFirstMinute / 1024} KiB after a minute, {heapAtEnd / 1024} KiB after thirty; " +
                          string.Join("; ", arrivals.Select(a => $"{a.Value.Count} arrivals in {a.Key} with {a.Value[0]} handlers")) +
                          $"; the host recorded {game.TraceCount} events and {(game.Runtime.Services.Get<ZT.Platform.Audio.IAudioDevice>() as ZT.Platform.Audio.RecordingAudioDevice)?.Events.Count} audio calls");
        // what the trace shows of the seams between runs (asserted by the seam runs, shown here for the long session)
        _output.WriteLine(TraceAudit.FromLines(game.Trace).Report());

        Assert.True(player.Stuck.Count == 0, string.Join("\n", player.Stuck));
        // the session did what it claims: many runs, and each kind of interruption more than once
        Assert.True(player.GameOvers >= 10, $"only {player.GameOvers} game overs");
        Assert.True(player.Revives >= 3, $"only {player.Revives} revives");
        Assert.True(player.Pauses >= 10 && player.Resumes >= 10, $"only {player.Pauses} pauses, {player.Resumes} resumes");
        Assert.True(player.MenuTrips >= 3, $"only {player.MenuTrips} trips to the menu");
        Assert.True(player.PauseRestarts >= 3 && player.PauseMenus >= 3, $"paused runs left too seldom: {player}");
        Assert.True(player.GameOverRestarts >= 3 && player.GameOverMenus >= 3, $"ended runs left too seldom: {player}");
        Assert.True(arrivals[GlobalConstants.MenuScene].Count >= 4, $"the main menu was not reached again: {player}");
        Assert.True(arrivals[GlobalConstants.GameplayScene].Count >= 10, $"too few runs were started: {player}, {arrivals[GlobalConstants.GameplayScene].Count} runs");

        foreach (var (name, counts) in arrivals)
            Assert.True(counts.All(c => c == counts[0]), $"handlers at each arrival in {name}: {string.Join(", ", counts)}");
        Assert.True(heapAtEnd - heapAfterFirstMinute < HeapSlack,
            $"the heap grew from {heapAfterFirstMinute / 1024} KiB after the first minute to {heapAtEnd / 1024} KiB after thirty");
        string log = File.ReadAllText(dir.File("zintrel.log"));
        Assert.DoesNotContain("Exception", log);
        Assert.DoesNotContain("failed", log);
    }

    /// <summary>The process's resident memory (VmRSS), or -1 where /proc is not there.</summary>
    private static long ResidentKib()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return -1;
        foreach (string line in File.ReadLines(status))
            if (line.StartsWith("VmRSS:")) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        return -1;
    }

    private static long FullyCollectedHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
