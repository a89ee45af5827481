/*
 * Checks the debug overlay in a real gameplay run, with and without --debug, and then alone in a
 * small test world. The full run goes through score, game over, revive and restart by clicking the
 * overlay's own buttons and counts the events that follow. The last test calls DebugManager
 * directly, with an event hub that has no listeners.
 */
using ZT.Common;
using ZT.Common.Debug;
using ZT.Gameplay;
using ZT.Platform.UI;
using ZT.Scenes;

namespace ZT.Tests.Runs;

public class DebugOverlayTests
{
    [Fact]
    public void Without_debug_the_gameplay_scene_has_no_overlay()
    {
        using var run = new GameplayRun();
        Assert.Null(run.Game.Find<DebugManager>());
        Assert.Null(run.Game.FindButton("DebugRestartButton"));
    }

    [Fact]
    public void With_debug_the_overlay_follows_the_score_and_its_buttons_revive_and_reload_the_run()
    {
        using var run = new GameplayRun("--debug");
        var debug = run.Game.Find<DebugManager>();
        Assert.NotNull(debug);
        run.StartMoving(new System.Numerics.Vector2(0, 1));
        run.Track();
        run.Game.Step(2);
        run.FeedAhead();
        run.Game.Step(1);
        Assert.Equal("Score : " + ScoreManager.GetInstance().GetScore(), debug._scoreText.Text);
        // Without this the line above would also pass at a score of zero, when nothing had been
        // eaten.
        Assert.NotEqual("Score : 0", debug._scoreText.Text);

        int revives = 0, gameplayLoads = 0;
        var hub = EventManager.GetInstance();
        hub.onRevive += () => revives++;
        // Only loads of the gameplay scene count, so the wait after the restart click cannot end
        // on another scene.
        hub.onSceneLoaded += s => { if (s.Name == GlobalConstants.GameplayScene) gameplayLoads++; };
        Assert.True(run.Game.Click("DebugGameOverButton"));
        run.Game.Step(2);
        Assert.True(debug._gameOverPanel.ActiveSelf);
        Assert.True(run.Game.Click("DebugReviveButton"));
        run.Game.Step(2);
        Assert.Equal(1, revives);
        Assert.False(debug._gameOverPanel.ActiveSelf);

        Assert.True(run.Game.Click("DebugRestartButton"));
        Assert.True(run.Game.RunUntil(() => gameplayLoads == 1, 3f));
        // The reload builds a new overlay; the old reference must not be used after it.
        Assert.NotSame(debug, run.Game.Find<DebugManager>());
    }

    [Fact]
    public void The_score_line_puts_the_text_straight_after_its_label_and_revive_without_listeners_only_hides_the_panel()
    {
        // Clears the shared hub first: handlers left by an earlier test would spoil the count of
        // zero at the end.
        EventManager.ResetForNewGame();
        DebugManager debug = null;
        var world = new TestWorld(_ => debug = DebugOverlay.Build());
        debug.SetScore("120");
        Assert.Equal("Score : 120", debug._scoreText.Text);

        debug.ShowGameOverPanel();
        world.Frame();
        Assert.True(debug._gameOverPanel.ActiveInHierarchy);
        debug.OnClickRevive();
        Assert.False(debug._gameOverPanel.ActiveSelf);
        Assert.Equal(0, EventManager.GetInstance().HandlerCount);
    }
}
