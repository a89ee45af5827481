/*
 * Builds the leaderboard sheet from a LeaderboardView that is already filled. Build draws the
 * title and the player, then the top rows on the left and the best score on the right. Below that
 * score the view's Shared flag decides between two panels that use the same space: runs still
 * being verified, or a bar chart of recent runs. A Watch button follows when a kept run is found
 * through the runtime's services. The sheet holds no state of its own and reads the view once, so
 * new scores need a new build.
 */
using System.Globalization;
using System.Numerics;
using ZT.Platform.Diagnostics;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using static ZT.Platform.Services.GameServices.ServiceWidgets;
using static ZT.Platform.UI.UIKit;

namespace ZT.Platform.Services.GameServices;

/// <summary>The leaderboard: the top ten on the left, the player's best and a bar chart of their recent runs on the right.</summary>
internal static class LeaderboardScreen
{
    public const string ScreenName = "LeaderboardScreen";
    /// <summary>
    /// BuildTop draws each entry in view.Top without a cap, so whoever fills the view has to keep
    /// to this number or the rows run on down the sheet.
    /// </summary>
    public const int TopCount = 10;
    /// <summary>
    /// Sets the width of a bar's slot as well as the number in the chart's heading, so the chart
    /// has room for this many runs and no more.
    /// </summary>
    public const int RecentCount = 20;
    /// <summary>
    /// Seven rows from -385 end at -724, and the "and N more" line then starts at -728.
    /// </summary>
    public const int VerifyingCount = 7;

    // ten rows between the headings and the close button of a sheet that leaves the banner its strip
    private const float RowPitch = 49f;
    /// <summary>
    /// Four less than the pitch, which is the gap between rows; the tenth row of the top list
    /// starts at -666 and ends at -711.
    /// </summary>
    private const float RowHeight = 45f;
    private const float ChartWidth = 700f;
    /// <summary>
    /// From its top at -385 the chart reaches -655, just above the "older" and "latest" captions at
    /// -662.
    /// </summary>
    private const float ChartHeight = 270f;

    /// <param name="replays">Opens the list of kept runs; null leaves the button out.</param>
    public static Button Build(SceneObject screen, LeaderboardView view, Action close, Action replays = null)
    {
        var ui = UIKit.Of(screen.Runtime);
        var card = Sheet(ui, screen, Center, new Vector2(0, -ServiceWidgets.BannerClearance * 0.5f), new Vector2(1640, ServiceWidgets.SheetHeight));
        Label(card, "Title", view.Shared ? "Leaderboard: everyone" : "Leaderboard", ui.Style.HeadingSize, ui.Style.Text, TopLeft, new Vector2(70, -30), new Vector2(900, 90), TextAnchor.MiddleLeft, bold: true);
        // The name is text from outside: it is clipped to keep the line short, and markup is off
        // so that tags typed into a name show as plain characters.
        Label(card, "Player", "Signed in as " + OutsideText.Clip(view.PlayerName, NameLength), 34, ui.Style.TextDim, TopLeft, new Vector2(72, -112), new Vector2(900, 50), TextAnchor.MiddleLeft).Markup = false;

        BuildTop(ui, card, view);
        BuildBest(ui, card, view);
        // Both panels start their heading at (870, -330), so just one of them may be built on a
        // sheet.
        if (view.Shared) BuildVerifying(ui, card, view);
        else BuildChart(ui, card, view.Recent);
        BuildWatch(ui, card);
        // at the title's end, clear of the player's name below it
        if (replays != null)
            ui.Button(card, "ReplaysButton", "Replays", TopRight, new Vector2(-70, -36), new Vector2(300, 80), replays, fontSize: 34);
        return CloseButton(ui, card, close);
    }

    private static void BuildTop(UIKit ui, SceneObject card, LeaderboardView view)
    {
        Label(card, "TopHeading", "Top ten", 40, ui.Style.Accent, TopLeft, new Vector2(70, -165), new Vector2(700, 56), TextAnchor.MiddleLeft, bold: true);
        if (view.Top.Count == 0)
        {
            Label(card, "NoScores", "No scores yet. Finish a run and it lands here.", 34, ui.Style.TextDim, TopLeft, new Vector2(70, -230), new Vector2(700, 120), TextAnchor.MiddleLeft);
            return;
        }
        for (int i = 0; i < view.Top.Count; i++)
        {
            var e = view.Top[i];
            // Entries are drawn in the order given and the rank is the index plus one, so the list
            // must arrive sorted, best first.
            var row = Box(card, "Row" + (i + 1), TopLeft, new Vector2(70, -225 - i * RowPitch), new Vector2(720, RowHeight), TopLeft);
            if (i % 2 == 0) Paint(row, ui.Style.Track, 12);
            var rankColor = i == 0 ? ui.Style.Accent : ui.Style.Text;
            Label(row, "Rank", (i + 1).ToString(CultureInfo.InvariantCulture), 32, rankColor, BottomLeft, new Vector2(16, 0), new Vector2(60, RowHeight), TextAnchor.MiddleLeft, bold: true);
            var name = Label(row, "Name", OutsideText.Clip(e.PlayerName, NameLength), 32, ui.Style.Text, BottomLeft, new Vector2(80, 0), new Vector2(330, RowHeight), TextAnchor.MiddleLeft);
            // A row is one line high, so a long name must not wrap into the row below.
            name.Wrap = false;
            name.Markup = false;
            // the shared board's rows carry no date
            if (e.PostedUtc != default) Label(row, "Date", e.PostedUtc.ToLocalTime().ToString("d MMM", CultureInfo.InvariantCulture), 28, ui.Style.TextDim, BottomLeft, new Vector2(420, 0), new Vector2(130, RowHeight), TextAnchor.MiddleLeft);
            Label(row, "Score", Format(e.Score), 32, ui.Style.Text, BottomRight, new Vector2(-16, 0), new Vector2(170, RowHeight), TextAnchor.MiddleRight, bold: true);
        }
    }

    private static void BuildBest(UIKit ui, SceneObject card, LeaderboardView view)
    {
        Label(card, "BestHeading", "Your best", 40, ui.Style.Accent, TopLeft, new Vector2(870, -165), new Vector2(700, 56), TextAnchor.MiddleLeft, bold: true);
        // A missing best shows as a dash, which keeps "no score yet" apart from a real score of 0.
        string best = view.Best.HasValue ? Format(view.Best.Value) : "-";
        Label(card, "Best", best, 84, ui.Style.Text, TopLeft, new Vector2(870, -221), new Vector2(700, 100), TextAnchor.MiddleLeft, bold: true);
        if (view.Shared)
        {
            string rank = view.Rank.HasValue ? "Rank " + Format(view.Rank.Value) : "No verified run yet";
            Label(card, "YourRank", rank, 40, ui.Style.Text, TopLeft, new Vector2(1300, -221), new Vector2(300, 100), TextAnchor.MiddleRight, bold: true);
        }
    }

    /// <summary>The player's runs the server has not verified yet, as played; they reach the board once verified.</summary>
    private static void BuildVerifying(UIKit ui, SceneObject card, LeaderboardView view)
    {
        // A null list is treated like an empty one, so the view may leave Verifying unset.
        var runs = view.Verifying ?? Array.Empty<long>();
        Label(card, "VerifyingHeading", "Being verified", 34, ui.Style.TextDim, TopLeft, new Vector2(870, -330), new Vector2(700, 50), TextAnchor.MiddleLeft);
        if (runs.Count == 0)
        {
            Label(card, "NoneVerifying", "None waiting", 32, ui.Style.TextDim, TopLeft, new Vector2(870, -385), new Vector2(700, 50), TextAnchor.MiddleLeft);
            return;
        }
        int shown = Math.Min(runs.Count, VerifyingCount);
        for (int i = 0; i < shown; i++)
        {
            var row = Box(card, "Verifying" + (i + 1), TopLeft, new Vector2(870, -385 - i * RowPitch), new Vector2(ChartWidth, RowHeight), TopLeft);
            if (i % 2 == 0) Paint(row, ui.Style.Track, 12);
            Label(row, "Score", Format(runs[i]), 30, ui.Style.Text, BottomRight, new Vector2(-16, 0), new Vector2(300, RowHeight), TextAnchor.MiddleRight);
        }
        // Counts the runs that found no row: with 9 waiting, 7 are listed and this reads "and 2
        // more".
        if (runs.Count > shown)
            Label(card, "MoreVerifying", $"and {runs.Count - shown} more", 28, ui.Style.TextDim, TopLeft, new Vector2(870, -385 - shown * RowPitch), new Vector2(700, 44), TextAnchor.MiddleLeft);
    }

    /// <summary>The player's best kept run, to watch again, when replays/ holds one.</summary>
    private static void BuildWatch(UIKit ui, SceneObject card)
    {
        var services = card.Runtime.Services;
        // The path is looked up once, while the sheet is built, and the button keeps it; a better
        // run saved later is not picked up until the next build. Without a keeper or a kept run
        // there is no button.
        string best = services.Get<Replay.ReplayKeeper>()?.BestPath();
        if (best == null) return;
        // on the right of the lower heading's row, clear of the best score and the shared board's rank
        ui.Button(card, "WatchButton", "Watch", TopLeft, new Vector2(1290, -322), new Vector2(280, 60),
            () => services.Get<Replay.ReplayViewer>()?.Watch(best), primary: false, fontSize: 32);
    }

    /// <summary>One bar per run, scaled to the highest of them; the best run wears the accent.</summary>
    private static void BuildChart(UIKit ui, SceneObject card, IReadOnlyList<long> recent)
    {
        Label(card, "ChartHeading", $"Your last {RecentCount} runs", 34, ui.Style.TextDim, TopLeft, new Vector2(870, -330), new Vector2(700, 50), TextAnchor.MiddleLeft);
        var chart = Box(card, "Chart", TopLeft, new Vector2(870, -385), new Vector2(ChartWidth, ChartHeight), TopLeft);
        Paint(chart, ui.Style.Track, 18);
        if (recent.Count == 0)
        {
            Label(chart, "NoRuns", "No runs yet", 34, ui.Style.TextDim, Center, Vector2.Zero, new Vector2(ChartWidth, 60), TextAnchor.MiddleCenter);
            return;
        }

        // Starting at 0 keeps the scale from going negative; when no run scored above 0, max stays
        // 0 and the fraction below must not divide by it.
        long max = 0;
        foreach (long s in recent) max = Math.Max(max, s);
        const float pad = 24f, top = 56f;
        // With a width of 700 and 24 of padding on both sides, 652 is left for 20 slots of 32.6
        // each. The slot does not widen when there are fewer runs, so the bars fill up from the
        // left.
        float slot = (ChartWidth - 2 * pad) / RecentCount;
        // Leaves 56 free above the tallest bar for the label with the highest score: 270 - 24 - 56
        // gives 190.
        float usable = ChartHeight - pad - top;
        // The comparison is strict, so the earliest of equal runs wins: for 5, 9, 9 the accent
        // goes to index 1.
        int bestAt = -1;
        for (int i = 0; i < recent.Count; i++)
            if (bestAt < 0 || recent[i] > recent[bestAt]) bestAt = i;

        for (int i = 0; i < recent.Count; i++)
        {
            // A run at half the highest score gets 0.5 and so a bar 95 high.
            float fraction = max > 0 ? Math.Max(0f, recent[i]) / (float)max : 0f;
            // a run that scored nothing still shows as a sliver, so the count of runs reads right
            float height = Math.Max(6f, usable * fraction);
            // The bar takes the middle 70% of its slot, with 15% free on either side: about 22.8
            // wide, the first one starting near 28.9.
            var bar = Box(chart, "Bar" + (i + 1), BottomLeft, new Vector2(pad + i * slot + slot * 0.15f, pad), new Vector2(slot * 0.7f, height), BottomLeft);
            Paint(bar, i == bestAt ? ui.Style.Accent : ui.Style.Bar, 6);
        }
        Label(chart, "Max", Format(max), 28, ui.Style.TextDim, TopLeft, new Vector2(pad, -12), new Vector2(300, 40), TextAnchor.MiddleLeft);
        Label(card, "Oldest", "older", 26, ui.Style.TextDim, TopLeft, new Vector2(870, -662), new Vector2(200, 36), TextAnchor.MiddleLeft);
        // Starts 200 before the chart's right edge and is aligned right, so the caption ends flush
        // with it. The two captions hold only if the view lists its runs oldest first.
        Label(card, "Latest", "latest", 26, ui.Style.TextDim, TopLeft, new Vector2(870 + ChartWidth - 200, -662), new Vector2(200, 36), TextAnchor.MiddleRight);
    }

    /// <summary>
    /// The invariant culture gives the same grouping on every machine: 1234567 becomes "1,234,567".
    /// </summary>
    private static string Format(long score) => score.ToString("N0", CultureInfo.InvariantCulture);
}
