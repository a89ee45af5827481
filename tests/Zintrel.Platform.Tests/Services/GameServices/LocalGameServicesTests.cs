/*
 * Runs the game services kept on the local machine (sign-in, leaderboard, achievements) through
 * simulated frames, and checks the answers callers hear as well as the text and objects on screen.
 * A test builds a ServicesWorld, on a folder of its own when data must be there beforehand or
 * outlive the world, then calls bed.Services and acts as the player with clicks and keys. Answers
 * come through callbacks, so they are collected in a list or fetched one at a time with
 * bed.Answer. What was stored is checked by opening ServicesDatabase on the same file. With a
 * storage thread, work ends off the frame, so a test has to let it finish before looking.
 */
using Microsoft.Data.Sqlite;
using System.Numerics;
using ZT.Platform.Input;
using ZT.Platform.Services;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Tests.Storage;
using ZT.Platform.UI;

namespace ZT.Platform.Tests.Services.GameServices;

public class LocalGameServicesTests
{
    /// <summary>
    /// The services know achievements by the ids in this config; an id from elsewhere is refused,
    /// as the last row of AchievementCases shows.
    /// </summary>
    private static readonly DeploymentConfig Ids = DeploymentConfig.Placeholder;

    /// <summary>
    /// Writes the user's profile before a world exists, so that the services find it when they
    /// start. It has to be stored under ServicesWorld.User, or the world would meet a new player
    /// instead. The connection is closed on return, before the world opens the same file.
    /// </summary>
    private static void StoreProfile(string dir, bool signedIn, bool declined)
    {
        using var db = ServicesDatabase.Open(Path.Combine(dir, ServicesDatabase.FileName));
        // GetOrCreatePlayer gives null when the database could not be opened; Value then throws,
        // so a broken setup fails here and not in a later assert.
        var p = db.GetOrCreatePlayer(ServicesWorld.User).Value;
        db.SetSignIn(p.Id, signedIn, declined);
    }

    /// <summary>
    /// The rows pair what is stored with how insistent the caller is. A declined profile shows the
    /// difference: CanPromptOnce answers UiSignInRequired without a card, while CanPromptAlways
    /// asks again and can end in Success. A signed-in profile needs no card even with NoPrompt.
    /// </summary>
    [Theory]
    // stored profile, prompt, answer given on the card (null: no card expected), result, signed in after
    [InlineData("new", SignInPrompt.CanPromptOnce, "SignInButton", SignInStatus.Success, true)]
    [InlineData("new", SignInPrompt.CanPromptOnce, "NotNowButton", SignInStatus.Canceled, false)]
    [InlineData("new", SignInPrompt.CanPromptAlways, "NotNowButton", SignInStatus.Canceled, false)]
    [InlineData("new", SignInPrompt.NoPrompt, null, SignInStatus.UiSignInRequired, false)]
    [InlineData("declined", SignInPrompt.CanPromptOnce, null, SignInStatus.UiSignInRequired, false)]
    [InlineData("declined", SignInPrompt.CanPromptAlways, "SignInButton", SignInStatus.Success, true)]
    [InlineData("signed in", SignInPrompt.NoPrompt, null, SignInStatus.Success, true)]
    [InlineData("signed in", SignInPrompt.CanPromptOnce, null, SignInStatus.Success, true)]
    public void Sign_in_asks_only_when_the_prompt_mode_and_the_stored_profile_allow(
        string stored, SignInPrompt prompt, string answer, SignInStatus expected, bool signedIn)
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        // For "new" the folder stays empty and the world has to make the profile itself. Anything
        // else must be stored before the next line opens the database.
        if (stored != "new") StoreProfile(dir, signedIn: stored == "signed in", declined: stored == "declined");
        using var bed = new ServicesWorld(dir);

        var results = new List<SignInStatus>();
        bed.Services.Authenticate(prompt, results.Add);
        bed.Frame();
        // The card needs a frame to appear, hence the Frame call before this. In rows without an
        // answer this line proves that nobody was asked.
        Assert.Equal(answer != null, bed.Services.IsPrompting);
        if (answer != null) bed.Click(answer);

        // Comparing with a list of one also proves that the callback was heard once: a missing or
        // a repeated answer fails here.
        Assert.Equal(new[] { expected }, results);
        Assert.Equal(signedIn, bed.Services.IsSignedIn);
        Assert.Equal(signedIn, bed.Services.LocalPlayer.IsAuthenticated);
        // The card must be gone after either answer, since one left behind would still take
        // clicks.
        Assert.Null(bed.FindButton("SignInButton"));
    }

    /// <summary>
    /// Three worlds on one folder stand for three starts of the game. Each is disposed before the
    /// next begins, so only the database can carry the choice over: signed in at the first, found
    /// again and signed out at the second, left alone at the third.
    /// </summary>
    [Fact]
    public void The_profile_is_named_after_the_user_and_a_sign_in_or_out_is_remembered_at_the_next_start()
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        using (var first = new ServicesWorld(dir))
        {
            // The name is known before anyone has signed in, so the card can ask for the user by
            // name.
            Assert.Equal(ServicesWorld.User, first.Services.LocalPlayer.UserName);
            Assert.Equal(SignInStatus.Success, first.SignIn(SignInPrompt.CanPromptOnce));
        }
        using (var second = new ServicesWorld(dir))
        {
            // NoPrompt cannot show a card, so Success here can come only from the stored profile.
            Assert.Equal(SignInStatus.Success, second.Answer<SignInStatus>(cb => second.Services.Authenticate(SignInPrompt.NoPrompt, cb)));
            second.Services.SignOut();
            Assert.False(second.Services.IsSignedIn);
        }
        using (var third = new ServicesWorld(dir))
        {
            // signed out by choice: the start-up prompt stays away
            Assert.Equal(SignInStatus.UiSignInRequired, third.Answer<SignInStatus>(cb => third.Services.Authenticate(SignInPrompt.CanPromptOnce, cb)));
            Assert.False(third.Services.IsSignedIn);
        }
        Assert.False(string.IsNullOrWhiteSpace(LocalGameServices.DefaultUserName()));
    }

    /// <summary>Where the OS user's name shows: the sign-in card's question, the leaderboard's heading and its row.</summary>
    private static (string Question, string Player, string Row, string Stored) NameAsShown(string user)
    {
        // The folder is declared outside the try so that it is deleted last: the world closes
        // first, then the finally block empties the connection pools, then the folder goes.
        using var folder = new TempFolder();
        try
        {
            using var bed = new ServicesWorld(folder.Path, user: user);
            bed.Services.Authenticate(SignInPrompt.CanPromptOnce, _ => { });
            bed.Frame();
            string question = Assert.Single(bed.TextsUnder("Question"));
            // Signing in has to come before the score and the screen, because both are refused
            // while signed out and there would be no row to read.
            bed.Click("SignInButton");
            bed.Services.ReportScore(500, Ids.LeaderboardId, null);
            bed.Services.ShowLeaderboardUI();
            bed.Frame();
            // The second text of the row, index 1, is the player's name. The tuple is filled in
            // before the world is disposed, while its objects can still be searched.
            return (question, Assert.Single(bed.TextsUnder("Player")), bed.TextsUnder("Row1")[1], bed.Services.LocalPlayer.UserName);
        }
        finally
        {
            // A pooled connection can keep its file open after it was disposed, and Windows will
            // not delete an open file, so the pools are emptied before the folder is removed.
            SqliteConnection.ClearAllPools();
        }
    }

    [Fact]
    public void Tags_in_the_user_s_name_are_shown_as_written_not_read_as_styling()
    {
        // Both tags are well formed and closed, so a text that read them as styling would swallow
        // them and the comparisons below would fail.
        const string tagged = "<b>e</b><color=#ff0000>v</color>";
        var shown = NameAsShown(tagged);

        Assert.Equal($"Sign in as {tagged}?", shown.Question);
        Assert.Equal("Signed in as " + tagged, shown.Player);
        Assert.Equal(tagged, shown.Row);
    }

    [Fact]
    public void The_user_s_name_reaches_the_card_and_the_leaderboard_short_and_without_control_characters()
    {
        // One name tries both rules. It holds an escape character and a line break, which could
        // colour or split a line of text, and at 325 characters it is far too long to show whole.
        string odd = "eve\u001b[31m\n[runtime] forged" + new string('e', 300);
        var shown = NameAsShown(odd);

        Assert.StartsWith("Sign in as eve\\u001B[31m\\n[runtime]", shown.Question);
        // as much of a name as an OS account name can hold
        Assert.All(new[] { shown.Question, shown.Player, shown.Row }, text =>
        {
            // The limit is for the whole text, not the name alone. Beside the 13 characters of
            // "Signed in as " at most 47 are left for the name, its dots included.
            Assert.InRange(text.Length, 1, 60);
            Assert.DoesNotContain(text, char.IsControl);
            Assert.Contains("...", text);
        });
        // the profile is still the user's own, under their whole name
        Assert.Equal(odd, shown.Stored);
    }

    /// <summary>
    /// The refusal goes to the second caller alone. The first callback stays silent meanwhile and
    /// still gets its own Success when the card is answered, so a repeated call cannot take over or
    /// cancel the waiting one.
    /// </summary>
    [Fact]
    public void A_second_sign_in_while_the_card_waits_is_told_one_is_in_progress()
    {
        using var bed = new ServicesWorld();
        var first = new List<SignInStatus>();
        bed.Services.Authenticate(SignInPrompt.CanPromptOnce, first.Add);
        Assert.Equal(SignInStatus.AlreadyInProgress, bed.Answer<SignInStatus>(cb => bed.Services.Authenticate(SignInPrompt.CanPromptAlways, cb)));
        Assert.Empty(first);
        bed.Click("SignInButton");
        Assert.Equal(new[] { SignInStatus.Success }, first);
    }

    [Fact]
    public void The_sign_in_card_leaves_the_game_under_it_playable_and_its_escape_key()
    {
        using var bed = new ServicesWorld();
        var game = bed.Bed.Canvas(0, "Game");
        var play = bed.Bed.Button(game, "Play", new Vector2(760, 490), new Vector2(400, 100));
        var pause = bed.Bed.Button(game, "Pause", new Vector2(40, 940), new Vector2(200, 100));
        // Escape presses the button marked as the back action, so the clicks counted for Pause
        // tell whether the card let the key through.
        pause.IsBackAction = true;
        bed.Services.Authenticate(SignInPrompt.CanPromptOnce, _ => { });
        bed.Frame();

        bed.Click("Play");
        bed.Key(Key.Escape);

        Assert.Equal(1, bed.Bed.Clicks[play]);
        Assert.Equal(1, bed.Bed.Clicks[pause]);
        // Neither the click nor the key counts as an answer, so the card still waits. A service
        // screen behaves the other way: it covers the game and closes on Escape.
        Assert.True(bed.Services.IsPrompting);
    }

    [Fact]
    public void A_score_reaches_the_leaderboard_only_while_signed_in_and_keeps_all_64_bits()
    {
        using var bed = new ServicesWorld();
        Assert.False(bed.Answer<bool>(cb => bed.Services.ReportScore(500, Ids.LeaderboardId, cb)));
        bed.SignIn();
        // The score is above the 32-bit limit of 2,147,483,647. Cut to 32 bits anywhere on its way
        // to the file, it would come back as 705,032,827.
        Assert.True(bed.Answer<bool>(cb => bed.Services.ReportScore(5_000_000_123L, Ids.LeaderboardId, cb)));

        using var db = ServicesDatabase.Open(bed.DbPath);
        // Finding a single entry also proves that the 500 reported while signed out was dropped
        // and not kept for the sign-in.
        var entry = Assert.Single(db.TopScores(Ids.LeaderboardId, 10));
        Assert.Equal((ServicesWorld.User, 5_000_000_123L), (entry.PlayerName, entry.Score));
    }

    [Fact]
    public void With_a_storage_thread_frames_go_on_while_the_disk_waits_and_writes_answer_in_order_once_stored()
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        var heard = new List<string>();
        using (var bed = new ServicesWorld(dir, storageThread: true))
        {
            // The sign-in has to be over before the lock is taken, because it writes to the
            // profile and would wait like the rest.
            bed.SignIn();
            // another program holds the database's write lock: every write has to wait for it
            using var holder = new SqliteConnection("Data Source=" + bed.DbPath);
            holder.Open();
            using (var begin = holder.CreateCommand()) { begin.CommandText = "BEGIN EXCLUSIVE"; begin.ExecuteNonQuery(); }

            bed.Services.ReportScore(42, Ids.LeaderboardId, ok => heard.Add("score " + ok));
            for (int i = 0; i < 3; i++)
                bed.Services.IncrementAchievement(Ids.FoodFirstAchievementId, 1, ok => heard.Add("step " + ok));
            bed.Services.LoadAchievements(r => heard.Add("loaded " + r.First(a => a.Id == Ids.FoodFirstAchievementId).CurrentSteps));
            // That these frames return at all shows that the frame thread does not wait for the
            // lock. The read is silent too, as it stands in line behind the writes.
            for (int i = 0; i < 5; i++) bed.Frame();
            Assert.Empty(heard);

            using (var commit = holder.CreateCommand()) { commit.CommandText = "COMMIT"; commit.ExecuteNonQuery(); }
            bed.Services.FinishWrites(); // the writes go through now; their answers come at the end of the next frame
            Assert.Empty(heard);
            bed.Run(2f);
            // the writes answer in order once stored; the read, behind them, sees all three steps
            Assert.Equal(new[] { "score True", "step True", "step True", "step True" }, heard.Where(h => !h.StartsWith("loaded")));
            // The read is looked for apart from the writes, which leaves its place among their
            // answers open; only what it saw is fixed.
            Assert.Equal("loaded 3", Assert.Single(heard, h => h.StartsWith("loaded")));

            // posted just before the game closes: stored all the same
            bed.Services.ReportScore(7, Ids.LeaderboardId, null);
        }
        using var db = ServicesDatabase.Open(Path.Combine(dir, ServicesDatabase.FileName));
        // Nobody waited for the 7, so finding it means that disposing the world stored what was
        // still queued. TopScores lists the best first, which puts 42 before 7.
        Assert.Equal(new long[] { 42, 7 }, db.TopScores(Ids.LeaderboardId, 10).Select(e => e.Score));
    }

    /// <summary>
    /// Steps stop at the achievement's goal: 30 steps on the first food achievement end at
    /// FoodFirstSteps and complete it. Unlocking fills the steps up to that goal, or leaves 0 where
    /// steps are not counted. An achievement without steps refuses an increment and stays as it
    /// was, and an unknown id is refused as well.
    /// </summary>
    public static TheoryData<string, string, int, bool, int, bool> AchievementCases => new()
    {
        // operation, achievement, steps, accepted, steps after, completed after
        { "increment", Ids.FoodFirstAchievementId, 1, true, 1, false },
        { "increment", Ids.FoodFirstAchievementId, 30, true, AchievementCatalog.FoodFirstSteps, true },
        { "increment", Ids.FoodSecondAchievementId, 3, true, 3, false },
        { "increment", Ids.SurvivorBeginnerAchievementId, 1, false, 0, false },
        { "unlock", Ids.FoodFirstAchievementId, 0, true, AchievementCatalog.FoodFirstSteps, true },
        { "unlock", Ids.SurvivorNinjaAchievementId, 0, true, 0, true },
        { "unlock", "CgkInotInTheGame00", 0, false, 0, false },
    };

    [Theory]
    [MemberData(nameof(AchievementCases))]
    public void Achievements_move_as_the_console_defines_them(string op, string id, int steps, bool accepted, int stepsAfter, bool completed)
    {
        using var bed = new ServicesWorld();
        bed.SignIn();
        bool ok = op == "increment"
            ? bed.Answer<bool>(cb => bed.Services.IncrementAchievement(id, steps, cb))
            : bed.Answer<bool>(cb => bed.Services.UnlockAchievement(id, cb));
        Assert.Equal(accepted, ok);
        var record = bed.Services.Records().FirstOrDefault(r => r.Id == id);
        // An id the game does not know has no record, so the refusal checked above is all there is
        // to test.
        if (record == null) return;
        Assert.Equal((stepsAfter, completed), (record.CurrentSteps, record.Completed));
        // Upper tiers start hidden, so completing one has to reveal it as well, even if nobody
        // called RevealAchievement.
        if (completed) Assert.False(record.Hidden);
    }

    [Fact]
    public void Signed_out_the_achievements_load_empty_and_nothing_is_reported()
    {
        using var bed = new ServicesWorld();
        // Signed out, the load still answers, with an empty array, so a caller that waits for its
        // callback is not left hanging.
        Assert.Empty(bed.Answer<AchievementRecord[]>(cb => bed.Services.LoadAchievements(cb)));
        Assert.False(bed.Answer<bool>(cb => bed.Services.IncrementAchievement(Ids.FoodFirstAchievementId, 1, cb)));
        bed.SignIn();
        var records = bed.Answer<AchievementRecord[]>(cb => bed.Services.LoadAchievements(cb));
        Assert.Equal(6, records.Length);
        // Zero everywhere also proves that the step refused before the sign-in was not saved up
        // and added afterwards.
        Assert.All(records, r => Assert.Equal(0, r.CurrentSteps));
        // the upper tier of each chain starts hidden
        Assert.Equal(new[] { false, true, true, false, true, true }, records.Select(r => r.Hidden));
    }

    [Fact]
    public void Unusable_storage_makes_every_service_report_failure()
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        // A folder under the database's name makes it impossible to open or create the file,
        // whatever rights the tests run with.
        Directory.CreateDirectory(Path.Combine(dir, ServicesDatabase.FileName));
        using var bed = new ServicesWorld(dir);

        Assert.False(bed.Services.IsAvailable);
        // Even the most insistent prompt mode shows no card here: a sign-in that could not be kept
        // is answered with InternalError at once.
        Assert.Equal(SignInStatus.InternalError, bed.Answer<SignInStatus>(cb => bed.Services.Authenticate(SignInPrompt.CanPromptAlways, cb)));
        Assert.False(bed.Answer<bool>(cb => bed.Services.ReportScore(10, Ids.LeaderboardId, cb)));
        bed.Services.ShowLeaderboardUI();
        Assert.Null(bed.Services.ScreenShowing);
    }

    // with a storage thread the screen is read only after the 25 writes queued before it
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_leaderboard_lists_the_top_ten_the_best_and_a_bar_for_each_of_the_last_twenty_runs(bool storageThread)
    {
        using var bed = new ServicesWorld(storageThread: storageThread);
        bed.SignIn();
        // 25 runs: 10, 20, ... 250, with run 22 the best
        for (int run = 1; run <= 25; run++)
            bed.Services.ReportScore(run == 22 ? 500 : run * 10, Ids.LeaderboardId, null);
        bed.Services.ShowLeaderboardUI();
        // the screen opens when the storage thread's read answers, at the end of a frame
        bed.Settle();

        Assert.Equal(LeaderboardScreenName, bed.Services.ScreenShowing);
        Assert.Contains("500", bed.TextsUnder("Row1"));
        Assert.Contains("250", bed.TextsUnder("Row2"));
        // Best first, the scores are 500, 250, 240, 230, 210, 200, 190, 180, 170 and 160. The 220
        // is missing because run 22 made 500, which is why the tenth row shows 160.
        Assert.Contains("160", bed.TextsUnder("Row10"));
        Assert.DoesNotContain(bed.Bed.Runtime.Objects, o => o.Name == "Row11");
        Assert.Contains("500", bed.TextsUnder("Best"));

        // Looks for one bar more than there should be; a name that is not found gives null, so the
        // last entry proves that the chart stops at twenty.
        var bars = Enumerable.Range(1, 21).Select(i => bed.Bed.Runtime.Objects.FirstOrDefault(o => o.Name == "Bar" + i)).ToList();
        Assert.All(bars.Take(20), Assert.NotNull);
        Assert.Null(bars[20]);
        // bar 1 is run 6 (60), bar 17 is run 22 (the best), bar 20 is run 25 (250)
        float Height(int bar) => bars[bar - 1].GetComponent<UIRect>().SizeDelta.Y;
        // Only ratios are compared, so the chart may have any height. They hold only if bars grow
        // in proportion from zero: 250 / 60 is about 4.17, and 500 / 250 is 2.
        Assert.Equal(250f / 60f, Height(20) / Height(1), 2);
        Assert.Equal(2f, Height(17) / Height(20), 2);
        // The list counts from 0, so index 16 is bar 17, the best run, and index 19 is bar 20, the
        // newest one.
        Assert.Equal(UIStyle.Plain.Accent, bars[16].GetComponent<Image>().Color);
        Assert.NotEqual(UIStyle.Plain.Accent, bars[19].GetComponent<Image>().Color);
    }

    private const string LeaderboardScreenName = LeaderboardScreen.ScreenName;

    [Theory]
    [InlineData("CloseButton")]
    [InlineData("Escape")]
    public void A_service_screen_covers_the_game_until_its_close_button_or_escape(string how)
    {
        using var bed = new ServicesWorld();
        var game = bed.Bed.Canvas(0, "Game");
        var play = bed.Bed.Button(game, "Play", new Vector2(60, 60), new Vector2(300, 100));
        bed.SignIn();
        bed.Services.ShowAchievementsUI();
        bed.Frame();
        Assert.Equal(AchievementsScreen.ScreenName, bed.Services.ScreenShowing);

        bed.Click("Play");
        // The click landed on the screen in front. The same click counts once the screen is
        // closed, which proves that the button worked all along and was only covered.
        Assert.Equal(0, bed.Bed.Clicks[play]);

        if (how == "Escape") bed.Key(Key.Escape);
        else bed.Click(how);
        Assert.Null(bed.Services.ScreenShowing);
        bed.Click("Play");
        Assert.Equal(1, bed.Bed.Clicks[play]);
    }

    [Fact]
    public void The_achievements_screen_shows_progress_and_keeps_hidden_ones_secret()
    {
        using var bed = new ServicesWorld();
        bed.SignIn();
        // The three calls give each kind of row: progress without completion, a finished
        // achievement, and one that is revealed but has no steps yet. Passing null means that no
        // answer is wanted.
        bed.Services.IncrementAchievement(Ids.FoodFirstAchievementId, 3, null);
        bed.Services.UnlockAchievement(Ids.SurvivorBeginnerAchievementId, null);
        bed.Services.RevealAchievement(Ids.FoodSecondAchievementId, null);
        bed.Services.ShowAchievementsUI();
        bed.Frame();

        // Only the unlocked one counts; three steps towards a goal do not.
        Assert.Contains("1 of 6 unlocked", bed.TextsUnder("Card"));
        Assert.Contains($"3 / {AchievementCatalog.FoodFirstSteps}", bed.TextsUnder("Achievement1"));
        Assert.Contains($"0 / {AchievementCatalog.FoodSecondSteps}", bed.TextsUnder("Achievement2"));
        Assert.Contains(AchievementsScreen.HiddenName, bed.TextsUnder("Achievement3"));
        // The real name must not be anywhere in the row, not even beside the text that stands for
        // a hidden one.
        Assert.DoesNotContain("Planet Eater", bed.TextsUnder("Achievement3"));
        Assert.Contains("Unlocked", bed.TextsUnder("Achievement4"));
        Assert.Contains(AchievementsScreen.HiddenName, bed.TextsUnder("Achievement6"));
    }

    [Fact]
    public void Screens_are_refused_while_signed_out()
    {
        using var bed = new ServicesWorld();
        bed.Services.ShowLeaderboardUI();
        bed.Services.ShowAchievementsUI();
        // A screen may open as late as the end of a frame, so one is run before looking.
        bed.Frame();
        Assert.Null(bed.Services.ScreenShowing);
    }
}
