/*
 * Checks how an EventManager keeps and raises its handlers: duplicates, removal, order, changes
 * made during a raise and changes made from many threads. Each test builds its own hub with new,
 * so no subscription carries over through a shared instance. The lower-case events take the
 * handlers and the On methods raise them. xUnit makes a new object of this class for each test, so
 * _calls starts at zero every time.
 */
using ZT.Common;

namespace ZT.Tests.Common;

public class EventManagerTests
{
    private int _calls;
    private void Count() => _calls++;

    [Fact]
    public void Raising_with_no_subscribers_does_nothing()
    {
        var hub = new EventManager();
        hub.OnGameOver();
        hub.OnInvisiblePowerUp(true);
        Assert.Equal(0, hub.HandlerCount);
    }

    [Fact]
    public void A_handler_subscribed_twice_runs_twice_and_one_unsubscribe_leaves_one()
    {
        var hub = new EventManager();
        hub.onGameOver += Count;
        hub.onGameOver += Count;
        hub.OnGameOver();
        Assert.Equal(2, _calls);
        // Takes away one of the two equal entries, so the next raise adds a single call: 2 + 1 =
        // 3.
        hub.onGameOver -= Count;
        hub.OnGameOver();
        Assert.Equal(3, _calls);
    }

    [Fact]
    public void Unsubscribing_a_handler_never_subscribed_changes_nothing_and_order_is_subscription_order()
    {
        var hub = new EventManager();
        var order = new List<string>();
        EventManager.GameStart a = () => order.Add("a"), b = () => order.Add("b");
        hub.onGameStart += a;
        hub.onGameStart += b;
        hub.onGameStart -= Count;
        hub.OnGameStart();
        Assert.Equal(new[] { "a", "b" }, order);
    }

    [Fact]
    public void A_handler_added_during_a_raise_takes_effect_from_the_next_raise()
    {
        var hub = new EventManager();
        int late = 0;
        EventManager.Pause lateHandler = () => late++;
        // Declared before it is assigned because the lambda names itself in order to unsubscribe.
        EventManager.Pause adder = null;
        adder = () => { hub.onPause += lateHandler; hub.onPause -= adder; };
        hub.onPause += adder;
        hub.OnPause();
        Assert.Equal(0, late);
        hub.OnPause();
        Assert.Equal(1, late);
    }

    [Fact]
    public void Subscribing_and_removing_from_many_threads_while_raising_loses_nothing()
    {
        var hub = new EventManager();
        const int threads = 8, rounds = 2000;
        long raised = 0;
        using var stop = new CancellationTokenSource();
        // the workers start once the raiser is raising, and it raises until they are done: the two overlap whatever the scheduler does
        using var raising = new ManualResetEventSlim();
        var raiser = new Thread(() =>
        {
            // The body runs before stop is looked at, so raising is set at least once and the main
            // thread cannot wait forever.
            do { hub.OnShakeCamera(); Interlocked.Increment(ref raised); raising.Set(); }
            while (!stop.IsCancellationRequested);
        });
        raiser.Start();
        raising.Wait();
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < rounds; i++)
            {
                // half way, each worker waits until the raiser has raised again: raises and changes interleave for sure
                if (i == rounds / 2)
                    for (long seen = Interlocked.Read(ref raised); Interlocked.Read(ref raised) <= seen;) Thread.Yield();
                // A new target each round makes a delegate equal to no other, so the removal can
                // only match the entry this round added.
                var target = new Counter();
                hub.onShakeCamera += target.Hit;
                hub.onShakeCamera -= target.Hit;
            }
        })).ToArray();
        var keepers = Enumerable.Range(0, threads).Select(_ => new Counter()).ToArray();
        var keeperThreads = keepers.Select(k => new Thread(() => hub.onShakeCamera += k.Hit)).ToArray();
        foreach (var t in workers.Concat(keeperThreads)) t.Start();
        foreach (var t in workers.Concat(keeperThreads)) t.Join();
        stop.Cancel();
        raiser.Join();

        // Only the eight keepers stay subscribed: a lost addition would give fewer, a lost removal
        // more.
        Assert.Equal(threads, hub.HandlerCount);
        // Raised after the keepers are joined, so each gets at least this hit; earlier raises may
        // have added more.
        hub.OnShakeCamera();
        Assert.All(keepers, k => Assert.True(k.Hits >= 1));
        Assert.True(raised >= 2);
    }

    private sealed class Counter
    {
        public int Hits;
        public void Hit() => Interlocked.Increment(ref Hits);
    }
}
