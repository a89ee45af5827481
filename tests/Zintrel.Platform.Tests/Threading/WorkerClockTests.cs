/*
 * Checks that a WorkerClock shared by SerialWorkers lets a test wait for and time their work.
 * Settle must return only when no due work is left, including work the workers post to each other,
 * while Advance moves time on for what PostAfter delayed. Callbacks fill a list that the test
 * reads after the clock call has returned.
 */
using ZT.Platform.Threading;

namespace ZT.Platform.Tests.Threading;

public class WorkerClockTests
{
    [Fact]
    public void Settling_waits_for_every_worker_and_for_what_their_callbacks_post_to_each_other()
    {
        var clock = new WorkerClock();
        var first = new SerialWorker("first", clock);
        var second = new SerialWorker("second", clock);
        var heard = new List<(string what, int thread)>();
        // The callbacks run on worker threads, so each append takes the lock and records the
        // thread it ran on.
        void Add(string what) { lock (heard) heard.Add((what, Environment.CurrentManagedThreadId)); }

        // each answer sets off the next on the other worker, after that worker may already have looked idle
        first.Post(() => { Add("a"); second.Post(() => { Add("b"); first.Post(() => { Add("c"); second.Post(() => Add("d")); }); }); });
        clock.Settle();

        Assert.Equal(new[] { "a", "b", "c", "d" }, heard.Select(h => h.what));
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, heard.Select(h => h.thread));
    }

    [Fact]
    public void Delays_count_the_clock_and_what_falls_due_together_runs_in_the_order_asked()
    {
        var clock = new WorkerClock();
        var worker = new SerialWorker("sdk", clock);
        var heard = new List<string>();
        void After(double seconds, string what) => worker.PostAfter(TimeSpan.FromSeconds(seconds), () => { lock (heard) heard.Add(what); });
        After(2, "two");
        After(1, "one");
        After(1, "one again");
        After(0, "now");

        clock.Settle();
        Assert.Equal(new[] { "now" }, heard);
        // This leaves the 1 s callbacks one millisecond short. The next step lands exactly on 1 s,
        // so a callback runs as soon as its time is reached, not only once it is passed.
        clock.Advance(TimeSpan.FromSeconds(0.999));
        Assert.Equal(new[] { "now" }, heard);
        clock.Advance(TimeSpan.FromSeconds(0.001));
        Assert.Equal(new[] { "now", "one", "one again" }, heard);
        clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(new[] { "now", "one", "one again", "two" }, heard);
    }
}
