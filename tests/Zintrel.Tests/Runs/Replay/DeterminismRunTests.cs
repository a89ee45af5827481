namespace ZT.Tests.Runs.Replay;

/// <summary>Runs recorded on a jittered clock with the SDKs on their own threads re-run exactly in a new host.</summary>
public sealed class DeterminismRunTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(11, true)]
    [InlineData(12, true)]
    [InlineData(13, false)]
    [InlineData(14, false)]
    public void Every_recorded_run_re_runs_to_the_same_score_and_the_same_events_on_the_same_frames(int seed, bool autoplay)
    {
        // five runs or more each, 20 or more over the four: every one must re-run exactly
        var runs = ReplayRuns.Record(seed, 240f, autoplay ? null : ReplayRuns.Player());
        output.WriteLine($"{runs.Count} runs: " + string.Join(", ", runs.Select(r => $"{r.Header.Frames} frames score {r.Header.Score} meals {r.Header.Meals} revives {r.Trace.Count(l => l.Contains("onRevive"))} answers {r.Body.Answers.Length}")));
        Assert.True(runs.Count >= 5, $"only {runs.Count} runs finished");
        foreach (var run in runs)
        {
            var (outcome, trace) = ReplayRuns.Replay(run);
            int same = 0;
            while (same < Math.Min(trace.Count, run.Trace.Count) && trace[same] == run.Trace[same]) same++;
            Assert.True(same == trace.Count && same == run.Trace.Count,
                $"run {run.Header.RunId} (seed {run.Header.Seed}, {run.Header.Frames} frames): events part at {same} of {run.Trace.Count}: " +
                $"played {(same < run.Trace.Count ? run.Trace[same] : "-")}, re-run {(same < trace.Count ? trace[same] : "-")}\nplayed:\n{string.Join("\n", run.Trace.Take(same + 3))}\nre-run:\n{string.Join("\n", trace.Take(same + 3))}");
            Assert.Equal((run.Header.Score, run.Header.Meals, run.Header.Frames), (outcome.Score, outcome.Meals, outcome.Frames));

        }
    }
}
