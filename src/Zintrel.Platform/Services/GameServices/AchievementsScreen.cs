/*
 * Builds the achievements sheet from a list of records: a title, a count of the completed ones,
 * one row per record and a close button. Build lays out the sheet and hands each record with its
 * index to BuildRow, which places the row by the index and picks the badge, the texts and the
 * state on the right from the record's flags. Nothing is kept between calls and the records are
 * read once, so progress made later shows only when the screen is built again.
 */
using System.Globalization;
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using static ZT.Platform.Services.GameServices.ServiceWidgets;
using static ZT.Platform.UI.UIKit;

namespace ZT.Platform.Services.GameServices;

/// <summary>The achievements: one row each, with progress; hidden ones keep their secret.</summary>
internal static class AchievementsScreen
{
    public const string ScreenName = "AchievementsScreen";
    public const string HiddenName = "Hidden achievement";
    public const string HiddenDescription = "Keep playing to reveal it.";

    public static Button Build(SceneObject screen, IReadOnlyList<AchievementRecord> records, Action close)
    {
        var ui = UIKit.Of(screen.Runtime);
        var card = Sheet(ui, screen, Center, new Vector2(0, -BannerClearance * 0.5f), new Vector2(1500, SheetHeight));
        int unlocked = records.Count(r => r.Completed);
        Label(card, "Title", "Achievements", ui.Style.HeadingSize, ui.Style.Text, TopLeft, new Vector2(70, -26), new Vector2(900, 90), TextAnchor.MiddleLeft, bold: true);
        Label(card, "Summary", $"{unlocked} of {records.Count} unlocked", 34, ui.Style.TextDim, TopLeft, new Vector2(72, -104), new Vector2(900, 50), TextAnchor.MiddleLeft);
        for (int i = 0; i < records.Count; i++) BuildRow(ui, card, i, records[i]);
        return CloseButton(ui, card, close);
    }

    private static void BuildRow(UIKit ui, SceneObject card, int index, AchievementRecord r)
    {
        // Rows start 94 apart and are 86 high, which leaves a gap of 8: index 0 starts at -150,
        // index 5 at -620.
        var row = Box(card, "Achievement" + (index + 1), Top, new Vector2(0, -150 - index * 94), new Vector2(1360, 86), Top);
        Paint(row, ui.Style.Track, 20);

        var badge = Box(row, "Badge", new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(70, 70), new Vector2(0f, 0.5f));
        Paint(badge, r.Completed ? ui.Style.Accent : ui.Style.Secondary, 35);
        // Hidden is tested before Completed here, while the badge colour and the state on the
        // right test Completed first. A record with both flags therefore gets a question mark in
        // the accent colours beside "Unlocked".
        string mark = r.Hidden ? "?" : r.Completed ? "✓" : (index + 1).ToString(CultureInfo.InvariantCulture);
        Label(badge, "Mark", mark, 40, r.Completed ? ui.Style.AccentText : ui.Style.TextDim, Center, Vector2.Zero, new Vector2(70, 70), TextAnchor.MiddleCenter, bold: true);

        string name = r.Hidden ? HiddenName : r.Name;
        string description = r.Hidden ? HiddenDescription : r.Description;
        Label(row, "Name", name, 36, r.Hidden ? ui.Style.TextDim : ui.Style.Text, TopLeft, new Vector2(120, -4), new Vector2(760, 44), TextAnchor.MiddleLeft, bold: true);
        Label(row, "Description", description, 30, ui.Style.TextDim, TopLeft, new Vector2(120, -44), new Vector2(760, 38), TextAnchor.MiddleLeft);

        var right = new Vector2(1f, 0.5f);
        if (r.Completed)
        {
            Label(row, "State", "Unlocked", 34, ui.Style.Accent, right, new Vector2(-30, 0), new Vector2(400, 60), TextAnchor.MiddleRight, bold: true);
        }
        else if (r.Hidden)
        {
            Label(row, "State", "Hidden", 34, ui.Style.TextDim, right, new Vector2(-30, 0), new Vector2(400, 60), TextAnchor.MiddleRight);
        }
        else if (r.TotalSteps > 0)
        {
            // This branch has TotalSteps above zero, so the division is defined. The cast keeps it
            // from being a whole-number division: 40 of 100 gives 0.4 instead of 0.
            float fraction = r.CurrentSteps / (float)r.TotalSteps;
            ui.ProgressBar(row, "Progress", right, new Vector2(-30, 14), new Vector2(400, 22), fraction, ui.Style.Bar);
            Label(row, "Steps", $"{r.CurrentSteps} / {r.TotalSteps}", 28, ui.Style.TextDim, right, new Vector2(-30, -24), new Vector2(400, 40), TextAnchor.MiddleRight);
        }
        else
        {
            Label(row, "State", "Locked", 34, ui.Style.TextDim, right, new Vector2(-30, 0), new Vector2(400, 60), TextAnchor.MiddleRight);
        }
    }
}
