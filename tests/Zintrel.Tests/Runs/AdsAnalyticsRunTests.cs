/*
 * Counts ad requests, analytics events and log lines over real runs of the game, to show that
 * things meant to happen once do not repeat. The ad test swaps in a scripted SDK before the first
 * frame and reads its call counts. The other two give the game a folder of their own and read back
 * the analytics file, the log and the trace it leaves there or in memory.
 */
using System.Text.Json;
using ZT.Common;
using ZT.Platform.Hosting;
using ZT.Platform.Services.Ads;
using ZT.Platform.Services.Analytics;
using ZT.Platform.Services.Push;
using ZT.Tests.Fakes;

namespace ZT.Tests.Runs;

public class AdsAnalyticsRunTests
{
    /// <summary>
    /// The file holds one JSON object per line and is read anew on each call, so a later call also
    /// sees events added since. It must exist already.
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
        // One banner, loaded and then hidden, in that order, within the first frame.
        Assert.Equal(new[] { "load", "hide" }, Assert.Single(ads.Banners).Calls);
        Assert.Empty(ads.Rewarded);
        Assert.True(game.RunUntil(() => game.ActiveScene == "MainMenu", 3f));
        var rewarded = Assert.Single(ads.Rewarded);
        var interstitial = Assert.Single(ads.Interstitials);
        Assert.Equal((1, 1), (rewarded.Loads, interstitial.Loads));

        // the menu again from itself, then from a run
        int loads = 0;
        EventManager.GetInstance().onSceneLoaded += _ => loads++;
        var loader = game.Find<SceneLoadManager>();
        // The first entry reloads the menu from the menu; the other two go into a run and back.
        foreach (string scene in new[] { GlobalConstants.MenuScene, GlobalConstants.GameplayScene, GlobalConstants.MenuScene })
        {
            int before = loads;
            loader.LoadSceneAsync(scene);
            // Waits for the load count, not the scene's name: going from menu to menu, the name is
            // right before anything has loaded.
            Assert.True(game.RunUntil(() => loads == before + 1, 3f));
            Assert.Equal(scene, game.ActiveScene);
        }
        // Gives a late request time to show up before the counts are read again.
        game.RunSeconds(1f);

        Assert.Same(rewarded, Assert.Single(ads.Rewarded));
        Assert.Equal(1, rewarded.Loads);
        Assert.Single(ads.Interstitials);
    }

    [Fact]
    public void A_start_logs_start_session_once_and_the_push_listener_logs_token_and_inbox_messages()
    {
        using var dir = new OwnedDataDir();
        // --debug keeps the game's log on from the first frame: the token arrives within it
        using var game = GameRun.Start(dir.Path, 1f / 60f, "--debug");
        string log = dir.File("zintrel.log");
        // Opened with FileShare.ReadWrite because the running game may still have the log open for
        // writing; an open that forbids other writers could fail.
        string LogText() { using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite); return new StreamReader(s).ReadToEnd(); }

        // the SDKs answer on their own threads, each answer in the frame it was asked in: the first one
        game.Step();
        Assert.Single(Analytics(dir.Path), e => Name(e) == GlobalConstants.StartSession);
        Assert.Single(game.Trace, l => l.Contains("\"onFirebaseInitialised\""));
        Assert.Contains("Received Registration Token: ", LogText());

        // the inbox is looked at once a second of the host's time, however quickly the frames go by
        Directory.CreateDirectory(dir.File(LocalPush.InboxFolderName));
        File.WriteAllText(Path.Combine(dir.File(LocalPush.InboxFolderName), "m.json"), """{"from": "zintrel-team"}""");
        // With the first step this makes 59 frames of 1/60 s, about 0.983 s, just short of the
        // second. The two steps further down bring it to 61 frames, about 1.017 s, and the message
        // is in.
        game.Step(58);
        Assert.DoesNotContain("zintrel-team", LogText());
        game.Step(2);
        Assert.Contains("Received a new message from: zintrel-team", LogText());
        game.RunSeconds(2f);

        // The log announces that a token came but must not contain the token itself, so the value
        // is taken from the token file and searched for.
        string token = File.ReadAllText(dir.File(LocalPush.TokenFileName)).Trim();
        Assert.DoesNotContain(token, LogText());
        // Asked again after some three seconds of play: neither the session start nor the
        // initialisation has repeated.
        Assert.Single(Analytics(dir.Path), e => Name(e) == GlobalConstants.StartSession);
        Assert.Single(game.Trace, l => l.Contains("\"onFirebaseInitialised\""));
    }

    [Fact]
    public void Two_hundred_seconds_of_autoplay_leave_one_start_session_and_a_score_after_every_game_over()
    {
        using var dir = new OwnedDataDir();
        using var game = GameRun.Start(dir.Path, 1f / 60f, "--autoplay", "--seconds", "200", "--seed", "2");
        game.RunToEnd();

        var events = Analytics(dir.Path);
        Assert.Equal(GlobalConstants.StartSession, Name(events[0]));
        Assert.Single(events, e => Name(e) == GlobalConstants.StartSession);
        // The trace gives the number of endings independently of analytics, so a lost or doubled
        // event shows as a difference.
        int gameOvers = game.Trace.Count(l => l.Contains("\"onGameOver\""));
        Assert.True(gameOvers > 0);
        // Keeps positions, not events, so that the neighbour of each game over can be looked up.
        var overs = Enumerable.Range(0, events.Count).Where(i => Name(events[i]) == GlobalConstants.GameOver).ToList();
        Assert.Equal(gameOvers, overs.Count);
        Assert.All(overs, i =>
        {
            // The score must be the very next event. A game over on the last line has no
            // neighbour, and the index then fails the test.
            Assert.Equal(GlobalConstants.Score, Name(events[i + 1]));
            // The score travels as text under the Type key, so it is read as a string and must
            // parse as an integer.
            Assert.True(int.TryParse(events[i + 1].GetProperty("params").GetProperty(GlobalConstants.Type).GetString(), out _));
        });
    }
}
