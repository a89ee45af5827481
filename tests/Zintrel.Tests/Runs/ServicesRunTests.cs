/*
 * Runs the headless game on a data directory on disk and checks what its game services and its
 * star dialog do across a restart, with a damaged database file and with storage that cannot work.
 * The services tests lay out the directory first, because prefs.json and anything standing in for
 * the database must be there before GameRun.Start opens it. They then drive the game by waiting on
 * a condition, clicking buttons by name and stepping frames. The star dialog test starts from a
 * GameplayRun instead and plays to a game over to get back to the menu.
 */
using System.Text;
using ZT.Common;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Services.Review;
using ZT.UI;

namespace ZT.Tests.Runs;

public class ServicesRunTests
{
    /// <summary>
    /// Relative to the data directory. Tests put garbage or a directory at this path, and also use
    /// the name as the prefix of the set-aside copy.
    /// </summary>
    private const string DbFile = "services.db";

    /// <summary>
    /// The caller owns the directory and must dispose it. With TutorialFinished set to 1 the menu
    /// opens without the tutorials, which would hide the panel whose buttons the tests click.
    /// </summary>
    private static OwnedDataDir ReturningPlayerDir()
    {
        var dir = new OwnedDataDir();
        File.WriteAllText(dir.File("prefs.json"), "{\"TutorialFinished\":1}");
        return dir;
    }

    private static bool SignedIn(ZT.Platform.Hosting.HeadlessHost game) => game.Runtime.Services.Get<IGameServices>().IsSignedIn;

    [Fact]
    public void A_score_posted_just_before_the_game_closes_is_on_the_leaderboard_at_the_next_start()
    {
        using var owned = ReturningPlayerDir();
        string dir = owned.Path;
        // The inner scope disposes the first host before the second starts on the same directory,
        // so whatever the second shows about the score came from disk. The directory itself
        // outlives both.
        using (var game = GameRun.Start(dir))
        {
            Assert.True(game.RunUntil(() => game.ActiveScene == "MainMenu", 3f));
            Assert.True(game.Click("SignInButton"));
            Assert.True(game.RunUntil(() => SignedIn(game), 1f));
            game.RunSeconds(0.2f);
            game.Find<PlayGamesManager>().PostScoreToLeaderboard(4321);
            // no further frame: the host goes away right after the post
        }
        using (var again = GameRun.Start(dir))
        {
            Assert.True(again.RunUntil(() => again.ActiveScene == "MainMenu", 3f));
            Assert.True(SignedIn(again)); // a returning player is signed in without a prompt
            Assert.Null(again.FindButton("SignInButton"));
            again.Find<PlayGamesManager>().ShowLeaderboardUI();
            again.Step(2);
            // The score 4321 is drawn with a thousands separator, so the search is for the
            // formatted text.
            Assert.NotNull(again.FindText("4,321"));

            // the sign-in of the first start revealed the upper tiers
            again.Find<PlayGamesManager>().ShowAchievementsUI();
            again.Step(2);
            Assert.NotNull(again.FindText("Hungry Snake"));
            Assert.NotNull(again.FindText("Ultimate Survivor: Ninja"));
        }
    }

    [Fact]
    public void A_garbage_services_file_is_kept_aside_and_the_game_plays_on_with_a_fresh_one()
    {
        using var owned = ReturningPlayerDir();
        string dir = owned.Path;
        // 22 bytes of plain text and 5000 of padding, with no SQLite header at the front.
        byte[] garbage = Encoding.UTF8.GetBytes("definitely not SQLite " + new string('x', 5000));
        File.WriteAllBytes(Path.Combine(dir, DbFile), garbage);

        using var game = GameRun.Start(dir);
        Assert.True(game.RunUntil(() => game.ActiveScene == "MainMenu", 3f));
        game.RunSeconds(1f); // the menu takes touches once it has slid in
        Assert.True(game.Click("Play"));
        Assert.True(game.RunUntil(() => game.ActiveScene == "Gameplay", 3f));

        // Assert.Single fails on no match and on two, so exactly one copy was set aside. SQLite's
        // -wal and -shm companions would match the wildcard too and are filtered out.
        string aside = Assert.Single(Directory.GetFiles(dir, DbFile + ".corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.True(game.Runtime.Services.Get<IGameServices>().IsAvailable);
        Assert.NotNull(game.FindButton("SignInButton")); // the fresh profile is asked to sign in
    }

    [Fact]
    public void Services_that_cannot_store_anything_report_failure_and_the_game_plays_on()
    {
        using var owned = ReturningPlayerDir();
        string dir = owned.Path;
        // A directory under the database's name cannot be opened as a file, which makes storage
        // fail without relying on permissions.
        Directory.CreateDirectory(Path.Combine(dir, DbFile));

        using var game = GameRun.Start(dir);
        Assert.True(game.RunUntil(() => game.ActiveScene == "MainMenu", 3f));
        game.RunSeconds(1f); // the menu takes touches once it has slid in
        Assert.False(game.Runtime.Services.Get<IGameServices>().IsAvailable);
        Assert.Contains("Something went wrong when signing in to Google Play Games. Try again after sometime.", game.Toasts);
        Assert.True(game.Click("Play"));
        Assert.True(game.RunUntil(() => game.ActiveScene == "Gameplay", 3f));
    }

    [Fact]
    public void Back_in_the_menu_after_a_game_over_the_star_dialog_asks_once_and_keeps_the_rating()
    {
        using var run = new GameplayRun();
        run.StartMoving(new System.Numerics.Vector2(0, 1));
        run.AimAtTree();
        Assert.True(run.Game.RunUntil(() => run.GameOvers == 1, 2f), "the tree did not end the run");
        var gameOver = run.Game.Find<GameOverUIPanel>();
        // An open panel may not take input yet, so the wait also covers its canvas group before
        // the click.
        Assert.True(run.Game.RunUntil(() => gameOver.IsOpen() && gameOver._panelCanvasGroup.Interactable, 2f));
        Assert.True(run.Game.Click("MenuButton"));
        Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == "MainMenu", 3f));

        var review = (LocalReviewService)run.Game.Runtime.Services.Get<IReviewService>();
        Assert.True(run.Game.RunUntil(() => review.IsShowing, 2f), "the review dialog did not open");
        // Already true while the dialog is showing, before any star has been chosen.
        Assert.True(run.Game.Find<PlayStoreReviewManager>().ReviewAsked());
        Assert.True(run.Game.Click("Star4"));
        run.Game.Step(3);
        Assert.False(review.IsShowing);
        Assert.Equal(4, review.LastRating);
        // A button that is not there gives null, which compares unequal to true and so counts as
        // not ready yet.
        Assert.True(run.Game.RunUntil(() => run.Game.FindButton("PlayButton")?.IsInteractableInHierarchy == true, 2f));
    }
}
