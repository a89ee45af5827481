using System.Globalization;
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using static ZT.Platform.Services.GameServices.ServiceWidgets;

namespace ZT.Platform.Services.GameServices;

/// <summary>The leaderboard: the top ten on the left, the player's best and a bar chart of their recent runs on the right.</summary>
internal static class LeaderboardScreen
{
    public const string ScreenName = "LeaderboardScreen";
    public const int TopCount = 10;
    public const int RecentCount = 20;

    private const float ChartWidth = 700f;
    private const float ChartHeight = 360f;

    public static void Build(SceneObject screen, LeaderboardView view, Action close)
    {
        var card = Card(screen, Center, Vector2.Zero, new Vector2(1640, 1000));
        Label(card, "Title", "Leaderboard", UIStyle.TitleSize, UIStyle.Text, TopLeft, new Vector2(70, -40), new Vector2(900, 90), bold: true);
        Label(card, "Player", "Signed in as " + OutsideText.Clip(view.PlayerName, NameLength), 34, TextDim, TopLeft, new Vector2(72, -130), new Vector2(900, 50));

        BuildTop(card, view);
        BuildBest(card, view);
        BuildChart(card, view.Recent);
        BuildWatch(card);
        CloseButton(card, close);
    }

    private static void BuildTop(SceneObject card, LeaderboardView view)
    {
        Label(card, "TopHeading", "Top ten", 40, UIStyle.Accent, TopLeft, new Vector2(70, -200), new Vector2(700, 56), bold: true);
        if (view.Top.Count == 0)
        {
            Label(card, "NoScores", "No scores yet. Finish a run and it lands here.", 34, TextDim, TopLeft, new Vector2(70, -270), new Vector2(700, 120));
            return;
        }
        for (int i = 0; i < view.Top.Count; i++)
        {
            var e = view.Top[i];
            var row = Box(card, "Row" + (i + 1), TopLeft, new Vector2(70, -262 - i * 56), new Vector2(720, 50), TopLeft);
            if (i % 2 == 0) Paint(row, Row, 12);
            var rankColor = i == 0 ? UIStyle.Accent : UIStyle.Text;
            Label(row, "Rank", (i + 1).ToString(CultureInfo.InvariantCulture), 32, rankColor, BottomLeft, new Vector2(16, 0), new Vector2(60, 50), bold: true);
            Label(row, "Name", OutsideText.Clip(e.PlayerName, NameLength), 32, UIStyle.Text, BottomLeft, new Vector2(80, 0), new Vector2(330, 50)).Wrap = false;
            Label(row, "Date", e.PostedUtc.ToLocalTime().ToString("d MMM", CultureInfo.InvariantCulture), 28, TextDim, BottomLeft, new Vector2(420, 0), new Vector2(130, 50));
            Label(row, "Score", Format(e.Score), 32, UIStyle.Text, new Vector2(1f, 0f), new Vector2(-16, 0), new Vector2(170, 50), TextAnchor.MiddleRight, bold: true);
        }
    }

    private static void BuildBest(SceneObject card, LeaderboardView view)
    {
        Label(card, "BestHeading", "Your best", 40, UIStyle.Accent, TopLeft, new Vector2(870, -200), new Vector2(700, 56), bold: true);
        string best = view.Best.HasValue ? Format(view.Best.Value) : "-";
        Label(card, "Best", best, 84, UIStyle.Text, TopLeft, new Vector2(870, -256), new Vector2(700, 100), bold: true);
    }

    /// <summary>The player's best kept run, to watch again, when replays/ holds one.</summary>
    private static void BuildWatch(SceneObject card)
    {
        var services = card.Runtime.Services;
        string best = services.Get<Replay.ReplayKeeper>()?.BestPath();
        if (best == null) return;
        Button(card, "WatchButton", "Watch", TopLeft, new Vector2(1290, -266), new Vector2(280, 84),
            () => services.Get<Replay.ReplayViewer>()?.Watch(best), primary: false, fontSize: 36);
    }

    /// <summary>One bar per run, scaled to the highest of them; the best run wears the accent.</summary>
    private static void BuildChart(SceneObject card, IReadOnlyList<long> recent)
    {
        Label(card, "ChartHeading", $"Your last {RecentCount} runs", 34, TextDim, TopLeft, new Vector2(870, -370), new Vector2(700, 50));
        var chart = Box(card, "Chart", TopLeft, new Vector2(870, -420), new Vector2(ChartWidth, ChartHeight), TopLeft);
        Paint(chart, Track, 18);
        if (recent.Count == 0)
        {
            Label(chart, "NoRuns", "No runs yet", 34, TextDim, Center, Vector2.Zero, new Vector2(ChartWidth, 60), TextAnchor.MiddleCenter);
            return;
        }

        long max = 0;
        foreach (long s in recent) max = Math.Max(max, s);
        const float pad = 24f, top = 56f;
        float slot = (ChartWidth - 2 * pad) / RecentCount;
        float usable = ChartHeight - pad - top;
        int bestAt = -1;
        for (int i = 0; i < recent.Count; i++)
            if (bestAt < 0 || recent[i] > recent[bestAt]) bestAt = i;

        for (int i = 0; i < recent.Count; i++)
        {
            float fraction = max > 0 ? Math.Max(0f, recent[i]) / (float)max : 0f;
            // a run that scored nothing still shows as a sliver, so the count of runs reads right
            float height = Math.Max(6f, usable * fraction);
            var bar = Box(chart, "Bar" + (i + 1), BottomLeft, new Vector2(pad + i * slot + slot * 0.15f, pad), new Vector2(slot * 0.7f, height), BottomLeft);
            Paint(bar, i == bestAt ? UIStyle.Accent : Bar, 6);
        }
        Label(chart, "Max", Format(max), 28, TextDim, TopLeft, new Vector2(pad, -12), new Vector2(300, 40));
        Label(card, "Oldest", "older", 26, TextDim, TopLeft, new Vector2(870, -792), new Vector2(200, 36));
        Label(card, "Latest", "latest", 26, TextDim, TopLeft, new Vector2(870 + ChartWidth - 200, -792), new Vector2(200, 36), TextAnchor.MiddleRight);
    }

    private static string Format(long score) => score.ToString("N0", CultureInfo.InvariantCulture);
}
