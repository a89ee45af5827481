
namespace ZT.Tests.Runs.Reliability;

/// <summary>A headless run depends on its seed and its input alone, not on how quickly the machine gets to the SDKs' threads.</summary>
[Collection(WholeProcess.Name)]
public class RepeatableRunTests
{
    private const int Frames = 3 * 60 * 60;

    /// <summary>Three minutes of autoplay with a player reviving through rewarded ads; every hub event with its frame.</summary>
    private static IReadOnlyList<string> Play()
    {
        using var dir = new OwnedDataDir();
        File.WriteAllText(dir.File("prefs.json"), "{\"TutorialFinished\":1}");
        using var game = GameRun.Start(dir.Path, 1f / 60f, "--autoplay", "--ads", "fill", "--seed", "11");
        var player = new SoakWatch(game);
        Assert.True(player.SignIn());
        for (int frame = 0; frame < Frames; frame++)
        {
            game.Step();
            player.AfterFrame();
        }
        Assert.True(player.Revives >= 1, $"no ad was watched: {player}");
        return game.Trace.ToArray();
    }

    [Fact]
    public void The_same_seed_gives_the_same_events_in_the_same_frames_while_the_pool_threads_are_held_up()
    {
        var first = Play();

        // every pool thread there is to begin with sits blocked: the SDKs' callbacks wait until the pool adds threads
        ThreadPool.GetMinThreads(out int poolThreads, out _);
        using var release = new ManualResetEventSlim();
        using var blocked = new CountdownEvent(poolThreads);
        for (int i = 0; i < poolThreads; i++)
            ThreadPool.UnsafeQueueUserWorkItem(_ => { blocked.Signal(); release.Wait(); }, null);
        blocked.Wait();
        IReadOnlyList<string> second;
        try
        {
            second = Play();
        }
        finally
        {
            release.Set();
        }

        Assert.Contains(first, l => l.Contains("\"onRewardAdWatched\""));
        Assert.Contains(first, l => l.Contains("\"onFirebaseInitialised\""));
        Assert.Equal(first, second);
    }
}
