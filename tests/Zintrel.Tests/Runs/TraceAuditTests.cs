/*
 * Builds small traces in memory, runs them through TraceAudit.FromLines and compares the rules
 * reported with the rules each trace was made to break. The nested Trace class is a fluent
 * builder: Wait moves the frame counter and E writes a line at the current frame, so events
 * chained without a Wait share a frame, which the audit relies on to pair causes with effects.
 * Cases feeds the theory with one trace per situation; the two facts check exit counts and the
 * naming of a left run over longer traces.
 */
using System.Globalization;

namespace ZT.Tests.Runs;

/// <summary>The trace audit on small hand-made traces, each with one broken rule or none.</summary>
public class TraceAuditTests
{
    /// <summary>Writes trace lines frame by frame at 60 frames a second, as the game writes them.</summary>
    private sealed class Trace
    {
        private readonly List<string> _lines = new();
        /// <summary>
        /// Moves only through Wait. The audit rejects an effect that is not in the frame of its
        /// cause, so a stray Wait between the two changes what a trace means.
        /// </summary>
        public int Frame { get; private set; }

        public Trace Wait(int frames) { Frame += frames; return this; }

        /// <summary>
        /// Times are rounded to four decimals, so frame 97 is written as 1.6167; the invariant
        /// culture keeps the decimal point valid in JSON. Payload text goes in unescaped, so it
        /// must hold no quotes or backslashes.
        /// </summary>
        public Trace E(string hubEvent, object payload = null)
        {
            string p = payload switch
            {
                null => "null",
                bool b => b ? "true" : "false",
                _ => $"\"{payload}\"",
            };
            string time = Math.Round(Frame / 60.0, 4).ToString(CultureInfo.InvariantCulture);
            _lines.Add($"{{\"frame\":{Frame},\"time\":{time},\"event\":\"{hubEvent}\",\"payload\":{p}}}");
            return this;
        }

        public Trace Meal() => E("onEatFood", "Food");

        /// <summary>The gameplay scene loaded and its run started by a touch.</summary>
        public Trace NewRun(string from = "MainMenu")
        {
            // Both scene lines share a frame. The clearing of the inversion one frame later falls
            // within the two frames the audit allows after a load, and the second one in the frame
            // of the start.
            Wait(60).E("onSceneUnLoaded", from).E("onSceneLoaded", "Gameplay");
            Wait(1).E("onInvertControls", false);
            return Wait(36).E("onGameStart").E("onInvertControls", false);
        }

        /// <summary>Nine meals, then a tenth that makes the snake invisible.</summary>
        public Trace TenMeals()
        {
            // The tenth meal stands apart because the invisibility must begin in its frame. The
            // count only comes to ten if the scene has seen no meal since its load.
            for (int i = 0; i < 9; i++) Wait(30).Meal();
            return Wait(30).Meal().E("onInvisiblePowerUp", true);
        }

        /// <summary>
        /// The touch has to precede the inversion, since the audit looks for a poison already seen
        /// in that frame.
        /// </summary>
        public Trace Poison() => E("onHitPoison").E("onInvertControls", true).E("onShakeCamera");

        public Trace Pause(int frames) => E("onPause").Wait(frames).E("onResume");

        /// <summary>
        /// The clearing shares the game over's frame, so it is not judged as an early end of a
        /// poison's inversion.
        /// </summary>
        public Trace GameOver() => E("onGameOver").E("onInvertControls", false);

        /// <summary>
        /// The invisibility directly follows the revive in one frame, which is what gives it the
        /// shorter length.
        /// </summary>
        public Trace Revive() => E("onRevive").E("onInvisiblePowerUp", true);

        public Trace Leave(string to) => E("onSceneUnLoaded", "Gameplay").E("onSceneLoaded", to);

        public string[] Lines => _lines.ToArray();
    }

    /// <summary>
    /// The run starts at frame 97: 60 frames in the menu, 1 to the first clearing and 36 to the
    /// start.
    /// </summary>
    private static Trace Run() => new Trace().E("onSceneLoaded", "MainMenu").NewRun();

    public static IEnumerable<object[]> Cases()
    {
        // With no rules given the trace must come out with no violation. The order name, lines,
        // rules has to match the parameters of the theory.
        object[] Case(string name, Trace trace, params string[] rules) => new object[] { name, trace.Lines, rules };

        yield return Case("a run with meals, an invisibility and a poison, all on time", Run().TenMeals().Wait(600).E("onInvisiblePowerUp", false)
            .Wait(30).Meal().Wait(30).Poison().Wait(240).E("onInvertControls", false).Wait(30).Meal());
        yield return Case("invisibility over after 5 s of its 10", Run().TenMeals().Wait(300).E("onInvisiblePowerUp", false),
            "invisibility-ended-early");
        yield return Case("invisibility still on after 12 s", Run().TenMeals().Wait(720).E("onInvisiblePowerUp", false),
            "invisibility-too-long");
        // 120 frames before the pause and 480 after it are 600 frames of play, exactly 10 s; the
        // 120 paused frames do not count.
        yield return Case("a pause of 2 s stops the invisibility's clock", Run().TenMeals().Wait(120).Pause(120).Wait(480).E("onInvisiblePowerUp", false));
        // 600 frames pass on the clock, but 240 of them are paused, which leaves 6 s of play out
        // of 10.
        yield return Case("an invisibility whose clock ran on through a pause", Run().TenMeals().Wait(120).Pause(240).Wait(240).E("onInvisiblePowerUp", false),
            "invisibility-ended-early");
        yield return Case("a revive's invisibility lasts 5 s", Run().Wait(60).GameOver().Wait(400).Revive().Wait(300).E("onInvisiblePowerUp", false));
        yield return Case("a revive's invisibility that lasts 10 s", Run().Wait(60).GameOver().Wait(400).Revive().Wait(600).E("onInvisiblePowerUp", false),
            "invisibility-too-long");
        // Eleven meals 30 frames apart and no invisibility. The next line being in another frame
        // lets the audit judge the tenth at once.
        yield return Case("a tenth meal with no invisibility", Run().Wait(30).Meal().Wait(30).Meal().Wait(30).Meal().Wait(30).Meal().Wait(30).Meal()
            .Wait(30).Meal().Wait(30).Meal().Wait(30).Meal().Wait(30).Meal().Wait(30).Meal().Wait(30).Meal(), "tenth-meal-without-invisibility");
        // Two rules for one cause: the audit does not take up a start without a reason, so the
        // later end has nothing to belong to.
        yield return Case("invisibility with no cause", Run().Wait(30).E("onInvisiblePowerUp", true).Wait(600).E("onInvisiblePowerUp", false),
            "invisibility-stray-start", "invisibility-stray-end");
        yield return Case("inverted controls for 2 s of their 4", Run().Wait(30).Poison().Wait(120).E("onInvertControls", false), "inversion-ended-early");
        yield return Case("inverted controls for 5 s", Run().Wait(30).Poison().Wait(300).E("onInvertControls", false), "inversion-too-long");
        yield return Case("inverted controls held through a pause", Run().Wait(30).Poison().Wait(60).Pause(60).Wait(180).E("onInvertControls", false));
        // 60 frames to the game over and 180 after it make the poison's full 4 s, so the second
        // clearing is accepted as its own end.
        yield return Case("a game over clears the inversion, its end clears it once more", Run().Wait(30).Poison().Wait(60).GameOver().Wait(180).E("onInvertControls", false));
        // The second poison starts the 4 s anew, and the end comes 240 frames after it, so only
        // the touch itself breaks a rule.
        yield return Case("poison with the controls inverted", Run().Wait(30).Poison().Wait(60).Poison().Wait(240).E("onInvertControls", false),
            "poison-while-inverted");
        yield return Case("a second game over before a revive", Run().Wait(60).GameOver().Wait(30).E("onGameOver"), "second-game-over");
        yield return Case("a game over, a revive, a game over", Run().Wait(60).GameOver().Wait(400).Revive().Wait(300).E("onInvisiblePowerUp", false).Wait(60).GameOver());
        yield return Case("a revive with no game over", Run().Wait(60).E("onRevive"), "revive-without-game-over");
        yield return Case("a pause while paused", Run().Wait(60).E("onPause").Wait(30).E("onPause").Wait(30).E("onResume"), "double-pause");
        yield return Case("a resume with no pause", Run().Wait(60).E("onResume"), "resume-without-pause");
        yield return Case("a meal while paused", Run().Wait(60).E("onPause").Wait(30).Meal().Wait(30).E("onResume"), "play-while-paused");
        // This trace and the next lie within the allowance for touches made before the pause; the
        // one above, 30 frames in, does not.
        yield return Case("a meal in the frame of the pause", Run().Wait(60).E("onPause").Meal().Wait(30).E("onResume"));
        yield return Case("a meal a frame after the pause, from a touch before it", Run().Wait(60).E("onPause").Wait(1).Meal().Wait(30).E("onResume"));
        yield return Case("50 s of play without a meal", Run().Wait(3000).Meal(), "no-meal");
        // Only 1800 of the 3000 frames are play, 30 s against a limit of 45, and the 20 s pause is
        // short of a stall.
        yield return Case("50 s without a meal, 20 of them paused", Run().Wait(900).Pause(1200).Wait(900).Meal());
        yield return Case("the left run's invisibility ends in the next run", Run().TenMeals().Wait(120).E("onPause").Wait(60).Leave("Gameplay")
            .Wait(1).E("onInvertControls", false).Wait(36).E("onGameStart").E("onInvertControls", false).Wait(60).Pause(60).Wait(480).E("onInvisiblePowerUp", false),
            "invisibility-stray-end");
        yield return Case("the left run's inversion ends in the main menu", Run().Wait(30).Poison().Wait(60).GameOver().Wait(60).Leave("MainMenu").Wait(150).E("onInvertControls", false),
            "run-event-outside-gameplay");
        // The unload comes 10 s after the tap, past the 3.5 s allowed, so the input has been
        // reported before the answer arrives.
        yield return Case("a Restart tap and no scene change", Run().Wait(60).E("onPause").Wait(60).E("autopilot", "restart RestartButton pause").Wait(600).E("onSceneUnLoaded", "Gameplay"),
            "unanswered-input");
        yield return Case("a Restart tap and the scene change two seconds later", Run().Wait(60).E("onPause").Wait(60).E("autopilot", "restart RestartButton pause").Wait(120).Leave("Gameplay"));
        yield return Case("the head went through a tree and the run did not end", Run().Wait(60).E("autopilot", "crash plain").Wait(900).E("autopilot", "give-up crash 0.04"),
            "tree-not-deadly");
        yield return Case("the autopilot's aim at a tree missed it", Run().Wait(60).E("autopilot", "crash plain").Wait(900).E("autopilot", "give-up crash 0.90"));
        // The stall is found on the resume's own line, because elapsed time is judged before the
        // event ends the pause.
        yield return Case("paused for 40 s", Run().Wait(60).E("onPause").Wait(2400).E("onResume"), "stall");
        yield return Case("a game over with no start", new Trace().E("onSceneLoaded", "MainMenu").Wait(60).E("onSceneUnLoaded", "MainMenu").E("onSceneLoaded", "Gameplay").Wait(60).E("onGameOver"),
            "game-over-outside-run");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Finds_each_broken_rule_and_nothing_else(string name, string[] lines, string[] rules)
    {
        var audit = TraceAudit.FromLines(lines);
        // Compares sets of rules: a rule broken twice counts once, and neither order nor detail
        // matters. The full report goes into the failure message.
        Assert.True(rules.Order().SequenceEqual(audit.Violations.Select(v => v.Rule).Distinct().Order()), $"{name}:\n{audit.Report()}");
    }

    [Fact]
    public void Counts_every_way_a_run_was_left_with_its_moment()
    {
        var t = Run().Wait(60).Pause(60)                                           // pause, Resume
            .Wait(60).Poison().Wait(30).E("onPause").Wait(60).Leave("Gameplay")    // pause while inverted, Restart
            .Wait(1).E("onInvertControls", false).Wait(36).E("onGameStart").E("onInvertControls", false)
            .TenMeals().Wait(60).E("onPause").Wait(60).Leave("MainMenu")           // pause while invisible, Main Menu
            .NewRun().Wait(60).GameOver().Wait(200).Revive()                     // game over, Revive
            .Wait(300).E("onInvisiblePowerUp", false).Wait(60).GameOver().Wait(120).Leave("Gameplay") // game over, Restart
            .Wait(1).E("onInvertControls", false).Wait(36).E("onGameStart").E("onInvertControls", false)
            .Wait(30).Poison().Wait(30).GameOver().Wait(120).Leave("MainMenu");    // game over while inverted, Menu
        var audit = TraceAudit.FromLines(t.Lines);

        // Each way of leaving occurs exactly once in the trace, so a missed or doubled count shows
        // up for its own kind.
        Assert.All(TraceAudit.ExitKinds, k => Assert.Equal(1, audit.Exits[k]));
        Assert.Equal(1, audit.ExitMoments[TraceAudit.PauseRestart + "@inverted"]);
        Assert.Equal(1, audit.ExitMoments[TraceAudit.PauseMenu + "@invisible"]);
        Assert.Equal(1, audit.ExitMoments[TraceAudit.GameOverMenu + "@inverted"]);
        // One start from the menu, one after the paused restart, one from the menu again and one
        // after the game over's restart; the revive starts no new run.
        Assert.Equal(4, audit.Runs);
        // the left runs' pending ends never come in this trace: no later resume, no time for them
        Assert.True(audit.Clean, audit.Report());
    }

    [Fact]
    public void Names_the_left_run_whose_paused_end_comes_with_the_next_resume()
    {
        // invisibility from frame 397 (10 s), paused at 2 s in and left: 8 s remain, running again at the next resume
        var t = Run().TenMeals().Wait(120).E("onPause").Wait(60).Leave("Gameplay")
            .Wait(1).E("onInvertControls", false).Wait(36).E("onGameStart").E("onInvertControls", false)
            .Wait(60).Pause(60).Wait(480).E("onInvisiblePowerUp", false);
        // The resume at frame 734 plus the remaining 480 frames gives 1214, the frame of the final
        // event, so the audit can tie it to the left run.
        var audit = TraceAudit.FromLines(t.Lines);

        // The event is reported once as a stray end, and the origin is told only in its detail,
        // hence the checks on the text.
        var v = Assert.Single(audit.Violations);
        Assert.Equal("invisibility-stray-end", v.Rule);
        Assert.Contains("in the run left at", v.Detail);
        Assert.Contains("by pause-restart", v.Detail);
        Assert.Equal(1, audit.Exits[TraceAudit.PauseRestart]);
    }
}
