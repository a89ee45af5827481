/*
 * Checks that a game-time schedule runs delayed work in the frame its time is up, at three frame
 * rates, and that a repeating action ticks once per period without allocating.
 */
using ZT.Platform.Services;

namespace ZT.Platform.Tests.Services;

public class GameTimeScheduleTests
{
    [Theory]
    [InlineData(15)]
    [InlineData(60)]
    [InlineData(240)]
    public void Work_runs_in_the_frame_its_game_time_is_up_in_order_and_a_period_repeats_without_allocating(int fps)
    {
        var t = new TestRuntime();
        var schedule = new GameTimeSchedule(t.Runtime);
        var ran = new List<(string what, long frame)>();
        long start = t.Runtime.Clock.FrameCount;
        int ticks = 0;
        Action tick = () => ticks++;
        // added from another thread, as an SDK's worker does
        Task.Run(() =>
        {
            schedule.After(0.5, () => ran.Add(("b", t.Runtime.Clock.FrameCount - start)));
            // Added after the 0.5 s work but due before it, so the expected order can only come
            // from the due times.
            schedule.After(0.25, () => ran.Add(("a", t.Runtime.Clock.FrameCount - start)));
        }).Wait();
        schedule.Every(1.0, tick);

        t.Frames(fps, 1f / fps);
        // At 15 fps, 0.25 s is 3.75 frames and so frame 4; the 1e-6 keeps rounding noise from
        // adding a frame.
        static long FrameOf(double seconds, int fps) => (long)Math.Ceiling(seconds * fps - 1e-6);
        Assert.Equal(new[] { ("a", FrameOf(0.25, fps)), ("b", FrameOf(0.5, fps)) }, ran);
        Assert.Equal(1, ticks);

        t.Frames(fps, 1f / fps);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5 * fps; i++) t.Frame(1f / fps);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One tick per game second: one, one more, then five while measured.
        Assert.Equal(7, ticks);
        Assert.Equal(0, allocated);
    }
}
