/*
 * Drives a headless game through the list of kept runs and checks its rows, paging and buttons
 * against replay files put on disk beforehand. The tests write those files and a prefs.json with
 * the tutorial finished into a data directory first, then start the game on that directory.
 * OpenBoard signs in and opens the leaderboard, and a press on ReplaysButton brings up the list,
 * whose rows are found by the object names Run1, Run2 and so on. The replays come from
 * ReplayRuns.Record, or from KeepCopies, which ScreensFitRunTests also uses to fill the list.
 */
using System.Globalization;
using ZT.Platform.Hosting;
using ZT.Platform.Input;
using ZT.Platform.Replay;
using ZT.Platform.Services.GameServices;
using ZT.Platform.UI;
using ZT.Replay;

namespace ZT.Tests.Runs.Replay;

/// <summary>The list of kept runs, reached from the leaderboard: newest first, each one to watch, and Back to the board.</summary>
public sealed class ReplayListRunTests
{
    [Fact]
    public void The_kept_runs_show_newest_first_and_Watch_on_the_third_plays_that_run_and_Back_returns_to_the_board()
    {
        // No drive is passed, so the autopilot plays 150 s of game time and the runs it finished
        // come back.
        var played = ReplayRuns.Record(seed: 11, seconds: 150f);
        Assert.True(played.Count >= 4, $"only {played.Count} runs were played");
        // At most five, because days below has five entries and is indexed by run.
        var runs = played.Take(5).ToList();
        using var dir = new OwnedDataDir();
        File.WriteAllText(dir.File("prefs.json"), "{\"TutorialFinished\":1}");
        string folder = Directory.CreateDirectory(dir.File(ReplayKeeper.FolderName)).FullName;
        // dated out of their playing order, so newest first is neither the order played nor the scores'
        int[] days = [3, 1, 5, 2, 4];
        for (int i = 0; i < runs.Count; i++)
        {
            var h = runs[i].Header;
            // The date has to be in the header before FileName and Write are called, since both
            // take it from there. Fixed width and UTC make the text sort by time.
            h.EndedAt = new DateTime(2025, 3, days[i], 9 + i, 7, 0, DateTimeKind.Utc).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
            File.WriteAllBytes(Path.Combine(folder, ReplayKeeper.FileName(h)), ReplayFile.Write(h, runs[i].Body));
        }
        // With five runs the days 3, 1, 5, 2, 4 give the order runs[2], runs[4], runs[0], runs[3],
        // runs[1], so the third row is the run recorded first. Ordinal comparison is enough for
        // dates of one fixed format.
        var newestFirst = runs.OrderByDescending(r => r.Header.EndedAt, StringComparer.Ordinal).ToList();

        using var game = GameRun.Start(dir.Path, 1f / 60f, "--seed", "5");
        OpenBoard(game);
        Press(game, "ReplaysButton");
        Assert.True(game.RunUntil(() => Active(game, ReplaysScreen.ScreenName) != null, 2f), "the list never showed");
        for (int i = 0; i < newestFirst.Count; i++)
        {
            var h = newestFirst[i].Header;
            var row = Active(game, "Run" + (i + 1));
            Assert.NotNull(row);
            Assert.Equal(h.Score.ToString("N0", CultureInfo.InvariantCulture), Text(row, "Score"));
            // RoundtripKind keeps the Z as UTC, so ToLocalTime makes the one shift to the
            // machine's zone, and the expected text follows the zone the test runs in.
            string when = DateTime.Parse(h.EndedAt, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToLocalTime()
                .ToString("d MMM yyyy, HH:mm:ss", CultureInfo.InvariantCulture);
            Assert.Equal(when, Text(row, "When"));
            // Rounded to whole seconds before the split, so 83.6 s becomes 84 and reads 1:24, and
            // 59.7 s reads 1:00 rather than 0:60. Minutes are not carried into hours.
            var length = TimeSpan.FromSeconds(Math.Round(h.Seconds));
            Assert.Equal($"{(int)length.TotalMinutes}:{length.Seconds:00}", Text(row, "Length"));
        }
        // One row past the last must be missing, or the list shows more than was kept.
        Assert.Null(Active(game, "Run" + (newestFirst.Count + 1)));

        // the third row's Watch opens that run, and the file plays to its score on its seed
        var viewer = game.Runtime.Services.Get<ReplayViewer>();
        Press(game, "WatchRun3");
        // The viewer records the path it was asked to open, so the test reads that very file
        // instead of trusting the row's number.
        string asked = Assert.Single(viewer.Asked);
        Assert.True(ReplayFile.TryRead(File.ReadAllBytes(asked), out var header, out var body, out string why), why);
        var third = newestFirst[2].Header;
        Assert.Equal((third.RunId, third.Seed, third.Score), (header.RunId, header.Seed, header.Score));
        // Plays the recorded input again from the header and body read back from disk. Equal score
        // and meals show that the file still holds the whole run, not only a matching header.
        var outcome = ReplayVerifier.Resimulate(header, body);
        Assert.Equal((third.Score, third.Meals), (outcome.Score, outcome.Meals));
        // the list stays up for the next one
        Assert.NotNull(Active(game, ReplaysScreen.ScreenName));

        Press(game, "BackButton");
        Assert.True(game.RunUntil(() => Active(game, LeaderboardScreen.ScreenName) != null, 1f), "Back did not return to the leaderboard");
        Assert.Null(Active(game, ReplaysScreen.ScreenName));
        // and Esc leaves the list as Back does
        Press(game, "ReplaysButton");
        Assert.True(game.RunUntil(() => Active(game, ReplaysScreen.ScreenName) != null, 2f));
        game.PressKey(Key.Escape);
        Assert.True(game.RunUntil(() => Active(game, LeaderboardScreen.ScreenName) != null, 1f), "Esc did not return to the leaderboard");
    }

    /// <summary>
    /// False leaves the folder empty and true puts one file in it that cannot be read as a replay.
    /// Both must end in the same empty list.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_readable_run_kept_the_list_says_so_and_an_unreadable_file_is_set_aside(bool unreadable)
    {
        using var dir = new OwnedDataDir();
        File.WriteAllText(dir.File("prefs.json"), "{\"TutorialFinished\":1}");
        string folder = Directory.CreateDirectory(dir.File(ReplayKeeper.FolderName)).FullName;
        string bad = Path.Combine(folder, "20250301090700000-" + new string('a', 32) + ReplayFile.Extension);
        if (unreadable) File.WriteAllBytes(bad, "ZTRP\u0001 not a replay"u8.ToArray());

        using var game = GameRun.Start(dir.Path, 1f / 60f, "--seed", "5");
        OpenBoard(game);
        Press(game, "ReplaysButton");
        Assert.True(game.RunUntil(() => Active(game, ReplaysScreen.ScreenName) != null, 2f), "the list never showed");
        Assert.NotNull(game.FindText("No runs kept yet"));
        Assert.Null(Active(game, "Run1"));
        Assert.Null(game.FindButton("WatchRun1"));
        if (unreadable)
        {
            // The file is moved, not deleted: it leaves the folder and turns up under its own name
            // in the aside folder.
            Assert.False(File.Exists(bad));
            Assert.True(File.Exists(Path.Combine(folder, "aside", Path.GetFileName(bad))));
        }
        Press(game, "BackButton");
        Assert.True(game.RunUntil(() => Active(game, LeaderboardScreen.ScreenName) != null, 1f));
    }

    [Fact]
    public void Twenty_kept_runs_take_two_pages_and_Older_and_Newer_turn_them()
    {
        using var dir = new OwnedDataDir();
        File.WriteAllText(dir.File("prefs.json"), "{\"TutorialFinished\":1}");
        // Only the first run is used, as the source of the copies, so the ten seconds must yield
        // at least one kept run.
        var run = ReplayRuns.Record(seed: 4, seconds: 10f)[0];
        // The sum of the two limits has to be 20 for the page texts and row numbers below to hold.
        // A change to either limit changes this test too.
        var scores = KeepCopies(dir.Path, run.Header, run.Body, ReplayKeeper.Best + ReplayKeeper.Last);

        using var game = GameRun.Start(dir.Path, 1f / 60f, "--seed", "5");
        OpenBoard(game);
        Press(game, "ReplaysButton");
        Assert.True(game.RunUntil(() => Active(game, ReplaysScreen.ScreenName) != null, 2f), "the list never showed");
        Assert.Equal("Page 1 of 2", game.FindText("Page ")?.PlainText);
        Assert.False(game.FindButton("NewerButton").Interactable);
        // Row numbers run on across the pages: Run1 to Run10 are on the first, Run11 to Run20 on
        // the second, and the rows of the other page are not active.
        for (int i = 1; i <= 20; i++) Assert.Equal(i <= 10, Active(game, "Run" + i) != null);

        Press(game, "OlderButton");
        Assert.Equal("Page 2 of 2", game.FindText("Page ")?.PlainText);
        Assert.False(game.FindButton("OlderButton").Interactable);
        for (int i = 1; i <= 20; i++) Assert.Equal(i > 10, Active(game, "Run" + i) != null);
        // the oldest last, with its own score
        Assert.Equal(scores[^1].ToString("N0", CultureInfo.InvariantCulture), Text(Active(game, "Run20"), "Score"));

        Press(game, "NewerButton");
        Assert.NotNull(Active(game, "Run1"));
        Assert.Null(Active(game, "Run11"));
    }

    /// <summary>
    /// Keeps <paramref name="count"/> copies of one recorded run, each ended a day before the last, and returns their
    /// scores newest first: the list reads headers only, so a copy's score needs no re-run of its own.
    /// </summary>
    internal static List<int> KeepCopies(string dataDir, ReplayHeader header, ReplayBody body, int count)
    {
        // CreateDirectory also returns a folder that is already there, so this works on the data
        // directory of a running game.
        string folder = Directory.CreateDirectory(Path.Combine(dataDir, ReplayKeeper.FolderName)).FullName;
        var scores = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Copy 0 scores 9,999,999 with 999 meals, copy 1 scores 10 and lasts 10,799 s (2 h 59
            // min 59 s), copy 2 scores 9,999,997. A fresh RunId and an earlier day set the copies
            // apart. The body stays that of the source run, so a re-run of a copy would not reach
            // the score in its header.
            var h = new ReplayHeader
            {
                RunId = Guid.NewGuid().ToString("N"), Build = header.Build, Seed = header.Seed, Autoplay = i % 3 == 0,
                // the widest a score gets in play, and short ones
                Score = i % 2 == 0 ? 9_999_999 - i : 10 * i, Meals = i % 2 == 0 ? 999 : i,
                Frames = header.Frames, Seconds = i == 1 ? 3600 * 2 + 59 * 60 + 59 : header.Seconds,
                EndedAt = new DateTime(2025, 6, 30, 23, 59, 0, DateTimeKind.Utc).AddDays(-i).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            };
            File.WriteAllBytes(Path.Combine(folder, ReplayKeeper.FileName(h)), ReplayFile.Write(h, body));
            scores.Add(h.Score);
        }
        return scores;
    }

    /// <summary>Signs in on the menu's card and opens the leaderboard.</summary>
    internal static void OpenBoard(HeadlessHost game)
    {
        // Needs a data directory whose prefs.json marks the tutorial finished. Signing in comes
        // first because the leaderboard opens only for a signed-in player.
        Assert.True(game.RunUntil(() => game.ActiveScene == "MainMenu", 3f), "the main menu never loaded");
        Press(game, "SignInButton");
        Press(game, "LeaderboardButton");
        Assert.True(game.RunUntil(() => Active(game, LeaderboardScreen.ScreenName) != null, 2f), "the leaderboard never showed");
    }

    /// <summary>
    /// Waits up to 3 s for the button to exist and take touches, then clicks and steps three frames
    /// so that the click takes effect before the caller looks. A missing button counts as not ready
    /// yet.
    /// </summary>
    private static void Press(HeadlessHost game, string button)
    {
        Assert.True(game.RunUntil(() => game.FindButton(button)?.IsInteractableInHierarchy == true, 3f), $"{button} never took touches");
        Assert.True(game.Click(button));
        game.Step(3);
    }

    /// <summary>
    /// Gives the text of the first label with that name below the row, or null if there is none.
    /// The row itself must not be null.
    /// </summary>
    private static string Text(ZT.Platform.Objects.SceneObject row, string name)
    {
        var labels = new List<TextLabel>();
        row.GetComponentsInChildren(labels);
        return labels.FirstOrDefault(l => l.Object.Name == name)?.PlainText;
    }

    /// <summary>
    /// Null when no object has the name or when those that do are inactive, so one call serves both
    /// the shown and the hidden checks.
    /// </summary>
    private static ZT.Platform.Objects.SceneObject Active(HeadlessHost game, string name) =>
        game.Runtime.Objects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);
}
