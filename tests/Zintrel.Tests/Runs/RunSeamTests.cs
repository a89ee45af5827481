/*
 * Leaves a run halfway and checks that its timers and tweens do not act on the next run or on the
 * menu. A test plays through GameplayRun until an effect is running, pauses with PauseWithEsc, and
 * goes out by a button of the pause panel with Leave. After the menu PlayFromMenu loads a new run,
 * and StartAgain sets it moving. Both runs share one host and one event hub, so a leftover of the
 * first run would show up in the second. The last test starts its own game, because it has to
 * pause within the first frames of a run.
 */
using System.Numerics;
using ZT.Common;
using ZT.Platform.Input;
using ZT.Platform.Services.GameServices;
using ZT.UI;
using ZT.UI.Common;

namespace ZT.Tests.Runs;

/// <summary>What one run starts ends with it: its timers, delayed calls and fades never reach the next run or the menu.</summary>
public class RunSeamTests
{
    /// <summary>
    /// Returns once ResumeButton takes touches, so the caller can click a button of the panel
    /// straight away.
    /// </summary>
    private static void PauseWithEsc(GameplayRun run)
    {
        run.Game.PressKey(Key.Escape);
        Assert.True(run.Game.RunUntil(() => run.Game.FindButton("ResumeButton")?.IsInteractableInHierarchy == true, 2f), "Esc did not open the pause panel");
    }

    /// <summary>
    /// The scene's name alone proves nothing on a restart, where it is Gameplay before and after.
    /// The old head is therefore taken before the click, and the wait ends only when it has been
    /// destroyed as well.
    /// </summary>
    private static void Leave(GameplayRun run, string button, string scene)
    {
        var old = run.Head;
        Assert.True(run.Game.Click(button));
        Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == scene && old.IsDestroyed, 5f), $"{button} did not load {scene}");
    }

    private static void PlayFromMenu(GameplayRun run)
    {
        Assert.True(run.Game.RunUntil(() => run.Game.FindButton("PlayButton")?.IsInteractableInHierarchy == true, 3f));
        run.Game.RunSeconds(0.3f);
        Assert.True(run.Game.Click("Play"));
        Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == "Gameplay", 5f));
        run.Game.RunSeconds(0.5f);
    }

    /// <summary>A tap that starts the run, unless something already did.</summary>
    private static void StartAgain(GameplayRun run, int starts)
    {
        run.Game.Tap(run.ScreenCentre);
        run.Game.Step(3);
        // The count runs on over the runs of one GameplayRun, so a caller passes 2 in its second
        // run and 3 in its third.
        Assert.True(run.GameStarts >= starts, $"{run.GameStarts} starts");
    }

    /// <summary>Ten meals in a row: the tenth makes the snake invisible.</summary>
    private static void EatTen(GameplayRun run)
    {
        run.Track();
        run.Game.Step(2);
        for (int i = 0; i < 10; i++) run.FeedAhead();
    }

    /// <summary>
    /// The two ways out of a paused run: Restart loads Gameplay again directly, MainMenu goes
    /// through the menu and PlayFromMenu.
    /// </summary>
    public enum Exit { Restart, MainMenu }

    [Theory]
    [InlineData(Exit.Restart)]
    [InlineData(Exit.MainMenu)]
    public void Invisibility_left_paused_does_not_cut_the_next_run_s_invisibility_short(Exit exit)
    {
        using var run = new GameplayRun();
        if (run.Game.Click("NotNowButton")) run.Game.Step(3);
        bool invisible = false;
        double invisibleSince = -1, visibleAgainAt = -1;
        // Subscribed once and relied on in both runs. A new start of the effect clears
        // visibleAgainAt, so the two times belong to the latest invisibility.
        EventManager.GetInstance().onInvisiblePowerUp += on =>
        {
            invisible = on;
            if (on) { invisibleSince = run.Game.Time; visibleAgainAt = -1; }
            else visibleAgainAt = run.Game.Time;
        };
        run.HideHazards();
        run.StartMoving(new Vector2(0, 1));
        EatTen(run);
        Assert.True(invisible);
        // Three of the ten seconds are used up, so a timer left over from this run would have
        // about seven to go and would cut the next invisibility short.
        run.Game.RunSeconds(3f);
        PauseWithEsc(run);
        if (exit == Exit.Restart) Leave(run, "RestartButton", "Gameplay");
        else { Leave(run, "MenuButton", "MainMenu"); PlayFromMenu(run); }
        run.Game.RunSeconds(0.3f);

        // the next run: invisible again, paused and resumed at once
        run.HideHazards();
        // Cleared by hand so that the second check can pass only on a new event, not on the value
        // left by the first run.
        invisible = false;
        StartAgain(run, 2);
        run.Swipe(new Vector2(0, 1));
        EatTen(run);
        Assert.True(invisible);
        run.Game.RunSeconds(1f);
        double pausedAt = -1, paused = 0;
        EventManager.GetInstance().onPause += () => pausedAt = run.Game.Time;
        EventManager.GetInstance().onResume += () => paused = run.Game.Time - pausedAt;
        PauseWithEsc(run);
        Assert.True(run.Game.Click("ResumeButton"));
        Assert.True(run.Game.RunUntil(() => !run.Game.Find<GameplayPauseUIPanel>().IsOpen(), 2f));
        // The pause has to be long enough to matter. Had the effect run on through a pause of 0.3
        // s, the sum below would give 9.7 and fall out of its range.
        Assert.True(paused > 0.3);

        // About nine seconds are left after the resume, so 14 leaves room without hiding an effect
        // that never ends.
        Assert.True(run.Game.RunUntil(() => !invisible, 14f), "the invisibility never ended");
        // ten seconds of the run's own time, net of the pause
        Assert.InRange(visibleAgainAt - invisibleSince - paused, 9.9, 10.1);
    }

    [Theory]
    [InlineData(Exit.Restart)]
    [InlineData(Exit.MainMenu)]
    public void Trees_end_the_next_run_after_one_left_while_invisible(Exit exit)
    {
        using var run = new GameplayRun();
        if (run.Game.Click("NotNowButton")) run.Game.Step(3);
        bool invisible = false;
        EventManager.GetInstance().onInvisiblePowerUp += on => invisible = on;
        run.HideHazards();
        run.StartMoving(new Vector2(0, 1));
        EatTen(run);
        Assert.True(invisible);
        PauseWithEsc(run);
        if (exit == Exit.Restart) Leave(run, "RestartButton", "Gameplay");
        else { Leave(run, "MenuButton", "MainMenu"); PlayFromMenu(run); }
        run.Game.RunSeconds(0.3f);

        run.HideHazards();
        // Taken before the new run starts, so only a game over of that run can satisfy the wait
        // below.
        int overs = run.GameOvers;
        StartAgain(run, 2);
        run.Swipe(new Vector2(0, 1));
        run.AimAtTree();
        Assert.True(run.Game.RunUntil(() => run.GameOvers > overs, 3f), "the head went through a tree in a run that was never invisible");
    }

    /// <summary>
    /// The records arrive through a callback, so one frame is stepped before done is read. An
    /// answer that has not come by then reads as not unlocked.
    /// </summary>
    private static bool SurvivorUnlocked(GameplayRun run)
    {
        bool done = false;
        run.Game.Runtime.Services.Get<IGameServices>().LoadAchievements(records =>
            done = records.Any(r => r.Id == GameServicesIds.SurvivorBeginner && r.Completed));
        run.Game.Step(1);
        return done;
    }

    [Fact]
    public void The_survivor_timer_of_a_run_left_for_the_menu_is_not_woken_by_the_next_run_s_resume()
    {
        using var run = new GameplayRun();
        Assert.True(run.Game.Click("SignInButton"));
        Assert.True(run.Game.RunUntil(() => run.Game.Runtime.Services.Get<IGameServices>().IsSignedIn, 2f));
        run.Game.RunSeconds(0.5f);
        // a fresh profile's achievements are there from the next run on
        PauseWithEsc(run);
        Leave(run, "RestartButton", "Gameplay");
        run.Game.RunSeconds(0.5f);
        // the head stands still without a swipe, so nothing ends these runs
        StartAgain(run, 2);
        // Leaves this run's timer at 18 s. If the next run's resume woke it, it would fire 42 s
        // later, inside the 50 s that are played before the first check.
        run.Game.RunSeconds(18f);
        PauseWithEsc(run);
        Leave(run, "MenuButton", "MainMenu");
        PlayFromMenu(run);

        StartAgain(run, 3);
        run.Game.RunSeconds(2f);
        PauseWithEsc(run);
        Assert.True(run.Game.Click("ResumeButton"));
        Assert.True(run.Game.RunUntil(() => !run.Game.Find<GameplayPauseUIPanel>().IsOpen(), 2f));
        // With the 2 s before the pause this makes about 52 s of play, still short of a minute.
        // The 10 s after the check bring it to about 62.
        run.Game.RunSeconds(50f);
        Assert.False(SurvivorUnlocked(run), "the survivor achievement unlocked before a minute of the run's play");
        run.Game.RunSeconds(10f);
        Assert.True(SurvivorUnlocked(run), "a minute of play did not unlock the survivor achievement");
    }

    [Fact]
    public void The_menu_holds_no_tween_of_the_run_left_for_it()
    {
        using var run = new GameplayRun();
        if (run.Game.Click("NotNowButton")) run.Game.Step(3);
        run.HideHazards();
        run.StartMoving(new Vector2(0, 1));
        EatTen(run);
        // One second into the invisibility, so the run is left while the effect is still on.
        run.Game.RunSeconds(1f);
        PauseWithEsc(run);
        Leave(run, "MenuButton", "MainMenu");
        // once the menu and the loading screen have settled, nothing is left running
        run.Game.RunSeconds(3f);
        // Counts the tweens of the whole runtime, so a looping tween added to the menu itself
        // would fail this test too.
        Assert.Equal(0, run.Game.Runtime.Tweens.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void A_pause_in_the_first_frames_of_a_run_lets_the_loading_screen_fade_and_Resume_takes_the_click(int frames)
    {
        string dir = GameRun.NewDataDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"TutorialFinished\":1}");
        var game = GameRun.Start(dir, 1f / 60f, "--seed", "5");
        try
        {
            Assert.True(game.RunUntil(() => game.FindButton("PlayButton")?.IsInteractableInHierarchy == true, 5f));
            game.RunSeconds(0.3f);
            Assert.True(game.Click("Play"));
            Assert.True(game.RunUntil(() => game.ActiveScene == "Gameplay", 5f));
            // At 1/60 s a frame, the pause comes between about 0.02 and 0.1 s into the scene,
            // while the loading screen may still be fading.
            game.Step(frames);
            game.PressKey(Key.Escape);
            Assert.True(game.RunUntil(() => game.FindButton("ResumeButton")?.IsInteractableInHierarchy == true, 2f), "Esc did not open the pause panel");
            // The game stays paused for this second, so the fade has to finish without the run's
            // time moving on.
            game.RunSeconds(1f);
            var loading = game.Find<LoadingUIPanel>();
            // A panel that is gone passes as well as one faded out completely.
            Assert.True(loading == null || loading._canvasGroup.Alpha == 0f, $"the loading screen stayed at alpha {loading?._canvasGroup.Alpha}");

            Assert.True(game.Click("ResumeButton"));
            Assert.True(game.RunUntil(() => !game.Find<GameplayPauseUIPanel>().IsOpen(), 1f), "the click on Resume was caught by something else");
        }
        finally
        {
            // The game goes before its directory, so no file in it is still in use when it is
            // deleted.
            game.Dispose();
            Directory.Delete(dir, true);
        }
    }
}
