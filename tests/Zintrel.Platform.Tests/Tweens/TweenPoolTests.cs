/*
 * Checks that TweenEngine can recycle its Tween records without mixing up old and new tweens.
 * Tests end a tween by completion, by cancelling it between updates or by cancelling it from a
 * callback inside Update, then start others that may get the same record. Counters, last values
 * and ids show whether a stale id, a leftover callback or a doubled list entry reached the new
 * tween. The order in which tweens are started matters, because an update works through them in
 * that order.
 */
using ZT.Platform.Tweens;

namespace ZT.Platform.Tests.Tweens;

public class TweenPoolTests
{
    public enum Ending { Completed, CancelledOutsideUpdate, CancelledInsideUpdate }

    [Theory]
    [InlineData(Ending.Completed)]
    [InlineData(Ending.CancelledOutsideUpdate)]
    [InlineData(Ending.CancelledInsideUpdate)]
    public void An_old_id_never_reaches_the_tween_that_reuses_its_record(Ending ending)
    {
        var e = new TweenEngine();
        int oldId = 0;
        // Started first, so it runs before the tween it cancels. The lambda reads oldId when it
        // fires, by which time the id has been set below.
        if (ending == Ending.CancelledInsideUpdate) e.DelayedCall(0f, () => e.Cancel(oldId));
        // Only the completing case can end by itself; with 5 s the other two can end only by being
        // cancelled.
        var old = e.DelayedCall(ending == Ending.Completed ? 0f : 5f, () => { });
        oldId = old.Id;
        if (ending == Ending.CancelledOutsideUpdate) e.Cancel(oldId);
        e.Update(0.1f);
        Assert.False(e.Exists(oldId));
        Assert.Equal(0, e.Count);

        int fired = 0;
        // Two are started because the inside-update case frees two records, and either may be
        // handed out first.
        var fresh = new[] { e.DelayedCall(0.2f, () => fired++), e.DelayedCall(0.2f, () => fired++) };
        Assert.Contains(old, fresh); // the fixture only shows something if the old record really came back
        foreach (var t in fresh) Assert.NotEqual(0, t.Id);
        Assert.DoesNotContain(oldId, fresh.Select(t => t.Id));
        Assert.NotEqual(fresh[0].Id, fresh[1].Id);

        // The old id now names nothing, even though its record is live again under a new id.
        e.Cancel(oldId); e.Pause(oldId);
        foreach (var t in fresh)
        {
            Assert.False(e.IsPaused(t.Id));
            Assert.True(e.Exists(t.Id));
        }
        e.Update(0.1f); e.Update(0.1f);
        Assert.Equal(2, fired);
    }

    public static TheoryData<bool, bool> CompletionCases => new()
    {
        { false, false },
        { true, false },
        { false, true },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(CompletionCases))]
    public void A_completion_may_cancel_its_own_id_and_start_a_tween_on_a_pooled_record(bool poolWarm, bool cancelOwnId)
    {
        var e = new TweenEngine();
        // Two finished calls leave spare records, so the completion can start its tween on one of
        // those.
        if (poolWarm) { e.DelayedCall(0f, () => { }); e.DelayedCall(0f, () => { }); e.Update(0.1f); }

        int firstDone = 0, updates = 0, secondId = 0;
        float last = -1f;
        int firstId = 0;
        // The id is declared beforehand and assigned afterwards, because the callback needs it to
        // cancel itself.
        firstId = e.DelayedCall(0.1f, () =>
        {
            firstDone++;
            if (cancelOwnId) e.Cancel(firstId);
            secondId = e.Value(0f, 1f, 0.5f, v => { updates++; last = v; }).Id;
        }).Id;

        e.Update(0.1f);
        Assert.Equal(1, firstDone);
        Assert.Equal(0, updates); // not advanced in the update that started it
        Assert.True(e.Exists(secondId));
        Assert.False(e.Exists(firstId));
        Assert.Equal(1, e.Count);

        // one step per update: a record listed twice would run twice and overshoot
        e.Update(0.25f);
        Assert.Equal(1, updates);
        // The step is half of 0.5 s, where out-quad gives 0.75. A second advance in the same
        // update would already have reached 1.
        Assert.Equal(0.75f, last, 4);
        e.Update(0.25f);
        Assert.Equal(2, updates);
        Assert.Equal(1f, last);
        Assert.Equal(0, e.Count);
        Assert.Equal(1, firstDone);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tween_cancelled_during_an_update_is_not_handed_out_before_the_update_ends(bool cancelledIsLater)
    {
        var e = new TweenEngine();
        int cancelledUpdates = 0, cancelledDone = 0, newUpdates = 0, newDone = 0;
        int cancelledId = 0;
        float last = -1f;
        // Cancels and starts in one callback, the moment at which a record returned too early
        // would be reused while the update is still running.
        Action cancelAndStart = () =>
        {
            e.Cancel(cancelledId);
            e.Value(0f, 1f, 0.5f, v => { newUpdates++; last = v; }).SetOnComplete(() => newDone++);
        };
        // At 5 s it outlasts the 0.6 s of the test, so its completion could fire only by mistake.
        Tween Victim() => e.Value(0f, 1f, 5f, _ => cancelledUpdates++).SetOnComplete(() => cancelledDone++);

        // The starting order decides whether the victim has had its turn in the update when it is
        // cancelled: not yet in the first case, once in the second.
        if (cancelledIsLater) { e.DelayedCall(0f, cancelAndStart); cancelledId = Victim().Id; }
        else { cancelledId = Victim().Id; e.DelayedCall(0f, cancelAndStart); }

        e.Update(0.1f);
        int seenInThatUpdate = cancelledUpdates;
        Assert.Equal(cancelledIsLater ? 0 : 1, seenInThatUpdate);
        Assert.False(e.Exists(cancelledId));

        e.Update(0.25f);
        Assert.Equal(1, newUpdates);
        Assert.Equal(0.75f, last, 4);
        e.Update(0.25f);
        Assert.Equal(2, newUpdates);
        Assert.Equal(1, newDone);
        // No update may reach the victim after its cancellation, also when its record serves
        // another tween.
        Assert.Equal(seenInThatUpdate, cancelledUpdates);
        Assert.Equal(0, cancelledDone);
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void Cancel_all_during_an_update_stops_everything_and_the_records_serve_again_afterwards()
    {
        var e = new TweenEngine();
        int later = 0;
        // Started first, so it cancels the second call, which is due in the same update, before
        // its turn comes.
        e.DelayedCall(0f, () => e.CancelAll());
        int laterId = e.DelayedCall(0f, () => later++).Id;
        e.Update(0.1f);
        Assert.Equal(0, later);
        Assert.Equal(0, e.Count);

        int again = 0;
        // Seeded with the cancelled id, so the loop also fails if that id is handed out again.
        var ids = new HashSet<int> { laterId };
        for (int i = 0; i < 3; i++) Assert.True(ids.Add(e.DelayedCall(0f, () => again++).Id));
        e.Update(0.1f);
        Assert.Equal(3, again);
        e.Cancel(laterId);
        Assert.Equal(0, e.Count);
    }
}
