/*
 * Plays pausing, resuming, crashing, reviving, sharing and restarting in the gameplay scene. Input
 * comes as clicks on named buttons or as frames queued on the host's script, and the game moves on
 * when a test steps or runs the host. Results are read from the live panels, from the host's trace
 * of hub events and from the analytics file. The usual path is NewRun, StartMoving, then Pause or
 * CrashIntoATree; these last two return once their panel takes input, so that the next click can
 * land.
 */
using System.Numerics;
using System.Text.Json;
using ZT.Common;
using ZT.Gameplay;
using ZT.Platform.Input;
using ZT.Platform.Services;
using ZT.UI;

namespace ZT.Tests.Runs;

/// <summary>The pause and game-over panels of the real gameplay scene, driven by clicks, keys and the window.</summary>
public class PauseAndGameOverRunTests
{
    /// <summary>A run past the sign-in question, which sits over the top right corner (the pause button) until answered.</summary>
    private static GameplayRun NewRun(params string[] args)
    {
        var run = new GameplayRun(args);
        // Click tells whether there was a button to tap, so the extra frames are run just when the
        // question was on screen.
        if (run.Game.Click("NotNowButton")) run.Game.Step(3);
        return run;
    }

    /// <summary>
    /// The panels are looked up at every call because a restart destroys the old ones and builds
    /// others; a kept reference would go on pointing at the destroyed panel.
    /// </summary>
    private static GameplayPauseUIPanel PausePanel(GameplayRun run) => run.Game.Find<GameplayPauseUIPanel>();
    private static GameOverUIPanel GameOverPanel(GameplayRun run) => run.Game.Find<GameOverUIPanel>();

    /// <summary>Runs until the panel is open and takes input (its body has slid in).</summary>
    private static void WaitForInput(GameplayRun run, Func<ZT.UI.Common.AnimatedPanelBase> panel, string what)
    {
        // The panel comes as a function so that each frame looks it up again, and a null simply
        // keeps the wait going. Being open is not enough, as a panel counts as open while it is
        // still sliding.
        Assert.True(run.Game.RunUntil(() => panel() is { } p && p.IsOpen() && p._panelCanvasGroup.Interactable, 2f), what);
    }

    /// <summary>
    /// The name is matched together with its quotes, so a longer event name that contains it is not
    /// counted. The trace covers the whole run, so the counts keep adding up across pauses and
    /// restarts.
    /// </summary>
    private static int Count(GameplayRun run, string hubEvent) => run.Game.Trace.Count(l => l.Contains($"\"{hubEvent}\""));

    /// <summary>
    /// Measuring runs the game forward, so even a check that the head stands still uses up game
    /// time. More than half a unit between start and end counts as moving.
    /// </summary>
    private static bool Moves(GameplayRun run, float seconds = 0.5f)
    {
        var before = run.Head.Pose.Position;
        run.Game.RunSeconds(seconds);
        return Vector3.Distance(before, run.Head.Pose.Position) > 0.5f;
    }

    public enum PauseWay { Button, Escape, P, PadStart, FocusLost }

    /// <summary>
    /// The button is clicked directly, while the other ways queue input for a coming frame and take
    /// effect when the wait at the end runs the game.
    /// </summary>
    private static void Pause(GameplayRun run, PauseWay way)
    {
        var script = run.Game.Script;
        switch (way)
        {
            case PauseWay.Button: Assert.True(run.Game.Click("PauseButton")); break;
            case PauseWay.Escape: script.PressKey(Key.Escape); break;
            case PauseWay.P: script.PressKey(Key.P); break;
            case PauseWay.PadStart: script.PressButton(PadButton.Start); break;
            case PauseWay.FocusLost: script.Enqueue(s => s.FocusLost = true); break;
        }
        WaitForInput(run, () => PausePanel(run), $"{way} did not open the pause panel");
    }

    [Theory]
    [InlineData(PauseWay.Button)]
    [InlineData(PauseWay.Escape)]
    [InlineData(PauseWay.P)]
    [InlineData(PauseWay.PadStart)]
    [InlineData(PauseWay.FocusLost)]
    public void Every_way_of_pausing_stops_the_run_and_resume_lets_it_go_on(PauseWay way)
    {
        using var run = NewRun();
        run.StartMoving(new Vector2(0, 1));
        run.Game.RunSeconds(0.3f);

        Pause(run, way);

        // Counted after the panel has slid in, so a second event raised during the slide would
        // show up here.
        Assert.Equal(1, Count(run, "onPause"));
        Assert.False(run.Game.Find<GameplayUIPanel>().IsOpen());
        Assert.False(Moves(run, 1f));
        Assert.True(run.Game.Click("ResumeButton"));
        // Resuming starts a slide, during which the panel still counts as open. The display and
        // the movement are therefore checked after it has closed.
        Assert.True(run.Game.RunUntil(() => !PausePanel(run).IsOpen(), 1f));
        Assert.Equal(1, Count(run, "onResume"));
        Assert.True(run.Game.Find<GameplayUIPanel>().IsOpen());
        Assert.True(Moves(run));
    }

    /// <summary>
    /// The file holds one JSON object to a line. A missing file counts as zero, which lets a test
    /// ask before anything was logged; a line without an event name would throw.
    /// </summary>
    private static int AnalyticsCount(GameplayRun run, string name)
    {
        string file = Path.Combine(run.Game.Host.DataDir, "analytics.jsonl");
        if (!File.Exists(file)) return 0;
        return File.ReadAllLines(file).Count(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString() == name);
    }

    [Theory]
    [InlineData(PauseWay.Button)]
    [InlineData(PauseWay.Escape)]
    [InlineData(PauseWay.P)]
    [InlineData(PauseWay.PadStart)]
    [InlineData(PauseWay.FocusLost)]
    public void Every_pause_logs_one_pause_event_and_a_press_while_the_panel_slides_out_logs_none(PauseWay way)
    {
        using var run = NewRun();
        run.StartMoving(new Vector2(0, 1));
        Assert.Equal(0, AnalyticsCount(run, GlobalConstants.Pause));

        Pause(run, way);
        Assert.Equal(1, AnalyticsCount(run, GlobalConstants.Pause));
        // Leaves the panel open for a second so that a late duplicate of the pause event would be
        // caught.
        run.Game.RunSeconds(1f);
        Assert.Equal(1, AnalyticsCount(run, GlobalConstants.Pause));

        // resumed and still on its way out: the button does nothing, so nothing is logged
        Assert.True(run.Game.Click("ResumeButton"));
        run.Game.Step(2);
        Assert.True(PausePanel(run).IsOpen());
        // The handler is called directly, so the check does not depend on whether the button can
        // be hit on screen at this moment.
        run.Game.Find<GameplayUIPanel>().OnClickPause();
        Assert.True(run.Game.RunUntil(() => !PausePanel(run).IsOpen(), 1f));
        Assert.Equal(1, AnalyticsCount(run, GlobalConstants.Pause));

        // A second pause must be logged again, which shows that whatever swallowed the press
        // during the slide does not stay in force.
        Pause(run, way);
        Assert.Equal(2, AnalyticsCount(run, GlobalConstants.Pause));
        Assert.Equal(2, Count(run, "onPause"));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void The_pause_key_pressed_again_on_the_pause_panel_resumes(Key key)
    {
        using var run = NewRun();
        run.StartMoving(new Vector2(0, 1));
        Pause(run, key == Key.P ? PauseWay.P : PauseWay.Escape);

        // Pause returned with the panel already taking input, so this press meets an open panel
        // and not one still sliding in.
        run.Game.Script.PressKey(key);
        Assert.True(run.Game.RunUntil(() => !PausePanel(run).IsOpen(), 1f));

        Assert.Equal(1, Count(run, "onResume"));
        Assert.True(Moves(run));
    }

    [Fact]
    public void Esc_while_the_pause_panel_still_slides_out_keeps_the_display_and_a_later_esc_pauses_again()
    {
        using var run = NewRun();
        run.StartMoving(new Vector2(0, 1));
        Pause(run, PauseWay.Escape);
        run.Game.Script.PressKey(Key.Escape);
        // Six frames are enough for the resume to be taken, but too few for the panel to finish
        // sliding out, as the next line confirms.
        run.Game.Step(6);
        Assert.True(PausePanel(run).IsOpen()); // resumed, still on its way out

        run.Game.Script.PressKey(Key.Escape);
        // Long enough for the slide to end and for a pause wrongly set off by the second press to
        // become visible.
        run.Game.RunSeconds(1f);

        Assert.False(PausePanel(run).IsOpen());
        Assert.True(run.Game.Find<GameplayUIPanel>().IsOpen());
        Assert.Equal(1, Count(run, "onPause"));
        Pause(run, PauseWay.Escape);
        Assert.Equal(2, Count(run, "onPause"));
    }

    [Fact]
    public void Losing_the_window_focus_before_the_first_move_or_after_a_game_over_pauses_nothing()
    {
        // the sign-in question stays unanswered: tapping it would start the run
        using var run = new GameplayRun();
        run.Game.Script.Enqueue(s => s.FocusLost = true);
        run.Game.RunSeconds(1f);
        Assert.False(PausePanel(run).IsOpen());

        run.StartMoving(new Vector2(0, 1));
        run.AimAtTree();
        Assert.True(run.Game.RunUntil(() => run.GameOvers == 1, 2f));
        run.Game.Script.Enqueue(s => s.FocusLost = true);
        run.Game.RunSeconds(1f);
        Assert.False(PausePanel(run).IsOpen());
        // The trace reaches back to the start, so this one count covers both losses of focus,
        // before the first move and after the game over.
        Assert.Equal(0, Count(run, "onPause"));
    }

    /// <summary>
    /// Says what the lost focus coincides with. The cases beginning with With put it into the same
    /// input frame as a key press or the release of a tap; the others repeat it, or place it during
    /// a pause or a slide.
    /// </summary>
    public enum FocusCase { Alone, WithEscape, WithP, WithPauseButton, Twice, TwiceApart, WhilePaused, WithResume, AsThePanelSlidesOut }

    /// <summary>Touch 0 down and up at a widget's centre, the release in the frame <paramref name="release"/> fills further.</summary>
    private static void TapWith(GameplayRun run, string button, Action<ZT.Platform.Input.InputState> release)
    {
        // The place is worked out now, not when the queued frames are played, so the button must
        // already be where it will be tapped.
        var at = run.Game.FindButton(button).GetComponent<ZT.Platform.UI.UIRect>().GetScreenRect(run.Game.ScreenSize).Center;
        run.Game.Script.Enqueue(s => s.AddTouch(new Touch { Phase = TouchPhase.Began, Position = at }));
        run.Game.Script.Enqueue(s => { s.AddTouch(new Touch { Phase = TouchPhase.Ended, Position = at }); release(s); });
    }

    /// <summary>
    /// The numbers are the expected pauses and the frames per second. The rate changes how many
    /// frames the half-second slide is spread over: about 8 at 15 frames a second, 30 at 60 and 120
    /// at 240.
    /// </summary>
    [Theory]
    [InlineData(FocusCase.Alone, 1, 60)]
    [InlineData(FocusCase.Alone, 1, 15)]
    [InlineData(FocusCase.WithEscape, 1, 60)]
    [InlineData(FocusCase.WithP, 1, 60)]
    [InlineData(FocusCase.WithPauseButton, 1, 60)]
    [InlineData(FocusCase.WithPauseButton, 1, 240)]
    [InlineData(FocusCase.Twice, 1, 60)]
    [InlineData(FocusCase.TwiceApart, 1, 60)]
    [InlineData(FocusCase.WhilePaused, 1, 60)]
    [InlineData(FocusCase.WithResume, 2, 60)]          // the window lost as the player resumed: paused again
    [InlineData(FocusCase.WithResume, 2, 15)]
    [InlineData(FocusCase.WithResume, 2, 240)]
    [InlineData(FocusCase.AsThePanelSlidesOut, 2, 60)]
    [InlineData(FocusCase.AsThePanelSlidesOut, 2, 240)]
    public void A_lost_window_focus_pauses_the_run_once_and_resume_lets_it_go_on(FocusCase how, int pauses, int fps)
    {
        using var run = NewRun();
        // Set before the run starts moving, so all that is tested happens at this rate. The waits
        // below are given in seconds and last equally long at any rate.
        run.Game.FixedStep = 1f / fps;
        run.StartMoving(new Vector2(0, 1));
        run.Game.RunSeconds(0.3f);
        var script = run.Game.Script;
        switch (how)
        {
            case FocusCase.Alone: script.Enqueue(s => s.FocusLost = true); break;
            case FocusCase.WithEscape: script.Enqueue(s => { s.FocusLost = true; s.TapKey(Key.Escape); }); break;
            case FocusCase.WithP: script.Enqueue(s => { s.FocusLost = true; s.TapKey(Key.P); }); break;
            case FocusCase.WithPauseButton: TapWith(run, "PauseButton", s => s.FocusLost = true); break;
            case FocusCase.Twice:
                script.Enqueue(s => s.FocusLost = true);
                script.Enqueue(s => s.FocusLost = true);
                break;
            case FocusCase.TwiceApart:
                script.Enqueue(s => s.FocusLost = true);
                // Twenty frames without input, a third of a second at 60 a second, so the second
                // loss finds the run already paused by the first.
                script.Idle(20);
                script.Enqueue(s => s.FocusLost = true);
                break;
            case FocusCase.WhilePaused:
                Pause(run, PauseWay.Button);
                script.Enqueue(s => s.FocusLost = true);
                break;
            case FocusCase.WithResume:
                Pause(run, PauseWay.Button);
                TapWith(run, "ResumeButton", s => s.FocusLost = true);
                break;
            case FocusCase.AsThePanelSlidesOut:
                Pause(run, PauseWay.Button);
                Assert.True(run.Game.Click("ResumeButton"));
                run.Game.Step(2);
                // Together with the two steps this makes about 0.23 seconds at 60 frames a second,
                // which is well inside the half-second slide.
                run.Game.RunSeconds(0.2f); // the panel takes half a second to slide out
                Assert.True(PausePanel(run).IsOpen());
                script.Enqueue(s => s.FocusLost = true);
                break;
        }
        // Time for the queued frames to play, for a panel to slide out and for it to slide in
        // again where a second pause is expected.
        run.Game.RunSeconds(2f);

        // The text before a line's first comma serves as the mark of its frame. Two equal marks
        // would mean two pauses raised in the same frame, which the comparison with Distinct
        // catches.
        var pauseFrames = run.Game.Trace.Where(l => l.Contains("\"onPause\"")).Select(l => l.Split(',')[0]).ToList();
        Assert.Equal(pauses, pauseFrames.Count);
        Assert.Equal(pauseFrames.Count, pauseFrames.Distinct().Count());
        Assert.True(PausePanel(run).IsOpen() && PausePanel(run)._panelCanvasGroup.Interactable, "the run is not left paused");
        Assert.False(Moves(run, 0.5f));
        Assert.True(run.Game.Click("ResumeButton"));
        Assert.True(run.Game.RunUntil(() => !PausePanel(run).IsOpen(), 1f));
        // Each pause is matched by one resume. Where two are expected, the first came from the tap
        // inside the switch and the second from the click just above.
        Assert.Equal(pauses, Count(run, "onResume"));
        Assert.True(run.Game.Find<GameplayUIPanel>().IsOpen());
        Assert.True(Moves(run));
    }

    [Fact]
    public void The_countdowns_stand_still_while_paused_and_go_on_from_the_same_second()
    {
        using var run = NewRun();
        run.StartMoving(new Vector2(0, 1));
        // With 2.5 of the 10 seconds gone, 7.5 are left and the text reads 7. If the five paused
        // seconds counted, it would be down to 2; one more second of play takes it to about 6.5,
        // read as 6.
        run.Game.Find<PowerUpManager>().InvisiblePowerUp(10);
        run.Game.RunSeconds(2.5f);
        Assert.NotNull(run.Game.FindText("Invisibility ends in 7 seconds."));

        Pause(run, PauseWay.Button);
        run.Game.RunSeconds(5f);
        Assert.NotNull(run.Game.FindText("Invisibility ends in 7 seconds."));
        Assert.True(run.Game.Click("ResumeButton"));
        run.Game.RunSeconds(1f);

        Assert.NotNull(run.Game.FindText("Invisibility ends in 6 seconds."));
    }

    [Fact]
    public void Play_pause_resume_game_over_restart_game_over_menu()
    {
        using var run = NewRun();
        run.StartMoving(new Vector2(0, 1));
        Pause(run, PauseWay.Button);
        Assert.True(run.Game.Click("ResumeButton"));
        Assert.True(run.Game.RunUntil(() => !PausePanel(run).IsOpen(), 1f));
        Pause(run, PauseWay.Escape);
        Assert.True(run.Game.Click("Resume"));
        Assert.True(run.Game.RunUntil(() => !PausePanel(run).IsOpen(), 1f));
        Assert.True(Moves(run));

        run.Track();
        run.Game.Step(2);
        // Something has to be eaten before the crash, because the final score is compared with
        // zero below and an untouched score would fail there.
        run.FeedAhead();
        run.AimAtTree();
        Assert.True(run.Game.RunUntil(() => run.GameOvers == 1, 2f), "the tree did not end the run");
        WaitForInput(run, () => GameOverPanel(run), "the game-over panel did not open");
        Assert.Equal("Score: " + run.Game.Find<GameplayUIPanel>()._scoreText.Text, GameOverPanel(run)._scoreText.Text);
        Assert.NotEqual("Score: 0", GameOverPanel(run)._scoreText.Text);
        // Kept so that the restart can be recognised: the scene is called Gameplay before and
        // after, so the name alone would satisfy the wait at once. The destruction of this panel
        // shows that the old scene has gone.
        var firstPanel = GameOverPanel(run);

        Assert.True(run.Game.Click("RestartButton"));
        Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == "Gameplay" && firstPanel.IsDestroyed, 4f), "restart did not load the run again");
        run.Game.RunSeconds(0.3f);
        Assert.Equal("0", run.Game.Find<GameplayUIPanel>()._scoreText.Text);
        run.Game.Tap(run.ScreenCentre);
        run.Game.Step(3);
        // The starts and game overs are counted on across the restart, so the second run brings
        // them to 2 and not to 1.
        Assert.Equal(2, run.GameStarts);
        run.Swipe(new Vector2(0, 1));
        run.AimAtTree();
        Assert.True(run.Game.RunUntil(() => run.GameOvers == 2, 2f), "the tree did not end the second run");
        WaitForInput(run, () => GameOverPanel(run), "the game-over panel did not open the second time");
        // Nothing was fed to the second run, so a score other than zero would have been carried
        // over from the first.
        Assert.Equal("Score: 0", GameOverPanel(run)._scoreText.Text);

        Assert.True(run.Game.Click("MenuButton"));
        Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == "MainMenu", 4f));
        Assert.Equal(0, Count(run, "onRevive"));
        // Both pauses belong to the first run; the restart and the second run must not have added
        // any, nor a resume.
        Assert.Equal(2, Count(run, "onPause"));
        Assert.Equal(2, Count(run, "onResume"));

        var analytics = File.ReadAllLines(Path.Combine(run.Game.Host.DataDir, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        // The two runs each ended once, and every ending logs one game_over and one score event.
        Assert.Equal(2, analytics.Count(e => e == "game_over"));
        Assert.Equal(2, analytics.Count(e => e == "score"));
    }

    [Fact]
    public void Share_opens_the_sheet_over_the_panel_and_copy_puts_the_invitation_on_the_clipboard()
    {
        using var run = NewRun();
        run.StartMoving(new Vector2(0, 1));
        run.AimAtTree();
        Assert.True(run.Game.RunUntil(() => run.GameOvers == 1, 2f));
        WaitForInput(run, () => GameOverPanel(run), "the game-over panel did not open");

        Assert.True(run.Game.Click("ShareButton"));
        run.Game.Step(3);
        Assert.NotNull(run.Game.FindText("Download Zintrel game"));
        Assert.True(run.Game.Click("Copy"));
        run.Game.Step(3);
        var clipboard = run.Game.Runtime.Services.Get<IClipboard>().GetText();
        Assert.StartsWith("Hey there! Download Zintrel game from Google Play Store with the following link ", clipboard);
        // The link is taken as the text after the last space, so it has to end the invitation,
        // with nothing behind it.
        Assert.Equal("https://example.invalid/zintrel", clipboard.Split(' ')[^1]); // the deployment's link
        Assert.NotNull(run.Game.FindText("Copied"));

        Assert.True(run.Game.Click("ShareCloseButton"));
        run.Game.Step(3);
        Assert.Null(run.Game.FindText("Download Zintrel game"));
        // Closing the sheet must take away the sheet alone and leave the game-over panel beneath
        // it open.
        Assert.True(GameOverPanel(run).IsOpen());
        Assert.Contains(run.Game.Trace, l => l.Contains("\"onGameOver\""));
    }

    /// <summary>
    /// The number is the total since the run was created, not how many to add: a second crash in
    /// the same test passes 2, also after a restart. On return the game-over panel takes input.
    /// </summary>
    private static void CrashIntoATree(GameplayRun run, int gameOvers)
    {
        run.AimAtTree();
        Assert.True(run.Game.RunUntil(() => run.GameOvers == gameOvers, 2f), "the tree did not end the run");
        WaitForInput(run, () => GameOverPanel(run), "the game-over panel did not open");
    }

    [Fact]
    public void With_no_ad_to_show_revive_fails_a_timeout_after_the_tap_and_a_restart_offers_it_again()
    {
        using var run = NewRun("--ads", "nofill");
        run.StartMoving(new Vector2(0, 1));
        CrashIntoATree(run, 1);

        Assert.True(run.Game.Click("ReviveButton"));
        run.Game.Step(2);
        Assert.Contains("Loading ads", run.Game.Toasts);
        double tapped = run.Game.Time;
        // The wait ends at the first change of the button's text. Its limit of 40 seconds lies
        // above the expected 35, so a timeout that comes somewhat late is reported by the range
        // check with its actual length.
        Assert.True(run.Game.RunUntil(() => GameOverPanel(run)._reviveButtonText.Text != "Revive", 40f));

        Assert.InRange(run.Game.Time - tapped, 35.0, 35.2);
        Assert.Equal("Failed to load ad", GameOverPanel(run)._reviveButtonText.Text);
        Assert.False(run.Game.FindButton("ReviveButton").IsInteractableInHierarchy);
        Assert.Equal(0, Count(run, "onRevive"));

        Assert.True(run.Game.Click("RestartButton"));
        // Fetched before the reload has run, so it is the old panel, whose destruction then tells
        // the new Gameplay scene from the one being left.
        var old = GameOverPanel(run);
        Assert.True(run.Game.RunUntil(() => old.IsDestroyed && run.Game.ActiveScene == "Gameplay", 4f));
        run.Game.RunSeconds(0.3f);
        run.Game.Tap(run.ScreenCentre);
        run.Game.Step(3);
        run.Swipe(new Vector2(0, 1));
        CrashIntoATree(run, 2);
        // The failure stays with the panel that met it: the one built after the restart starts
        // with its usual text and a working button.
        Assert.Equal("Revive", GameOverPanel(run)._reviveButtonText.Text);
        Assert.True(run.Game.FindButton("ReviveButton").IsInteractableInHierarchy);
    }

    /// <summary>The host time at which the hub raised <paramref name="hubEvent"/> with <paramref name="payload"/> for the first time.</summary>
    private static double FirstTime(GameplayRun run, string hubEvent, string payload) =>
        run.Game.Trace.Select(l => JsonDocument.Parse(l).RootElement)
            .First(e => e.GetProperty("event").GetString() == hubEvent && e.GetProperty("payload").ToString() == payload)
            .GetProperty("time").GetDouble();

    [Fact]
    public void With_slow_ads_a_rewarded_ad_is_ready_the_slow_time_of_host_time_after_it_was_asked_for()
    {
        // the load counts the host's time, not the machine's: the whole run takes far less than 40 real seconds
        using var run = NewRun("--ads", "slow");
        double asked = FirstTime(run, "onSceneLoaded", "MainMenu"); // the first arrival at the menu asks for one
        // Runs on to 40.1 seconds after the request, whatever host time has already gone by. If
        // the request came at 1 and the clock stands at 3, that leaves 38.1 seconds.
        run.Game.RunSeconds((float)(asked + 40.1 - run.Game.Time));
        run.StartMoving(new Vector2(0, 1));
        CrashIntoATree(run, 1);
        Assert.True(run.Game.Click("ReviveButton"));
        Assert.True(run.Game.RunUntil(() => run.Game.FindText("Reward granted") != null, 10f), "the slow ad never arrived");
        Assert.True(run.Game.Click("CloseButton"));
        Assert.True(run.Game.RunUntil(() => Count(run, "onRevive") == 1, 2f), "closing the watched ad did not revive");
        // Until the invisibility that comes with the revive has worn off, a tree does not end the
        // run and the next crash would time out.
        run.Game.RunSeconds(GlobalConstants.RevivePowerUpTime + 0.5f);

        // the show asked for the next ad, which is still on its way
        CrashIntoATree(run, 2);
        Assert.True(run.Game.Click("ReviveButton"));
        run.Game.Step(3);
        Assert.Contains("Loading ads", run.Game.Toasts);
        // The toast alone would not prove that no ad is playing, so the text shown during an ad is
        // checked to be absent.
        Assert.Null(run.Game.FindText("Watch to earn your reward"));
    }

    [Fact]
    public void A_watched_ad_revives_the_run_up_to_the_limit_and_the_next_game_over_offers_no_revive()
    {
        using var run = NewRun("--ads", "fill");
        run.StartMoving(new Vector2(0, 1));
        // The counter is also the number of game overs so far, since each round has one crash;
        // that is why it can be handed on as the expected total.
        for (int revive = 1; revive <= GlobalConstants.MaxRewardAdWatchCount; revive++)
        {
            CrashIntoATree(run, revive);
            Assert.True(run.Game.Click("ReviveButton"));
            // the house ad counts down on its own, grants the reward, then waits for its close button
            Assert.True(run.Game.RunUntil(() => run.Game.FindText("Reward granted") != null, 10f), "the rewarded ad did not play");
            // The granted reward does not revive yet, so the count is still one behind. The revive
            // comes when the ad is closed.
            Assert.Equal(revive - 1, Count(run, "onRevive"));
            Assert.True(run.Game.Click("CloseButton"));
            Assert.True(run.Game.RunUntil(() => Count(run, "onRevive") == revive, 2f), "closing the watched ad did not revive");
            Assert.True(run.Game.RunUntil(() => !GameOverPanel(run).IsOpen(), 1f));
            Assert.True(run.Game.Find<GameplayUIPanel>().IsOpen());
            Assert.True(Moves(run));
            // the revive comes with a few seconds of invisibility, through which nothing ends the run
            run.Game.RunSeconds(GlobalConstants.RevivePowerUpTime + 0.5f);
        }

        CrashIntoATree(run, GlobalConstants.MaxRewardAdWatchCount + 1);

        // At the limit the button keeps its usual text and is merely switched off, unlike after a
        // failed load, where the text changes as well.
        Assert.Equal("Revive", GameOverPanel(run)._reviveButtonText.Text);
        Assert.False(run.Game.FindButton("ReviveButton").IsInteractableInHierarchy);
    }
}
