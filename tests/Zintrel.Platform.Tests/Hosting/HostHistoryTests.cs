/*
 * Overfills the bounded histories of trace lines, toasts and vibrations and checks what is left in
 * them. History gives the three the same shape (a limit, a recorder, a reader and a counter), so
 * one theory can run the same steps on them. A separate test drains the toast display queue with a
 * clock moved by hand.
 */
using ZT.Platform.Hosting;
using ZT.Platform.Loop;
using ZT.Platform.Services;

namespace ZT.Platform.Tests.Hosting;

/// <summary>What the headless host records for tests stays bounded over a long session, keeping the latest and counting all.</summary>
public class HostHistoryTests
{
    /// <summary>
    /// Number of entries recorded past the limit. Entries are numbered from 0, so it is also the
    /// number of the oldest one kept.
    /// </summary>
    private const int Beyond = 1000;

    public static TheoryData<string> Histories => new() { "trace", "toasts", "vibrations" };

    [Theory]
    [MemberData(nameof(Histories))]
    public void A_history_keeps_its_latest_entries_oldest_first_and_counts_every_one(string which)
    {
        var (kept, record, read, count) = History(which);
        int total = kept + Beyond;
        for (int i = 0; i < total; i++) record(i);

        var entries = read();
        Assert.Equal(kept, entries.Count);
        Assert.Equal(total, count());
        // the oldest kept one is the first not dropped, the newest the last recorded
        Assert.Contains($"{Beyond}", entries[0]);
        Assert.Contains($"{total - 1}", entries[^1]);
    }

    [Fact]
    public void Toasts_nobody_shows_do_not_pile_up_and_the_latest_come_first_once_shown()
    {
        var toasts = new ToastQueue();
        for (int i = 0; i < Beyond; i++) toasts.Show($"toast {i}");
        var shown = new List<string>();
        double now = 0;
        // Moving the clock by ShowSeconds ends the current toast, so the next call returns its
        // successor, until null says the queue is empty.
        for (string t; (t = toasts.Current(now)) != null; now += ToastQueue.ShowSeconds) shown.Add(t);

        Assert.Equal(ToastQueue.MaxWaiting, shown.Count);
        Assert.Equal($"toast {Beyond - ToastQueue.MaxWaiting}", shown[0]);
        Assert.Equal($"toast {Beyond - 1}", shown[^1]);
    }

    /// <summary>
    /// Limits are read from the classes' own constants, so the theory follows when one changes. A
    /// name without a case of its own falls through to vibrations, so a new history needs its own
    /// case here as well as a row in Histories.
    /// </summary>
    private static (int kept, Action<int> record, Func<IReadOnlyList<string>> read, Func<int> count) History(string which)
    {
        switch (which)
        {
            case "trace":
                var trace = new EventTrace(new GameRuntime(), null, keepInMemory: true);
                return (EventTrace.MemoryLines, i => trace.Write("onEatFood", $"Food{i}"), () => trace.Lines, () => trace.Count);
            case "toasts":
                var toasts = new ToastQueue();
                return (ToastQueue.Kept, i => toasts.Show($"toast {i}"), () => toasts.History, () => toasts.Count);
            default:
                var vibrations = new VibrationLog();
                return (VibrationLog.Kept, i => vibrations.Vibrate(i), () => vibrations.Durations.Select(d => d.ToString()).ToList(), () => vibrations.Count);
        }
    }
}
