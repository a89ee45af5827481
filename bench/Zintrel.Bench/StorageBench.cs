/*
 * Plays a fixed round of actions through a headless game, once per storage mode, and prints the
 * median and worst milliseconds of each action. The clock covers only the frame thread: the call
 * that starts an action, the frames after it, or both. Storage is flushed between most steps, so
 * one action's pending writes are not charged to the next. Each mode gets its own game and its own
 * temporary data folder, deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using ZT.Platform.Hosting;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Services.Review;
using ZT.Scenes;

namespace ZT.Bench;

/// <summary>
/// Frame-thread time of what a player does that reaches the disk: a settings change, the settings' sign-out and
/// sign-in, a score, a rating. Once with every write in the frame (as the headless host keeps them, and as a
/// window did before it had storage threads), once with the storage threads a window has.
/// </summary>
public static class StorageBench
{
    /// <summary>
    /// With 20 rounds, a settings change gets 200 samples, since each round saves ten times, and
    /// sign-out, sign-in and score get 20 each.
    /// </summary>
    private const int Rounds = 20;

    public static int Run()
    {
        foreach (bool threads in new[] { false, true }) Measure(threads);
        return 0;
    }

    /// <summary>
    /// Samples collect by action name while the game runs. The game is disposed on leaving the try
    /// block, before its folder is deleted, and printing comes last, so a run that throws prints no
    /// figures for its mode.
    /// </summary>
    private static void Measure(bool threads)
    {
        string mode = threads ? "threads" : "inline";
        string dir = Path.Combine(Path.GetTempPath(), "zintrel-storage-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"TutorialFinished\":1}");
        var times = new Dictionary<string, List<double>>();
        // The assignment inside the conditional yields the new list, so the first sample of a name
        // creates its entry and is added in one expression.
        void Note(string what, double ms) => (times.TryGetValue(what, out var l) ? l : times[what] = new List<double>()).Add(ms);
        try
        {
            var options = new HostOptions { DataDir = dir, Seed = 1, StorageThreads = threads };
            using var game = HeadlessHost.Start(new ZintrelGame(), options);
            // Waits up to 30 s for pending writes, then runs two untimed frames, so the next
            // measurement starts from a quiet game.
            void Settle() { game.Host.FlushStorage(TimeSpan.FromSeconds(30)); game.Step(2); }
            // Returns the slowest single frame of the n, not their sum, because one long frame is
            // what a player would notice.
            double Frames(int n)
            {
                double worst = 0;
                for (int i = 0; i < n; i++)
                {
                    long t = Stopwatch.GetTimestamp();
                    game.Step();
                    worst = Math.Max(worst, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
                return worst;
            }
            double Call(Action a)
            {
                long t = Stopwatch.GetTimestamp();
                a();
                return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            game.RunUntil(() => game.ActiveScene == "MainMenu", 5f);
            Settle();
            game.RunUntil(() => game.FindButton("SignInButton")?.IsInteractableInHierarchy == true, 5f);
            game.Click("SignInButton");
            Settle();
            var services = game.Runtime.Services.Get<IGameServices>();
            var prefs = game.Runtime.Preferences;

            for (int round = 0; round < Rounds; round++)
            {
                // a slider drag saves at every notification
                for (int step = 0; step < 10; step++)
                {
                    // Each save gets a different volume, from 0 to 0.995: round 3, step 7 gives 37
                    // / 200 = 0.185. The invariant culture keeps the decimal point that JSON
                    // needs.
                    string music = ((round * 10 + step) / 200.0).ToString("0.0##", CultureInfo.InvariantCulture);
                    string record = "{\"music\":" + music + ",\"sound\":1.0,\"controls\":1,\"vibration\":true}";
                    Note("settings_change", Call(() => prefs.SetString("Settings", record)));
                }
                // The sample is the call plus the one frame after it, so work put off to the next
                // frame still counts.
                Note("sign_out", Call(services.SignOut) + Frames(1));
                Note("sign_in_card", Call(() => services.Authenticate(ZT.Platform.Services.GameServices.SignInPrompt.CanPromptAlways, _ => { })) + Frames(1));
                Settle();
                game.RunUntil(() => game.FindButton("SignInButton")?.IsInteractableInHierarchy == true, 5f);
                game.Click("SignInButton");
                // The click itself is untimed; the sample is the worst of the three frames that
                // follow it.
                Note("sign_in_answer", Frames(3));
                Settle();
                // Scores rise from 1000 to 1019, so each report beats the one before.
                Note("score", Call(() => services.ReportScore(1000 + round, DeploymentId(game), null)) + Frames(1));
                Settle();

                var client = game.Runtime.Services.Get<IReviewService>().CreateClient();
                var request = client.RequestReviewFlow();
                Settle();
                var review = (LocalReviewService)game.Runtime.Services.Get<IReviewService>();
                if (request.Result != null && !review.IsShowing)
                {
                    // a player who rated gets no dialog again: measure only the first launch's star tap
                    client.LaunchReviewFlow(request.Result);
                    game.Step(2);
                    if (review.IsShowing && game.RunUntil(() => game.FindButton("Star4")?.IsInteractableInHierarchy == true, 3f))
                    {
                        game.Click("Star4");
                        Note("rating", Frames(3));
                    }
                }
                Settle();
            }
            game.Host.FlushStorage(TimeSpan.FromSeconds(30));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        foreach (var (what, list) in times)
        {
            list.Sort();
            // For an even count this takes the upper of the two middle values: with 20 samples,
            // index 10, the eleventh smallest. A list is created only together with its first
            // sample, so it is never empty here.
            double median = list[list.Count / 2], worst = list[^1];
            Console.WriteLine(FormattableString.Invariant($"storage_{what}_{mode}_ms median {median:0.000} max {worst:0.000} n {list.Count}"));
        }
    }

    private static string DeploymentId(HeadlessHost game) =>
        game.Runtime.Services.Get<ZT.Platform.Services.DeploymentConfig>()?.LeaderboardId ?? "board";
}
