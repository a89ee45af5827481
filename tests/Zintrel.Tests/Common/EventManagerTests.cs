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
        var raiser = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested) { hub.OnShakeCamera(); Interlocked.Increment(ref raised); }
        });
        var workers = Enumerable.Range(0, threads).Select(_ => Task.Run(() =>
        {
            for (int i = 0; i < rounds; i++)
            {
                var target = new Counter();
                hub.onShakeCamera += target.Hit;
                hub.onShakeCamera -= target.Hit;
            }
        })).ToArray();
        var keepers = Enumerable.Range(0, threads).Select(_ => new Counter()).ToArray();
        Parallel.ForEach(keepers, k => hub.onShakeCamera += k.Hit);
        Task.WaitAll(workers);
        stop.Cancel();
        raiser.Wait();
        Assert.Equal(threads, hub.HandlerCount);
        hub.OnShakeCamera();
        Assert.All(keepers, k => Assert.True(k.Hits >= 1));
        Assert.True(raised > 0);
    }

    private sealed class Counter
    {
        public int Hits;
        public void Hit() => Interlocked.Increment(ref Hits);
    }
}
