using ZT.Platform.Services.Push;
using ZT.UI;

namespace ZT.Tests.Runs;

/// <summary>A headless run counts game time only: what its house ads and its inbox do does not depend on the machine's speed.</summary>
public class HeadlessGameTimeRunTests
{
    [Theory]
    // seconds of game time from the start to the crash; whether the rewarded ad asked for at the menu has loaded by then
    [InlineData(46f, true)]
    [InlineData(20f, false)]
    public void Slow_house_ads_load_in_the_slow_time_of_game_time(float crashAt, bool plays)
    {
        using var run = new GameplayRun("--ads", "slow");
        if (run.Game.Click("NotNowButton")) run.Game.Step(3);
        Assert.True(run.Game.RunUntil(() => run.Game.Time >= crashAt, crashAt + 1f));
        run.StartMoving(new System.Numerics.Vector2(0, 1));
        run.AimAtTree();
        Assert.True(run.Game.RunUntil(() => run.GameOvers == 1, 2f), "the tree did not end the run");
        var panel = run.Game.Find<GameOverUIPanel>();
        Assert.True(run.Game.RunUntil(() => panel.IsOpen() && panel._panelCanvasGroup.Interactable, 2f));

        Assert.True(run.Game.Click("ReviveButton"));

        if (plays)
        {
            // the house ad counts down on its own and grants the reward
            Assert.True(run.Game.RunUntil(() => run.Game.FindText("Reward granted") != null, 10f), "the rewarded ad did not play");
        }
        else
        {
            Assert.True(run.Game.RunUntil(() => panel._reviveButtonText.Text != "Revive", 40f));
            Assert.Equal("Failed to load ad", panel._reviveButtonText.Text);
            Assert.Null(run.Game.FindText("Reward granted"));
        }
    }

    /// <summary>The frame at which a message dropped into the inbox at frame 30 was taken out of it.</summary>
    private static long FrameTakenFromInbox()
    {
        string dir = GameRun.NewDataDir();
        try
        {
            using var game = GameRun.Start(dir, 1f / 60f, "--seed", "3");
            // a listener of our own from the start: the game's registers once analytics has answered, on its thread
            game.Runtime.Services.Get<IPushSdk>().MessageReceived += (_, _) => { };
            game.Step(30);
            string inbox = Path.Combine(dir, LocalPush.InboxFolderName);
            Directory.CreateDirectory(inbox);
            File.WriteAllText(Path.Combine(inbox, "m.json"), """{"from": "zintrel-team"}""");
            string read = Path.Combine(inbox, "read", "m.json");
            Assert.True(game.RunUntil(() => File.Exists(read), 1.1f), "the message was not taken within a second of game time");
            Assert.False(File.Exists(Path.Combine(inbox, "m.json")));
            return game.Runtime.Clock.FrameCount;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_inbox_is_looked_at_every_second_of_game_time_so_two_runs_take_a_message_at_the_same_frame()
    {
        long first = FrameTakenFromInbox();
        long second = FrameTakenFromInbox();

        Assert.Equal(first, second);
        Assert.InRange(first, 31, 30 + 61);
    }
}
