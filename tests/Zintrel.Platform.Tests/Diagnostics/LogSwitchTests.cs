/*
 * Counts the bytes allocated on this thread while a running tween logs on its updates with
 * Log.Enabled off, and expects none.
 */
using ZT.Platform.Diagnostics;
using ZT.Platform.Tweens;

namespace ZT.Platform.Tests.Diagnostics;

public class LogSwitchTests
{
    [Fact]
    public void A_per_frame_log_line_costs_no_allocation_while_the_log_is_off()
    {
        bool was = Log.Enabled;
        Log.Enabled = false;
        try
        {
            var e = new TweenEngine();
            // the survivor timer's shape: a value over the wait, logged on every frame of it
            e.Value(0f, 60f, 60f, static v => Log.Message("{0}", v)).SetEase(Ease.Linear);
            // Two updates before the measurement keep first-run allocations out of the count.
            e.Update(1f / 60f);
            e.Update(1f / 60f);

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) e.Update(1f / 60f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // 602 updates of 1/60 s cover about 10 of the 60 seconds, so the tween must still be
            // running; a finished one would make the zero meaningless.
            Assert.Equal(1, e.Count);
        }
        finally { Log.Enabled = was; }
    }
}
