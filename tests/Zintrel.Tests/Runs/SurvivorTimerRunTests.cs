/*
 * Measures the survivor timer by reading the numbers the game writes to its log while it is still
 * running. The single test signs in, restarts the run, starts play, pauses, resumes and waits for
 * the unlock, counting timer lines at each stage. The order matters: the restart has to follow the
 * sign-in, and the log must hold no timer lines before play begins, as later counts cover the
 * whole log.
 */
using System.Globalization;
using ZT.Common;
using ZT.Platform.Input;
using ZT.Platform.Services.GameServices;
using ZT.UI;

namespace ZT.Tests.Runs;

/// <summary>The survivor timer of a signed-in run, seen through the game's log (kept on by --debug).</summary>
public class SurvivorTimerRunTests
{
    /// <summary>The log lines that are a bare number: the survivor timer's per-frame line.</summary>
    private static List<float> TimerLines(GameplayRun run)
    {
        var numbers = new List<float>();
        // Numbers come back in ordinal order of file name and then line order, and the test's
        // check for rising values relies on that sequence.
        foreach (string path in Directory.GetFiles(run.DataDir, "zintrel*.log").Order(StringComparer.Ordinal))
        {
            // The game still has the log open, so the share mode has to allow its writing, and
            // also a rename or delete.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            for (string line; (line = reader.ReadLine()) != null;)
            {
                // The marker is seven characters long, so the message starts at + 7. A message of
                // 1.25 is kept, while one with any words in it does not parse and is skipped.
                int at = line.IndexOf("[info] ", StringComparison.Ordinal);
                if (at < 0) continue;
                if (float.TryParse(line[(at + 7)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) numbers.Add(v);
            }
        }
        return numbers;
    }

    private static string LogText(GameplayRun run)
    {
        var text = new System.Text.StringBuilder();
        foreach (string path in Directory.GetFiles(run.DataDir, "zintrel*.log").Order(StringComparer.Ordinal))
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            text.Append(new StreamReader(stream).ReadToEnd());
        }
        return text.ToString();
    }

    private static void PauseWithEsc(GameplayRun run)
    {
        run.Game.PressKey(Key.Escape);
        Assert.True(run.Game.RunUntil(() => run.Game.FindButton("ResumeButton")?.IsInteractableInHierarchy == true, 2f), "Esc did not open the pause panel");
    }

    private static bool SurvivorUnlocked(GameplayRun run)
    {
        bool done = false;
        // The answer arrives through a callback, so one frame is stepped to let it come. If it has
        // not, the result is false and the caller polls again. Each call therefore moves the game
        // on by a frame, even inside a RunUntil condition.
        run.Game.Runtime.Services.Get<IGameServices>().LoadAchievements(records =>
            done = records.Any(r => r.Id == GameServicesIds.SurvivorBeginner && r.Completed));
        run.Game.Step(1);
        return done;
    }

    [Theory]
    [InlineData(15)]
    [InlineData(60)]
    [InlineData(240)]
    public void The_survivor_timer_logs_on_every_frame_of_its_wait_stops_while_paused_and_ends_with_the_unlock(int fps)
    {
        using var run = new GameplayRun("--debug");
        Assert.True(run.Game.Click("SignInButton"));
        Assert.True(run.Game.RunUntil(() => run.Game.Runtime.Services.Get<IGameServices>().IsSignedIn, 2f));
        // a fresh profile's achievements are there from the next run on
        PauseWithEsc(run);
        // The scene is called Gameplay before and after the restart, so its name alone would
        // satisfy the wait at once. The destroyed old head proves that the scene was rebuilt.
        var old = run.Head;
        Assert.True(run.Game.Click("RestartButton"));
        Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == "Gameplay" && old.IsDestroyed, 5f));
        run.Game.RunSeconds(0.5f);
        // Changed only now, so sign-in and restart run at the default step for every frame rate
        // tested.
        run.Game.FixedStep = 1f / fps;
        Assert.Empty(TimerLines(run));

        // the head stands still without a swipe, so nothing ends the run
        run.Game.Tap(run.ScreenCentre);
        run.Game.Step(3);
        run.Game.Step(2 * fps);
        Assert.Contains($"Current achievement id: {GameServicesIds.SurvivorBeginner} | Time: 60", LogText(run));
        var waiting = TimerLines(run);
        // About one line per frame for two seconds: at 15 fps, 28 to 33 lines.
        Assert.InRange(waiting.Count, 2 * fps - 2, 2 * fps + 3);
        for (int i = 1; i < waiting.Count; i++) Assert.True(waiting[i] > waiting[i - 1], $"line {i}: {waiting[i]} after {waiting[i - 1]}");
        // The last value is the elapsed time, give or take three frames: 1.8 to 2.2 at 15 fps.
        Assert.InRange(waiting[^1], 2f - 3f / fps, 2f + 3f / fps);

        PauseWithEsc(run);
        int paused = TimerLines(run).Count;
        run.Game.RunSeconds(3f);
        Assert.Equal(paused, TimerLines(run).Count);
        Assert.True(run.Game.Click("ResumeButton"));
        Assert.True(run.Game.RunUntil(() => !run.Game.Find<GameplayPauseUIPanel>().IsOpen(), 2f));

        Assert.True(run.Game.RunUntil(() => SurvivorUnlocked(run), 60f), "a minute of play did not unlock the survivor achievement");
        var all = TimerLines(run);
        // The tolerance is far smaller than a frame, so the last line must read 60 and not
        // overshoot by a step.
        Assert.InRange(all[^1], 60f - 1e-3f, 60f + 1e-3f);
        run.Game.Step(fps);
        // A further second of play adds no line, so the timer has ended.
        Assert.Equal(all.Count, TimerLines(run).Count);
        // The total for the whole wait, 897 to 903 at 15 fps. Frames lost or repeated around the
        // pause would show here.
        Assert.InRange(all.Count, 60 * fps - 3, 60 * fps + 3);
    }
}
