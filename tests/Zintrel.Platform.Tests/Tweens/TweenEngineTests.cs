/*
 * Checks the basic behaviour of TweenEngine with delayed calls and value tweens: ids, timing,
 * eases, pausing and cancelling. Each test has its own engine and moves time by calling Update
 * with a step in seconds. Callbacks count or record what happened, and the asserts between steps
 * show in which update it did.
 */
using ZT.Platform.Tweens;

namespace ZT.Platform.Tests.Tweens;

public class TweenEngineTests
{
    [Fact]
    public void Ids_are_never_zero_and_never_reused_even_when_records_are()
    {
        var e = new TweenEngine();
        var ids = new HashSet<int>();
        // Compared by reference, so the set counts distinct record objects whatever equality Tween
        // may define.
        var records = new HashSet<Tween>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 50; i++)
        {
            var t = e.DelayedCall(0f, () => { });
            records.Add(t);
            Assert.NotEqual(0, t.Id);
            Assert.True(ids.Add(t.Id));
            e.Update(0.1f);
        }
        // Each call finishes before the next one starts, so one record serves all fifty while the
        // ids keep changing.
        Assert.Single(records);
    }

    [Fact]
    public void Delayed_call_fires_once_after_its_delay_and_is_removed()
    {
        var e = new TweenEngine();
        int fired = 0;
        int id = e.DelayedCall(0.5f, () => fired++).Id;
        // Four steps make 0.4 s, short of the 0.5 s delay; the fifth reaches it.
        for (int i = 0; i < 4; i++) e.Update(0.1f);
        Assert.Equal(0, fired);
        e.Update(0.1f);
        Assert.Equal(1, fired);
        e.Update(1f);
        Assert.Equal(1, fired);
        Assert.False(e.Exists(id));
        e.Cancel(id); // finished ids are ignored
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    public void Value_tween_follows_its_ease_and_ends_exactly_on_the_target(Ease ease, float at, float expected)
    {
        var e = new TweenEngine();
        var seen = new List<float>();
        bool done = false;
        e.Value(0f, 10f, 1f, v => seen.Add(v)).SetEase(ease).SetOnComplete(() => done = true);
        e.Update(at);
        // At half time OutExpo gives 1 - 2^-5 = 0.96875, so the value is 9.6875.
        Assert.Equal(expected * 10f, seen[^1], 3);
        // This step overshoots to 1.5 s of a 1 s tween, and the last value must still be exactly
        // 10.
        e.Update(1f);
        Assert.Equal(10f, seen[^1]);
        Assert.True(done);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        var e = new TweenEngine();
        float v = 0;
        e.Value(0f, 1f, 1f, x => v = x);
        e.Update(0.5f);
        Assert.Equal(0.75f, v, 4);
    }

    [Fact]
    public void Pause_all_freezes_existing_tweens_only_and_resume_all_continues_them()
    {
        var e = new TweenEngine();
        int a = 0, b = 0;
        e.DelayedCall(0.3f, () => a++);
        // Called between the two starts, so only the first call is frozen.
        e.PauseAll();
        e.DelayedCall(0.3f, () => b++);
        e.Update(0.2f); e.Update(0.2f);
        Assert.Equal(0, a);
        Assert.Equal(1, b);
        e.ResumeAll();
        // The first call has now run for 0.2 s of its 0.3 s. Had the 0.4 s spent paused counted,
        // it would fire here.
        e.Update(0.2f);
        Assert.Equal(0, a);
        e.Update(0.2f);
        Assert.Equal(1, a);
    }

    [Fact]
    public void Cancel_pause_and_resume_of_one_id_and_unknown_ids_are_ignored()
    {
        var e = new TweenEngine();
        int a = 0, b = 0;
        int ida = e.DelayedCall(0.1f, () => a++).Id;
        int idb = e.DelayedCall(0.1f, () => b++).Id;
        e.Cancel(ida);
        e.Pause(idb);
        // None of these ids was handed out, and the calls must neither throw nor touch the two
        // live ones.
        e.Cancel(0); e.Pause(9999); e.Resume(-3);
        e.Update(0.5f);
        Assert.Equal(0, a); Assert.Equal(0, b);
        e.Resume(idb);
        e.Update(0.5f);
        Assert.Equal(1, b);
    }

    [Fact]
    public void A_tween_started_from_a_completion_does_not_advance_in_the_same_update()
    {
        var e = new TweenEngine();
        int second = 0;
        e.DelayedCall(0.1f, () => e.DelayedCall(0.1f, () => second++));
        // The step is far longer than both delays together, so only the rule that new tweens wait
        // for the next update keeps the second from firing.
        e.Update(0.5f);
        Assert.Equal(0, second);
        e.Update(0.1f);
        Assert.Equal(1, second);
    }
}
