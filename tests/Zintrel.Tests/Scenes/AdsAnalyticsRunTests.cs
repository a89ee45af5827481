/*
 * Runs the whole game on the headless host and checks what reaches the ad, analytics and push
 * services. Ad requests are counted on a scripted SDK that is registered before the first step and
 * watched across scene changes. Analytics and push results are read back from files in the test's
 * data folder, after stepping the game until they appear, and are compared with the game's log or
 * its event trace.
 */
using System.Text.Json;
using ZT.Common;
using ZT.Platform.Hosting;
using ZT.Platform.Services;
using ZT.Platform.Services.Ads;
using ZT.Platform.Services.Analytics;
using ZT.Platform.Services.Push;
using ZT.Tests.Fakes;

namespace ZT.Tests.Scenes;

public class AdsAnalyticsRunTests
{
    /// <summary>
    /// Tests the condition before the limit, so one that already holds returns without a step.
    /// Otherwise it steps and sleeps 5 ms per round, and fails with the given text after 15 seconds
    /// of wall time, however much game time has passed.
    /// </summary>
    private static void WaitWhileStepping(HeadlessHost game, Func<bool> condition, string what)
    {
        // SDK threads answer on the wall clock: keep the game running while they do
        var limit = DateTime.UtcNow.AddSeconds(15);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, $"waited in vain for {what}");
            game.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Keeps the order of the file, which the checks on the first event and on the event after a
    /// game over depend on. The documents stay undisposed because their root elements could not be
    /// read afterwards.
    /// </summary>
    private static List<JsonElement> Analytics(string dir) =>
        File.ReadAllLines(Path.Combine(dir, LocalAnalytics.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    private static string Name(JsonElement e) => e.GetProperty("event").GetString();

    [Fact]
    public void The_first_ad_requests_come_with_the_first_arrival_at_the_main_menu_and_never_again()
    {
        using var game = GameRun.Start();
        var ads = new ScriptedAds();
        game.Runtime.Services.Set<IAdsSdk>(ads); // before the start-up scene is built in the first frame

        game.Step();
        // The banner is loaded and hidden within the first step, while the rewarded ad must wait
        // for the menu.
        Assert.Equal(new[] { "load", "hide" }, Assert.Single(ads.Banners).Calls);
        Assert.Empty(ads.Rewarded);
        Assert.True(game.RunUntil(() => game.ActiveScene == "MainMenu", 3f));
        var rewarded = Assert.Single(ads.Rewarded);
        var interstitial = Assert.Single(ads.Interstitials);
        Assert.Equal((1, 1), (rewarded.Loads, interstitial.Loads));

        // the menu again from itself, then from a run
        int loads = 0;
        // Going from the menu to the menu leaves the active scene's name unchanged, so only this
        // count shows that the reload has happened.
        EventManager.GetInstance().onSceneLoaded += _ => loads++;
        var loader = game.Find<SceneLoadManager>();
        foreach (string scene in new[] { GlobalConstants.MenuScene, GlobalConstants.GameplayScene, GlobalConstants.MenuScene })
        {
            int before = loads;
            loader.LoadSceneAsync(scene);
            Assert.True(game.RunUntil(() => loads == before + 1, 3f));
            Assert.Equal(scene, game.ActiveScene);
        }
        game.RunSeconds(1f);

        Assert.Same(rewarded, Assert.Single(ads.Rewarded));
        Assert.Equal(1, rewarded.Loads);
        Assert.Single(ads.Interstitials);
    }

    [Fact]
    public void A_start_logs_start_session_once_and_the_push_listener_logs_token_and_inbox_messages()
    {
        string dir = GameRun.NewDataDir();
        // --debug keeps the game's log on from the first frame: the token arrives within it
        using var game = GameRun.Start(dir, 1f / 60f, "--debug");

        WaitWhileStepping(game, () => File.Exists(Path.Combine(dir, LocalAnalytics.FileName)), "start_session");
        Directory.CreateDirectory(Path.Combine(dir, LocalPush.InboxFolderName));
        File.WriteAllText(Path.Combine(dir, LocalPush.InboxFolderName, "m.json"), """{"from": "zintrel-team"}""");
        string log = Path.Combine(dir, "zintrel.log");
        // Opens with shared read and write access because the running game may still hold the log
        // open for writing, which File.ReadAllText would not tolerate.
        string LogText() { using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite); return new StreamReader(s).ReadToEnd(); }
        WaitWhileStepping(game, () => LogText().Contains("Received a new message from: zintrel-team"), "the inbox message in the log");
        game.RunSeconds(2f);

        string token = File.ReadAllText(Path.Combine(dir, LocalPush.TokenFileName)).Trim();
        Assert.Contains("Received Registration Token: ", LogText());
        // The log announces the token but must not contain it. Trimming matters: with a trailing
        // line break kept, the search could miss a token that was logged.
        Assert.DoesNotContain(token, LogText());
        Assert.Single(Analytics(dir), e => Name(e) == GlobalConstants.StartSession);
        Assert.Single(game.Trace, l => l.Contains("\"onFirebaseInitialised\""));
    }

    [Fact]
    public void Two_hundred_seconds_of_autoplay_leave_one_start_session_and_a_score_after_every_game_over()
    {
        string dir = GameRun.NewDataDir();
        using var game = GameRun.Start(dir, 1f / 60f, "--autoplay", "--seconds", "200", "--seed", "2");
        game.RunToEnd();
        WaitWhileStepping(game, () => File.Exists(Path.Combine(dir, LocalAnalytics.FileName)), "the analytics file");

        var events = Analytics(dir);
        Assert.Equal(GlobalConstants.StartSession, Name(events[0]));
        Assert.Single(events, e => Name(e) == GlobalConstants.StartSession);
        int gameOvers = game.Trace.Count(l => l.Contains("\"onGameOver\""));
        Assert.True(gameOvers > 0);
        // Collects indexes instead of events so that the entry right after each game over can be
        // read as i + 1. A game over logged last has no such entry and fails the check.
        var overs = Enumerable.Range(0, events.Count).Where(i => Name(events[i]) == GlobalConstants.GameOver).ToList();
        Assert.Equal(gameOvers, overs.Count);
        Assert.All(overs, i =>
        {
            Assert.Equal(GlobalConstants.Score, Name(events[i + 1]));
            Assert.True(int.TryParse(events[i + 1].GetProperty("params").GetProperty(GlobalConstants.Type).GetString(), out _));
        });
    }
}
