namespace ZT.Tests.Runs.Replay;

/// <summary>Ten minutes of play at a window's 60 frames a second, its clock a millisecond either way, fit in 100 KB.</summary>
public sealed class ReplaySizeRunTests
{
    [Fact]
    public void Ten_minutes_at_sixty_frames_a_second_take_at_most_100_KB()
    {
        // whole microseconds, as the window hands its deltas on
        var runs = ReplayRuns.Record(31, 600f, step: r => (float)(Math.Round((1.0 / 60 + (r.NextDouble() - 0.5) * 0.002) * 1e6) / 1e6));
        double seconds = runs.Sum(r => r.Header.Seconds);
        long bytes = runs.Sum(r => (long)r.File.Length);
        Assert.True(seconds > 200, $"only {seconds:0} s of runs were kept");
        Assert.True(bytes * 600 / seconds <= 100 * 1024, $"{bytes} bytes for {seconds:0} s");
    }
}
