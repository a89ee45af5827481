/*
 * Checks that two hosts in one process do not disturb each other, by comparing each game's trace
 * and log length with those of the same seed and frame rate played alone. Alone produces the
 * reference, then the tests play the two games together, either in turns on one thread or on two
 * threads, and AssertSame compares the results. This depends on autoplay, seed and fixed step
 * making a run repeatable. Each game needs its own data directory, and its log is counted once its
 * host is disposed.
 */
using ZT.Platform.Hosting;

namespace ZT.Tests.Runs;

/// <summary>Two games in one process, as parallel tests run them: each plays exactly as it would alone.</summary>
public class SideBySideRunTests
{
    private const float Seconds = 40f;

    /// <summary>A returning player's autoplayed game on <paramref name="seed"/>.</summary>
    private static HeadlessHost Start(OwnedDataDir dir, int fps, int seed)
    {
        File.WriteAllText(dir.File("prefs.json"), "{\"TutorialFinished\":1}");
        return GameRun.Start(dir.Path, 1f / fps, "--autoplay", "--debug", "--seed", seed.ToString());
    }

    /// <summary>
    /// Counts simulated frames, not wall time: 40 seconds at 15 fps are 600 frames, at 240 fps
    /// 9600.
    /// </summary>
    private static int Frames(int fps) => (int)(Seconds * fps);

    /// <summary>What a game alone leaves: its trace and how many lines it logged.</summary>
    private static (string[] trace, int logLines) Alone(int fps, int seed)
    {
        using var dir = new OwnedDataDir();
        string[] trace;
        using (var game = Start(dir, fps, seed))
        {
            game.Step(Frames(fps));
            trace = game.Trace.ToArray();
        }
        // The trace is copied while the host lives, but the log is read after the inner using has
        // disposed it and before the directory goes.
        return (trace, LogLines(dir));
    }

    private static int LogLines(OwnedDataDir dir) => File.ReadAllLines(dir.File("zintrel.log")).Length;

    private static void AssertSame((string[] trace, int logLines) alone, string[] trace, int logLines, string which)
    {
        // Guards against two nearly empty traces passing as equal. Traces are compared entry by
        // entry, logs only by line count.
        Assert.True(alone.trace.Length > 20, $"{which}: the game alone traced only {alone.trace.Length} events");
        Assert.Equal(alone.trace, trace);
        Assert.True(alone.logLines == logLines, $"{which}: {logLines} log lines beside another game, {alone.logLines} alone");
    }

    [Theory]
    [InlineData(15)]
    [InlineData(60)]
    [InlineData(240)]
    public void A_game_started_while_another_runs_leaves_the_first_its_hub_trace_and_log(int fps)
    {
        var firstAlone = Alone(fps, seed: 5);
        var secondAlone = Alone(fps, seed: 9);

        using var firstDir = new OwnedDataDir();
        using var secondDir = new OwnedDataDir();
        string[] first, second;
        using (var a = Start(firstDir, fps, seed: 5))
        {
            a.Step(Frames(fps) / 2); // in the main menu or playing when the second starts
            using (var b = Start(secondDir, fps, seed: 9))
            {
                // in turns, a frame each: each host runs its frames as its own game
                for (int i = 0; i < Frames(fps); i++)
                {
                    // The first game has already played half, so it takes only the remainder and
                    // ends on the same total as alone. At 15 fps it steps 300 frames before the
                    // loop and 300 in it, while the second plays all 600.
                    if (i < Frames(fps) - Frames(fps) / 2) a.Step();
                    b.Step();
                }
                second = b.Trace.ToArray();
            }
            // Taken after the second host is disposed, so its shutdown is also covered by the
            // comparison.
            first = a.Trace.ToArray();
        }
        AssertSame(firstAlone, first, LogLines(firstDir), "first");
        AssertSame(secondAlone, second, LogLines(secondDir), "second");
    }

    [Theory]
    [InlineData(20)]
    [InlineData(144)]
    public void Two_games_on_two_threads_at_once_each_play_as_they_would_alone(int fps)
    {
        // Both references are finished before any thread starts.
        var alone = new[] { Alone(fps, seed: 5), Alone(fps, seed: 9) };

        var dirs = new[] { new OwnedDataDir(), new OwnedDataDir() };
        var traces = new string[2][];
        var failures = new Exception[2];
        try
        {
            // Each thread writes only to slot n of the shared arrays. An exception is stored there
            // because one left unhandled on a thread would end the whole test process.
            var threads = new[] { 5, 9 }.Select((seed, n) => new Thread(() =>
            {
                try
                {
                    using var game = Start(dirs[n], fps, seed);
                    game.Step(Frames(fps));
                    traces[n] = game.Trace.ToArray();
                }
                catch (Exception e) { failures[n] = e; }
            })).ToArray();
            // The threads come from an array, not the lazy query. Enumerating the query twice
            // would create new threads for the second loop, and joining those unstarted threads
            // throws.
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            // Checked before the traces, since a failed thread leaves its trace null.
            Assert.Null(failures[0]);
            Assert.Null(failures[1]);
            AssertSame(alone[0], traces[0], LogLines(dirs[0]), "seed 5");
            AssertSame(alone[1], traces[1], LogLines(dirs[1]), "seed 9");
        }
        finally
        {
            foreach (var d in dirs) d.Dispose();
        }
    }
}
