using System.Numerics;
using ZT.Common;
using ZT.Platform.Replay;

namespace ZT.Tests.Runs.Replay;

/// <summary>"Watch" on the game-over panel and on the leaderboard opens the player's own kept replays.</summary>
public sealed class WatchRunTests
{
    [Fact]
    public void Watch_after_a_game_over_keeps_the_run_and_opens_it_and_the_leaderboard_opens_the_best()
    {
        using var run = new GameplayRun();
        // signed in, so the menu's leaderboard opens
        if (run.Game.Click("SignInButton")) run.Game.Step(10);
        run.StartMoving(new Vector2(0, 1));
        run.AimAtTree();
        Assert.True(run.Game.RunUntil(() => run.GameOvers == 1, 3f), "the tree did not end the run");
        var watch = run.Game.Runtime.Services.Get<ReplayViewer>();
        Assert.True(run.Game.RunUntil(() => run.Game.FindButton("WatchButton")?.IsInteractableInHierarchy == true, 3f));
        Assert.True(run.Game.Click("WatchButton"));
        Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == GlobalConstants.MenuScene, 4f));
        var asked = Assert.Single(watch.Asked);
        Assert.True(ReplayFile.TryRead(File.ReadAllBytes(asked), out var header, out _, out string why), why);
        Assert.Equal(Path.Combine(run.DataDir, ReplayKeeper.FolderName), Path.GetDirectoryName(asked));

        // the leaderboard offers the best kept run
        Assert.True(run.Game.RunUntil(() => run.Game.FindButton("LeaderboardButton")?.IsInteractableInHierarchy == true, 3f));
        for (int i = 0; i < 3 && run.Game.FindButton("WatchButton") == null; i++)
        {
            // the rating card may come first after a run, and the leaderboard asks for a sign-in
            if (run.Game.FindButton("Star1") != null && run.Game.Click("CloseButton")) run.Game.Step(30);
            run.Game.Click("LeaderboardButton");
            run.Game.Step(10);
            if (run.Game.Click("SignInButton")) run.Game.Step(30);
        }
        Assert.True(run.Game.RunUntil(() => run.Game.FindButton("WatchButton")?.IsInteractableInHierarchy == true, 3f),
            "no Watch on the leaderboard: " + string.Join(",", run.Game.Runtime.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<ZT.Platform.UI.Button>() != null).Select(o => o.Name)));
        Assert.True(run.Game.Click("WatchButton"));
        run.Game.Step(2);
        Assert.Equal(2, watch.Asked.Count);
        Assert.Equal(asked, watch.Asked[1]);
    }
}
