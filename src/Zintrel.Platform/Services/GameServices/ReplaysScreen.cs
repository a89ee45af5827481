/*
 * Builds the replays screen once from a list of runs its caller has already read and ordered;
 * nothing here touches the disk or sorts. Build lays out the sheet and its back button, then
 * either a notice for an empty list or headings and rows grouped into page objects. The pages are
 * made up front and paging just switches which one is active, so the pager's only state is the
 * shown index held in its closure. Choosing a run or leaving goes out through the caller's two
 * callbacks.
 */
using System.Globalization;
using System.Numerics;
using ZT.Platform.Diagnostics;
using ZT.Platform.Objects;
using ZT.Platform.Replay;
using ZT.Platform.UI;
using static ZT.Platform.Services.GameServices.ServiceWidgets;
using static ZT.Platform.UI.UIKit;

namespace ZT.Platform.Services.GameServices;

/// <summary>The player's kept runs, newest first, ten to a page: when each ended, its score, meals and length, and Watch.</summary>
/// <remarks>Reads the replays folder only, so it needs neither a sign-in nor the services' file.</remarks>
internal static class ReplaysScreen
{
    public const string ScreenName = "ReplaysScreen";
    /// <summary>
    /// The row geometry below is fitted to this count, so a larger page needs a smaller pitch or a
    /// taller sheet.
    /// </summary>
    public const int PageSize = 10;
    public const string NoneKept = "No runs kept yet. Every run you play lands here: your best ten and your last ten.";

    // ten rows between the column headings and the button row, as the leaderboard's
    private const float RowPitch = 50f;
    private const float RowHeight = 46f;
    private const float RowWidth = 1500f;
    /// <summary>
    /// The tenth row starts at -208 - 9 * 50 = -658 and ends at -704. On the 860 sheet that leaves
    /// 156 units, and the bottom buttons take 140 of them (offset 40, height 100).
    /// </summary>
    private const float FirstRow = -208f;

    /// <summary>
    /// Expects runs newest first, since row numbers, the summary line and the tie rule for the best
    /// score follow list order. Returns the back button in either case, the shape a ServiceOverlay
    /// build function hands back as the button that settles its screen.
    /// </summary>
    public static Button Build(SceneObject screen, IReadOnlyList<(string Path, ReplayHeader Header)> runs, Action<string> watch, Action back)
    {
        var ui = UIKit.Of(screen.Runtime);
        var card = Sheet(ui, screen, Center, new Vector2(0, -BannerClearance * 0.5f), new Vector2(1640, SheetHeight));
        Label(card, "Title", "Your runs", ui.Style.HeadingSize, ui.Style.Text, TopLeft, new Vector2(70, -26), new Vector2(900, 90), TextAnchor.MiddleLeft, bold: true);
        var backButton = CloseButton(ui, card, back, "Back");
        // CloseButton names its object "CloseButton"; the new name replaces that, while Esc still
        // presses it.
        backButton.Object.Name = "BackButton";
        if (runs.Count == 0)
        {
            Label(card, "NoRuns", NoneKept, 36, ui.Style.TextDim, Center, new Vector2(0, 40), new Vector2(1200, 160), TextAnchor.MiddleCenter);
            return backButton;
        }

        Label(card, "Summary", $"{Count(runs.Count)}, newest first", 34, ui.Style.TextDim, TopLeft, new Vector2(72, -104), new Vector2(900, 50), TextAnchor.MiddleLeft);
        BuildHeadings(ui, card);
        // The comparison is strict, so on equal scores the earlier entry, the newer run, keeps the
        // accent colour. The search covers the whole list, so just one row across the pages is
        // marked.
        int bestAt = 0;
        for (int i = 1; i < runs.Count; i++)
            if (runs[i].Header.Score > runs[bestAt].Header.Score) bestAt = i;

        // Rounds up: 20 runs give 29 / 10 = 2 pages, 21 give 30 / 10 = 3.
        int pageCount = (runs.Count + PageSize - 1) / PageSize;
        var pages = new SceneObject[pageCount];
        for (int p = 0; p < pageCount; p++)
        {
            pages[p] = Fill(card, "Page" + (p + 1));
            for (int i = p * PageSize; i < Math.Min(runs.Count, (p + 1) * PageSize); i++)
            {
                // A fresh local for each row: the lambda would otherwise share the loop's i, which
                // has moved past the page's last row by the time a button is pressed.
                string path = runs[i].Path;
                BuildRow(ui, pages[p], i, runs[i].Header, i == bestAt, () => watch(path));
            }
            if (p > 0) pages[p].SetActive(false);
        }
        if (pageCount > 1) BuildPager(ui, card, pages);
        return backButton;
    }

    /// <summary>
    /// The x offsets and widths of Score, Meals and Length repeat those in BuildRow; change both
    /// together or the columns part.
    /// </summary>
    private static void BuildHeadings(UIKit ui, SceneObject card)
    {
        var headings = Box(card, "Headings", TopLeft, new Vector2(70, -156), new Vector2(RowWidth, 44), TopLeft);
        Label(headings, "When", "Ended", 30, ui.Style.Accent, BottomLeft, new Vector2(16, 0), new Vector2(400, 44), TextAnchor.MiddleLeft, bold: true);
        Label(headings, "Score", "Score", 30, ui.Style.Accent, BottomLeft, new Vector2(460, 0), new Vector2(240, 44), TextAnchor.MiddleRight, bold: true);
        Label(headings, "Meals", "Meals", 30, ui.Style.Accent, BottomLeft, new Vector2(720, 0), new Vector2(160, 44), TextAnchor.MiddleRight, bold: true);
        Label(headings, "Length", "Length", 30, ui.Style.Accent, BottomLeft, new Vector2(900, 0), new Vector2(160, 44), TextAnchor.MiddleRight, bold: true);
    }

    private static void BuildRow(UIKit ui, SceneObject page, int index, ReplayHeader h, bool best, Action watch)
    {
        // The index counts through the whole list: 23 gives the fourth place on its page, while
        // the object is named Run24.
        int onPage = index % PageSize;
        var row = Box(page, "Run" + (index + 1), TopLeft, new Vector2(70, FirstRow - onPage * RowPitch), new Vector2(RowWidth, RowHeight), TopLeft);
        if (onPage % 2 == 0) Paint(row, ui.Style.Track, 12);
        // An unreadable date comes through as the header's own text, so markup is off and tags in
        // it show as plain characters.
        Label(row, "When", When(h.EndedAt), 30, ui.Style.Text, BottomLeft, new Vector2(16, 0), new Vector2(420, RowHeight), TextAnchor.MiddleLeft).Markup = false;
        Label(row, "Score", h.Score.ToString("N0", CultureInfo.InvariantCulture), 32, best ? ui.Style.Accent : ui.Style.Text, BottomLeft, new Vector2(460, 0), new Vector2(240, RowHeight), TextAnchor.MiddleRight, bold: true);
        Label(row, "Meals", h.Meals.ToString("N0", CultureInfo.InvariantCulture), 30, ui.Style.Text, BottomLeft, new Vector2(720, 0), new Vector2(160, RowHeight), TextAnchor.MiddleRight);
        Label(row, "Length", Length(h.Seconds), 30, ui.Style.Text, BottomLeft, new Vector2(900, 0), new Vector2(160, RowHeight), TextAnchor.MiddleRight);
        // the attract mode's runs are kept too; they are told apart, not left out
        if (h.Autoplay) Label(row, "Autoplay", "autoplay", 26, ui.Style.TextDim, BottomLeft, new Vector2(1090, 0), new Vector2(160, RowHeight), TextAnchor.MiddleLeft);
        ui.Button(row, "WatchRun" + (index + 1), "Watch", BottomRight, new Vector2(-6, 2), new Vector2(220, RowHeight - 4), watch, fontSize: 28);
    }

    /// <summary>Newer and Older on either side of Back, and the page on show at the top right.</summary>
    private static void BuildPager(UIKit ui, SceneObject card, SceneObject[] pages)
    {
        int shown = 0;
        var label = Label(card, "PageNumber", "", 34, ui.Style.TextDim, TopRight, new Vector2(-70, -26), new Vector2(400, 90), TextAnchor.MiddleRight);
        Button newer = null, older = null;
        // Hides before it shows, so a call for the page already on show, as the first one is,
        // leaves it active.
        void Show(int page)
        {
            pages[shown].SetActive(false);
            shown = Math.Clamp(page, 0, pages.Length - 1);
            pages[shown].SetActive(true);
            label.Text = $"Page {shown + 1} of {pages.Length}";
            newer.Interactable = shown > 0;
            older.Interactable = shown < pages.Length - 1;
        }
        // Both buttons must exist before Show first runs, because it sets their Interactable;
        // their lambdas read shown at the press, not now.
        newer = ui.Button(card, "NewerButton", "Newer", BottomLeft, new Vector2(70, 40), new Vector2(300, 100), () => Show(shown - 1));
        older = ui.Button(card, "OlderButton", "Older", BottomRight, new Vector2(-70, 40), new Vector2(300, 100), () => Show(shown + 1));
        Show(0);
    }

    private static string Count(int runs) => runs == 1 ? "1 run kept" : $"{runs} runs kept";

    /// <summary>The run's end in the player's own time; a date that does not read is shown as written.</summary>
    internal static string When(string endedAt) =>
        DateTime.TryParse(endedAt, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var utc)
            ? utc.ToLocalTime().ToString("d MMM yyyy, HH:mm:ss", CultureInfo.InvariantCulture)
            : OutsideText.Clip(endedAt, 24);

    /// <summary>Minutes and seconds of play, hours in front past the hour.</summary>
    internal static string Length(double seconds)
    {
        // Rounding comes before the split into parts, so 59.7 seconds reads 1:00 and not 0:60. The
        // clamp turns negative lengths into 0:00 and stops at 99:59:59.
        var t = TimeSpan.FromSeconds(Math.Round(Math.Clamp(seconds, 0, 359_999)));
        return t.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}:{t.Seconds:00}");
    }
}
