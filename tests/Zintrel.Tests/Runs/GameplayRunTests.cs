using System.Numerics;
using ZT.Common;
using ZT.Gameplay;
using ZT.Platform.Rendering;
using ZT.UI;

namespace ZT.Tests.Runs;

public class GameplayRunTests
{
    [Fact]
    public void A_tap_starts_the_run_and_a_swipe_up_sends_the_head_toward_the_top_of_the_screen()
    {
        using var run = new GameplayRun();
        var start = run.Head.Pose.Position;
        run.Game.RunSeconds(1f);
        // before the first touch the head only settles onto the ground
        Assert.True(Vector3.Dot(Vector3.Normalize(start), Vector3.Normalize(run.Head.Pose.Position)) > 0.99999f);
        run.StartMoving(new Vector2(0, 1));
        var camera = run.Game.Find<Camera>();
        var size = run.Game.ScreenSize;
        var before = camera.WorldToScreen(run.Head.Pose.Position, size);
        var worldBefore = run.Head.Pose.Position;
        run.Game.Step(1);
        var after = camera.WorldToScreen(run.Head.Pose.Position, size);
        Assert.True(Vector3.Distance(worldBefore, run.Head.Pose.Position) > 0.05f);
        Assert.True(after.Y > before.Y, $"head went from {before} to {after} on screen");

        run.Swipe(new Vector2(1, 0));
        var cam = run.Game.Find<Camera>();
        before = cam.WorldToScreen(run.Head.Pose.Position, size);
        run.Game.Step(1);
        after = cam.WorldToScreen(run.Head.Pose.Position, size);
        Assert.True(after.X > before.X, $"head went from {before} to {after} on screen");
    }

    [Fact]
    public void Eating_food_scores_grows_the_body_and_speeds_the_head_up()
    {
        using var run = new GameplayRun();
        run.StartHeadingUp();
        run.FeedAhead();
        Assert.Equal("80", run.Game.Find<GameplayUIPanel>()._scoreText.Text);
        Assert.Equal(0, run.Body.Object.Pose.ChildCount);
        run.FeedAhead();
        Assert.Equal(1, run.Body.Object.Pose.ChildCount);
        run.FeedAhead();
        Assert.Equal(8.5f, run.Head.GetSpeed());
        Assert.Equal("240", run.Game.Find<GameplayUIPanel>()._scoreText.Text); // the third food scores at the old speed
        Assert.Contains(run.Game.Trace, l => l.Contains("\"onEatFood\"") && l.Contains("\"payload\":\"Food\""));
    }

    [Fact]
    public void Running_into_a_tree_ends_the_run_stops_the_head_and_vibrates()
    {
        using var run = new GameplayRun();
        run.StartMoving(new Vector2(0, 1));
        // stand the head two steps before a tree, facing it; the trees are one combined shape
        var tree = run.Game.Runtime.Objects.First(o => o.CompareTag(GlobalConstants.Tree) && o.Pose.Parent != null);
        var treeUp = Vector3.Normalize(tree.Pose.Position);
        var side = Vector3.Normalize(Vector3.Cross(treeUp, MathF.Abs(treeUp.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var headUp = Vector3.Normalize(treeUp * 10f - side * 2.5f);
        var head = run.Head.Pose;
        head.Position = headUp * 10.35f;
        var toTree = treeUp - headUp;
        head.Rotation = ZT.Platform.Objects.Pose.LookRotation(toTree - Vector3.Dot(toTree, headUp) * headUp, headUp);
        run.Swipe(new Vector2(0, 1));
        Assert.True(run.Game.RunUntil(() => run.GameOvers == 1, 2f), "the tree did not end the run");
        var stopped = run.Head.Pose.Position;
        run.Game.RunSeconds(1f);
        Assert.True(Vector3.Distance(stopped, run.Head.Pose.Position) < 1e-3f);
        Assert.Equal(new long[] { 150 }, run.Game.Vibrations);
        Assert.Contains(run.Game.Trace, l => l.Contains("\"onGameOver\""));
        Assert.Equal("Gameplay", run.Game.ActiveScene);
    }

    [Fact]
    public void The_menu_button_after_a_game_over_starts_a_new_run_through_the_menu()
    {
        using var run = new GameplayRun();
        run.StartHeadingUp();
        run.FeedAhead();
        EventManager.GetInstance().OnGameOver();
        // the game-over panel takes taps once its body has slid in
        var gameOver = run.Game.Find<GameOverUIPanel>();
        Assert.True(run.Game.RunUntil(() => gameOver.IsOpen() && gameOver._panelCanvasGroup.Interactable, 2f));
        Assert.True(run.Game.Click("MenuButton"));
        Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == "MainMenu", 3f));
        Assert.True(run.Game.RunUntil(() => run.Game.FindButton("PlayButton")?.IsInteractableInHierarchy == true, 2f));
        run.Game.RunSeconds(0.3f); // the loading screen fades out over the menu first
        // a game over asks for a review on the way back: the "rate this game" dialog covers the menu until closed
        if (run.Game.RunUntil(() => run.Game.FindButton("CloseButton") != null, 1f))
        {
            Assert.True(run.Game.Click("CloseButton"));
            run.Game.Step(3);
        }
        Assert.True(run.Game.Click("Play"));
        Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == "Gameplay", 3f));
        run.Game.RunSeconds(0.1f);
        Assert.Equal("0", run.Game.Find<GameplayUIPanel>()._scoreText.Text);
        Assert.Equal("MainMenu", run.Game.Find<SceneLoadManager>().GetPreviousScene());
    }

    [Fact]
    public void Turning_back_into_the_fifth_segment_ends_the_run()
    {
        using var run = new GameplayRun();
        bool invisible = false;
        EventManager.GetInstance().onInvisiblePowerUp += on => invisible = on;
        // this run is about the body: clear the trees out of the way
        foreach (var tree in run.Game.Runtime.Objects.Where(o => o.CompareTag(GlobalConstants.Tree)).ToList()) tree.SetActive(false);
        // and of the rocks and poison, which would shake the camera and turn the controls round
        run.HideHazards();
        run.StartHeadingUp();
        for (int i = 0; i < 20; i++) run.FeedAhead();
        Assert.Equal(10, run.Body.Object.Pose.ChildCount);
        // no more meals by chance while waiting: they would change the body's spacing
        run.Game.Runtime.Objects.First(o => o.Name == "Foods").SetActive(false);
        // every tenth meal makes the snake invisible for a while; wait until it can be hurt again
        Assert.True(run.Game.RunUntil(() => !invisible, 12f));
        run.Game.RunSeconds(1f);
        Assert.Equal(0, run.GameOvers);
        foreach (var turn in new[] { new Vector2(1, 0), new Vector2(0, -1), new Vector2(-1, 0) })
        {
            run.Swipe(turn);
            run.Game.RunSeconds(0.25f);
        }
        Assert.True(run.Game.RunUntil(() => run.GameOvers == 1, 3f), "the snake passed through its own body");
    }

    private static Vector3 PreviousPosition(GameplayRun run)
    {
        var now = run.Head.Pose.Position;
        run.Game.Step(1);
        var next = run.Head.Pose.Position;
        return now - (next - now);
    }
}
