using ZT.Common;
using ZT.Tests.Runs.Reliability;

namespace ZT.Tests.Runs;

/// <summary>Frames timed by a window's clock, which starts when the window opens: only time between frames is play.</summary>
public class WindowClockRunTests
{
    private const double StallAt = 0.5;

    /// <param name="firstFrameAt">Seconds on the window's clock before the first frame (the window and the game being set up).</param>
    /// <param name="stall">A hitch of this many seconds half a second in; the loop counts at most its cap of it.</param>
    [Theory]
    [InlineData(15, 0.3, 0.0)]
    [InlineData(60, 0.3, 0.0)]
    [InlineData(240, 0.3, 0.0)]
    [InlineData(60, 0.05, 0.0)]
    [InlineData(60, 0.3, 5.0)]
    [InlineData(240, 0.3, 5.0)]
    public void The_scene_change_takes_its_two_seconds_counted_from_the_first_frame(int fps, double firstFrameAt, double stall)
    {
        using var owned = new OwnedDataDir();
        File.WriteAllText(owned.File("prefs.json"), "{\"TutorialFinished\":1}");
        using var game = GameRun.Start(owned.Path);
        double step = 1.0 / fps;
        double now = firstFrameAt;
        bool stalled = false;
        double menuFrameAt = double.NaN;
        for (int frame = 0; frame < 20 * fps; frame++)
        {
            game.Runtime.MakeCurrent();
            game.Host.FrameAt(now);
            if (game.ActiveScene == GlobalConstants.MenuScene) { menuFrameAt = now; break; }
            now += step;
            if (stall > 0 && !stalled && now - firstFrameAt >= StallAt) { now += stall; stalled = true; }
        }
        Assert.False(double.IsNaN(menuFrameAt), "the menu never came");
        // the part of the stall the loop lets through counts as played time, the rest never does
        double played = menuFrameAt - firstFrameAt - (stall > 0 ? stall + step - Platform.Loop.FrameClock.MaxDelta : 0);
        // the waits end on frame boundaries: a frame either way of the two seconds, never the time before the first frame
        Assert.InRange(played, 2.0 - step - 1e-4, 2.0 + 3 * step);
    }
}
