/*
 * Replays a recorded trace line by line against a model of the game's state and collects each
 * broken rule as a violation. FromLines parses the JSON and the private constructor then makes the
 * whole walk, so a finished audit already holds its results and Report only formats them. For each
 * line, Advance first judges the time that has passed under the old state, then Handle lets the
 * event change that state. SceneState is replaced at each scene load, while exit counts, pause
 * toggles and effects of left runs outlive it, so a late event can be traced to an earlier run.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace ZT.Tests.Runs;

/// <summary>
/// Reads a trace of hub events (one JSON line each: frame, time, event, payload; the "autopilot" lines are the
/// autopilot's inputs) and reports how runs were left and every broken rule of the game: effect lengths net of
/// pauses, one game over at a time, no poison while the controls are inverted, no effect of a left run in the
/// next, no play while paused or over, meals keep coming, and every input of the autopilot answered.
/// </summary>
/// <remarks>Plain .NET only, so the bench's trace-audit command compiles the same file.</remarks>
public sealed class TraceAudit
{
    /// <summary>
    /// Payload is null for a JSON null, lowercase "true" or "false" for a boolean, and otherwise
    /// the value's text.
    /// </summary>
    public sealed record Line(long Frame, double Time, string Event, string Payload);

    /// <summary>
    /// Rule is the key that Report groups by; Detail carries the measured numbers. Frame and Time
    /// belong to the line the breach is reported against: for an unanswered input that is the input
    /// itself, for a late effect the first line past its limit.
    /// </summary>
    public sealed record Violation(string Rule, long Frame, double Time, string Detail)
    {
        public override string ToString() => $"t={Time.ToString("0.000", CultureInfo.InvariantCulture)} frame {Frame}: {Rule}: {Detail}";
    }

    public const string PauseResume = "pause-resume";
    public const string PauseRestart = "pause-restart";
    public const string PauseMenu = "pause-menu";
    public const string Revive = "revive";
    public const string GameOverRestart = "game-over-restart";
    public const string GameOverMenu = "game-over-menu";
    /// <summary>
    /// Report lists the kinds in this order. The exit counts get their keys from here, so counting
    /// a kind that is missing from the array would throw.
    /// </summary>
    public static readonly string[] ExitKinds = { PauseResume, PauseRestart, PauseMenu, Revive, GameOverRestart, GameOverMenu };

    // the effects' lengths as the game sets them: the audit checks that they hold, not what they are
    private const double InvisibleSeconds = ZT.Common.GlobalConstants.InvisiblePowerUpTime, ReviveInvisibleSeconds = ZT.Common.GlobalConstants.RevivePowerUpTime, InvertedSeconds = ZT.Common.GlobalConstants.InvertControlsTime;
    /// <summary>
    /// Seconds of unpaused play only: 50 s without a meal breaks the rule, but the same 50 s with
    /// 20 s of pause in it is 30 s and passes.
    /// </summary>
    private const double MealGapLimit = 45;
    /// <summary>
    /// Seconds a state may last in one scene load before it is reported as a stall: paused, game
    /// over, gameplay loaded but not started, and main menu, in that order.
    /// </summary>
    private const double LongPause = 30, LongGameOver = 60, RunStartLimit = 20, MenuLimit = 30;
    /// <summary>
    /// A pause at most this many seconds after the run's start gets the "early" moment.
    /// </summary>
    private const double EarlyPause = 1.5;
    /// <summary>
    /// A nearest pass below this counts as having gone through the tree: 0.04 is reported, 0.90 is
    /// not.
    /// </summary>
    private const double ThroughTheTrunk = 0.3;

    private readonly List<Line> _lines;
    private readonly Dictionary<string, int> _exits = ExitKinds.ToDictionary(k => k, _ => 0);
    /// <summary>
    /// Holds only moments that occurred; a key appears at its first count, whereas the exits start
    /// at zero for each kind.
    /// </summary>
    private readonly Dictionary<string, int> _moments = new();
    private readonly List<Violation> _violations = new();

    public IReadOnlyDictionary<string, int> Exits => _exits;
    /// <summary>Exits by the moment they were taken in, "kind@moment" (invisible, invisible-revive, inverted, shrink, early).</summary>
    public IReadOnlyDictionary<string, int> ExitMoments => _moments;
    public IReadOnlyList<Violation> Violations => _violations;
    /// <summary>
    /// Seconds per frame, measured from the trace itself; the tolerances grow with it.
    /// </summary>
    public double Step { get; }
    public double Seconds { get; }
    public int Runs { get; private set; }
    public int Meals { get; private set; }
    public int GameOvers { get; private set; }
    public int Pauses { get; private set; }
    /// <summary>The longest stretch of unpaused play without a meal, seconds.</summary>
    public double LongestMealGap { get; private set; }

    /// <summary>
    /// Step must be set before Run, because Tolerance and Later read it during the walk.
    /// </summary>
    private TraceAudit(List<Line> lines)
    {
        _lines = lines;
        Step = InferStep(lines);
        Seconds = lines.Count > 0 ? lines[^1].Time : 0;
        Run();
    }

    public static TraceAudit Read(string path) => FromLines(File.ReadLines(path));

    /// <summary>
    /// Blank lines are skipped, but text that is not JSON, or a line without one of the four
    /// properties, throws and no audit comes back.
    /// </summary>
    public static TraceAudit FromLines(IEnumerable<string> jsonLines)
    {
        var lines = new List<Line>();
        foreach (var text in jsonLines)
        {
            if (string.IsNullOrWhiteSpace(text)) continue;
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            var p = root.GetProperty("payload");
            // JsonElement.ToString would give "True" and "False" for booleans and an empty string
            // for null, while the handlers compare with lowercase words and test for null.
            string payload = p.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => p.ToString(),
            };
            lines.Add(new Line(root.GetProperty("frame").GetInt64(), root.GetProperty("time").GetDouble(), root.GetProperty("event").GetString(), payload));
        }
        return new TraceAudit(lines);
    }

    public bool Clean => _violations.Count == 0;

    public string Report()
    {
        var sb = new StringBuilder();
        sb.AppendLine(Inv($"{Seconds:0.0} s at a step of {Step:0.#####} s: {Runs} runs, {Meals} meals, {GameOvers} game overs, {Pauses} pauses; longest unpaused play without a meal {LongestMealGap:0.0} s"));
        foreach (var kind in ExitKinds)
        {
            // The "@" in the prefix keeps kinds apart, and the slice drops both again:
            // "pause-restart@inverted" with a count of 1 prints as "inverted 1".
            var moments = _moments.Where(m => m.Key.StartsWith(kind + "@", StringComparison.Ordinal)).OrderBy(m => m.Key, StringComparer.Ordinal)
                .Select(m => $"{m.Key[(kind.Length + 1)..]} {m.Value}");
            string list = string.Join(", ", moments);
            sb.AppendLine($"  {kind}: {_exits[kind]}{(list.Length > 0 ? $" ({list})" : "")}");
        }
        sb.AppendLine($"violations: {_violations.Count}");
        foreach (var group in _violations.GroupBy(v => v.Rule).OrderBy(g => g.Key, StringComparer.Ordinal))
            sb.AppendLine($"  {group.Key}: {group.Count()}");
        foreach (var v in _violations) sb.AppendLine("  " + v);
        return sb.ToString();
    }

    /// <summary>
    /// An interpolated string passed as FormattableString is not yet formatted, so its numbers get
    /// a decimal point here whatever the machine's culture.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// On a late line the rounding error is spread over many frames: 0.00005 s over 600 frames is
    /// less than 0.0000001 s a step. Frame 0 is passed over because it would divide by zero, and a
    /// trace with no later frame falls back to a sixtieth of a second.
    /// </summary>
    private static double InferStep(List<Line> lines)
    {
        // time is frame times the step, rounded to 1e-4: the latest line measures it best
        for (int i = lines.Count - 1; i >= 0; i--)
            if (lines[i].Frame > 0) return Math.Round(lines[i].Time / lines[i].Frame, 5);
        return 1.0 / 60;
    }

    // ---- the walk through the trace ----

    /// <summary>What the game is in, as far as the trace shows it: one load of a scene.</summary>
    private sealed class SceneState
    {
        /// <summary>
        /// Null until the first load in the trace; a run event before that is reported as being in
        /// no scene.
        /// </summary>
        public string Name;
        public long LoadFrame;
        public double LoadTime;
        public bool Started, Over, Paused;
        /// <summary>
        /// -1 means it has not happened in this load. The frames are compared for equality to tell
        /// whether an effect and its cause share a frame, and -1 matches no real frame.
        /// </summary>
        public long StartFrame = -1, OverFrame = -1, PauseFrame = -1, ReviveFrame = -1, PoisonFrame = -1, GameStartFrame = -1;
        public double StartTime, OverTime, PauseTime;
        /// <summary>
        /// Counts finished pauses only. Each effect notes the value at its start, and the
        /// difference widens its tolerance.
        /// </summary>
        public int PausesDone;
        public int MealCount;
        /// <summary>
        /// Set while a tenth meal waits for its invisibility; back to -1 once that begins or its
        /// absence is reported.
        /// </summary>
        public long TenthMealFrame = -1;
        public bool FirstInvertFalseSeen;
        // invisibility: the hub's state and the pending end of the latest start
        public bool Invisible;
        /// <summary>
        /// InvisibleFrom marks a start whose own end is still due, and is -1 when there is none. It
        /// can outlast Invisible: an early end clears only the flag, so the proper end is still
        /// recognised when it comes.
        /// </summary>
        public double InvisibleFrom = -1, InvisibleLength;
        public int InvisiblePausesAtStart;
        public bool InvisibleLateReported;
        // inverted controls: the hub's state and the pending end of the latest poison
        public bool Inverted;
        /// <summary>
        /// Stays set when a game over or an early end clears Inverted, because the poison's own end
        /// can still arrive.
        /// </summary>
        public double InvertFrom = -1;
        public int InvertPausesAtStart;
        public bool InvertLateReported;
        // keeping eating
        public double SinceMeal, MealGapFrom;
        public double LastTime;
        /// <summary>
        /// Tags separated by spaces, such as "invisible early". They are fixed when the pause or
        /// game over comes, since the effects they describe may be cleared before the run is left.
        /// </summary>
        public string PauseMoment, OverMoment;
        public bool StallReported;
    }

    /// <summary>An effect still pending when its run was left: its end may turn up in a later scene.</summary>
    private sealed class LeftEffect
    {
        public string Effect, How;
        public double StartedAt, LeftAt, Length;
        /// <summary>
        /// Set once an out-of-place event is matched to this effect, so that one pending end cannot
        /// explain two events.
        /// </summary>
        public bool Ended;
    }

    private SceneState _s;
    private readonly List<LeftEffect> _leftEffects = new();
    /// <summary>
    /// Inputs still owed an answer: kind is what Answer looks for, until the last moment allowed,
    /// expect the wording for the report.
    /// </summary>
    private readonly List<(Line line, string kind, double until, string expect)> _awaiting = new();
    private Line _lastPauseInput;

    private void Add(string rule, Line at, string detail) => _violations.Add(new Violation(rule, at.Frame, at.Time, detail));

    /// <summary>
    /// Two steps, two more for each pause finished since the effect began, and a margin above the
    /// rounding of the times. At 60 frames a second that is about 0.035 s with no pause and 0.068 s
    /// with one.
    /// </summary>
    private double Tolerance(int pauses) => Step * (2 + 2 * pauses) + 0.0015;

    private double NetSince(double from, double now) => now - from - PausedBetween(from, now);

    // paused time of this scene between two moments: the finished pauses are summed as they end
    private readonly List<(double from, double to)> _pausesThisScene = new();

    /// <summary>
    /// A finished pause counts only where it overlaps the span, and an open one counts up to now.
    /// With from 10, now 20 and a pause from 8 to 13 the overlap is 3 s, so NetSince gives 7 s of
    /// play.
    /// </summary>
    private double PausedBetween(double from, double now)
    {
        double sum = 0;
        foreach (var (a, b) in _pausesThisScene) sum += Math.Max(0, Math.Min(b, now) - Math.Max(a, from));
        if (_s.Paused) sum += Math.Max(0, now - Math.Max(_s.PauseTime, from));
        return sum;
    }

    private void Run()
    {
        _s = new SceneState { Name = null };
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            // Advance must come first, because the time since the last line was spent in the state
            // before this event. A late end is thus caught by CheckLate before its handler sees
            // it, and an overdue input has expired before its answer can count.
            Advance(line);
            Handle(line, i);
        }
        if (_lines.Count > 0) Finish(_lines[^1]);
    }

    /// <summary>Time passes: play time without a meal grows, effects run late, panels stall.</summary>
    private void Advance(Line line)
    {
        double dt = line.Time - _s.LastTime;
        if (dt > 0 && _s.Started && !_s.Over && !_s.Paused && _s.Name == "Gameplay") _s.SinceMeal += dt;
        _s.LastTime = line.Time;
        CheckLate(line);
        CheckStalls(line);
        CheckAwaiting(line);
    }

    /// <summary>
    /// Runs only when a line arrives, so lateness is dated to the first line past the limit. The
    /// reported flag keeps it to one violation per start and stops the end's handler from reporting
    /// the same lateness again.
    /// </summary>
    private void CheckLate(Line line)
    {
        if (_s.Invisible && _s.InvisibleFrom >= 0 && !_s.InvisibleLateReported)
        {
            double net = NetSince(_s.InvisibleFrom, line.Time);
            if (net > _s.InvisibleLength + Tolerance(_s.PausesDone - _s.InvisiblePausesAtStart))
            {
                _s.InvisibleLateReported = true;
                Add("invisibility-too-long", line, Inv($"invisible from t={_s.InvisibleFrom:0.000} for {_s.InvisibleLength:0} s, still on after {net:0.000} s of play"));
            }
        }
        if (_s.Inverted && _s.InvertFrom >= 0 && !_s.InvertLateReported)
        {
            double net = NetSince(_s.InvertFrom, line.Time);
            if (net > InvertedSeconds + Tolerance(_s.PausesDone - _s.InvertPausesAtStart))
            {
                _s.InvertLateReported = true;
                Add("inversion-too-long", line, Inv($"inverted from t={_s.InvertFrom:0.000}, still on after {net:0.000} s of play"));
            }
        }
    }

    private void CheckStalls(Line line)
    {
        // At most one stall is reported per scene load; nothing can be judged before the first
        // load.
        if (_s.StallReported || _s.Name == null) return;
        string stall = null;
        if (_s.Name == "Gameplay")
        {
            if (_s.Paused && line.Time - _s.PauseTime > LongPause) stall = Inv($"paused since t={_s.PauseTime:0.000}");
            else if (_s.Over && line.Time - _s.OverTime > LongGameOver) stall = Inv($"game over since t={_s.OverTime:0.000} and the run neither revived nor left");
            else if (!_s.Started && line.Time - _s.LoadTime > RunStartLimit) stall = Inv($"no run started since the scene loaded at t={_s.LoadTime:0.000}");
        }
        else if (_s.Name == "MainMenu" && line.Time - _s.LoadTime > MenuLimit) stall = Inv($"in the main menu since t={_s.LoadTime:0.000}");
        if (stall == null) return;
        _s.StallReported = true;
        Add("stall", line, stall);
    }

    private void CheckAwaiting(Line line)
    {
        // Goes backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _awaiting.Count - 1; i >= 0; i--)
        {
            var a = _awaiting[i];
            if (line.Time <= a.until) continue;
            _awaiting.RemoveAt(i);
            Add("unanswered-input", a.line, Inv($"the autopilot's \"{a.line.Payload}\" brought no {a.expect} within {a.until - a.line.Time:0.0} s"));
        }
    }

    /// <summary>
    /// Removes every wait of the kind, so one event also answers an input that was made twice.
    /// </summary>
    private void Answer(string kind)
    {
        for (int i = _awaiting.Count - 1; i >= 0; i--)
            if (_awaiting[i].kind == kind) _awaiting.RemoveAt(i);
    }

    private void Finish(Line last)
    {
        EndMealGap(last);
        // inputs made in the last seconds had no time to be answered
        _awaiting.Clear();
    }

    /// <summary>
    /// Closes the stretch at a game over, an unload or the end of the trace, so that play without a
    /// meal is judged even when no meal ends it.
    /// </summary>
    private void EndMealGap(Line at)
    {
        if (_s.SinceMeal > LongestMealGap) LongestMealGap = _s.SinceMeal;
        if (_s.SinceMeal > MealGapLimit)
            Add("no-meal", at, Inv($"{_s.SinceMeal:0.0} s of unpaused play without a meal since t={_s.MealGapFrom:0.000}"));
        _s.SinceMeal = 0;
        _s.MealGapFrom = at.Time;
    }

    /// <summary>
    /// Events that belong only in the Gameplay scene. Anywhere else Handle reports them and
    /// returns, so they change neither the scene's state nor the pause toggles.
    /// </summary>
    private static readonly HashSet<string> RunEvents = new(StringComparer.Ordinal)
    {
        "onGameStart", "onEatFood", "onHitRock", "onHitPoison", "onGameOver", "onRevive", "onPause", "onResume",
        "onInvisiblePowerUp", "onInvertControls", "onShakeCamera",
    };

    private void Handle(Line line, int index)
    {
        if (line.Event != "onSceneLoaded" && line.Event != "onSceneUnLoaded" && RunEvents.Contains(line.Event) && _s.Name != "Gameplay")
        {
            Add("run-event-outside-gameplay", line, $"{line.Event} in {_s.Name ?? "no scene"}{LeftRunNote(line)}");
            return;
        }
        switch (line.Event)
        {
            case "onSceneUnLoaded": OnUnload(line); break;
            case "onSceneLoaded": OnLoad(line); break;
            case "onGameStart": OnGameStart(line); break;
            case "onEatFood": OnMeal(line); break;
            case "onHitRock": CheckPlayable(line); break;
            case "onHitPoison": OnPoison(line); break;
            case "onGameOver": OnGameOver(line); break;
            case "onRevive": OnRevive(line); break;
            case "onPause": OnPause(line); break;
            case "onResume": OnResume(line); break;
            case "onInvisiblePowerUp": OnInvisible(line); break;
            case "onInvertControls": OnInvert(line); break;
            case "autopilot": OnAutopilot(line); break;
        }
        CheckTenthMeal(line, index);
    }

    /// <summary>
    /// The old state stays in force until the load. What OnLoad needs is set aside here: whether
    /// the run was paused or over, its moment, and the effects whose end is still due.
    /// </summary>
    private void OnUnload(Line line)
    {
        Answer("unload");
        if (_s.Name != "Gameplay") return;
        EndMealGap(line);
        // how the run was left is known at the next load; remember what it still had running
        if (_s.InvisibleFrom >= 0) _pendingLeft.Add(new LeftEffect { Effect = "invisibility", StartedAt = _s.InvisibleFrom, LeftAt = line.Time, Length = _s.InvisibleLength });
        if (_s.InvertFrom >= 0) _pendingLeft.Add(new LeftEffect { Effect = "inverted controls", StartedAt = _s.InvertFrom, LeftAt = line.Time, Length = InvertedSeconds });
        _leavingPaused = _s.Paused;
        _leavingOver = _s.Over;
        _leavingMoment = _s.Paused ? _s.PauseMoment : _s.Over ? _s.OverMoment : null;
    }

    private readonly List<LeftEffect> _pendingLeft = new();
    private bool _leavingPaused, _leavingOver;
    private string _leavingMoment;

    /// <summary>
    /// Names the exit by the state left and the scene entered: paused and then "Gameplay" is a
    /// restart, paused and then "MainMenu" a menu exit, and likewise after a game over. Paused is
    /// tested first and wins if both hold. A run left in neither state is not counted.
    /// </summary>
    private void OnLoad(Line line)
    {
        Answer("load");
        bool fromGameplay = _s.Name == "Gameplay";
        if (fromGameplay)
        {
            string kind = null;
            if (_leavingPaused) kind = line.Payload == "Gameplay" ? PauseRestart : line.Payload == "MainMenu" ? PauseMenu : null;
            else if (_leavingOver) kind = line.Payload == "Gameplay" ? GameOverRestart : line.Payload == "MainMenu" ? GameOverMenu : null;
            if (kind != null) CountExit(kind, _leavingMoment);
            // kept for the rest of the trace: a paused end comes back with the next resume, in whatever run that is
            foreach (var e in _pendingLeft)
            {
                e.How = kind ?? "a scene change";
                _leftEffects.Add(e);
            }
        }
        _pendingLeft.Clear();
        _pausesThisScene.Clear();
        _s = new SceneState { Name = line.Payload, LoadFrame = line.Frame, LoadTime = line.Time, LastTime = line.Time, MealGapFrom = line.Time };
    }

    private void CountExit(string kind, string moment)
    {
        _exits[kind]++;
        if (moment == null) return;
        // One exit can have several moments: "invisible early" raises both
        // "pause-resume@invisible" and "pause-resume@early", while the exit itself counts once.
        foreach (var m in moment.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string key = kind + "@" + m;
            _moments[key] = _moments.TryGetValue(key, out int n) ? n + 1 : 1;
        }
    }

    /// <summary>
    /// Names the left run an out-of-place event belongs to: the end of an effect whose delayed call, counted
    /// on the tweens' own clock (stopped by every pause, going again at every resume), falls due just then.
    /// </summary>
    private string LeftRunNote(Line line)
    {
        // Only the end of an effect can belong to a left run, so any other event gets an empty
        // note. The call changes state, since the matched effect is marked as ended; make it once
        // per event.
        string effect = line.Event switch { "onInvisiblePowerUp" => "invisibility", "onInvertControls" => "inverted controls", _ => null };
        if (effect == null || line.Payload != "false") return "";
        LeftEffect best = null;
        double bestOff = double.MaxValue;
        foreach (var e in _leftEffects)
        {
            if (e.Ended || e.Effect != effect) continue;
            double due = DueOnTweenClock(e, out int toggles);
            double off = Math.Abs(due - line.Time);
            // An effect whose clock is stopped is infinitely far off and fails here; of several
            // that fit, the nearest in time wins.
            if (off <= Tolerance(toggles) && off < bestOff) { best = e; bestOff = off; }
        }
        if (best == null) return "";
        best.Ended = true;
        return Inv($" (the end of the {best.Length:0} s {best.Effect} begun at t={best.StartedAt:0.000} in the run left at t={best.LeftAt:0.000} by {best.How}: a delayed call of that run)");
    }

    /// <summary>When a delayed call made at the effect's start runs out, if every pause and resume since reached it.</summary>
    private double DueOnTweenClock(LeftEffect e, out int toggles)
    {
        // A 10 s effect begun at 6.617 and paused at 8.617 has 8 s left. Another pause at 11.233
        // takes nothing off, as the clock already stands. A resume at 12.233 starts it again, so
        // it falls due at 20.233 after three toggles.
        toggles = 0;
        double t = e.StartedAt, remaining = e.Length;
        bool running = true;
        foreach (var (time, pause) in _toggles)
        {
            if (time <= e.StartedAt) continue;
            if (running && t + remaining <= time) return t + remaining;
            if (running) remaining -= time - t;
            running = !pause;
            t = time;
            toggles++;
        }
        // If the last toggle was a pause the effect has no due time yet, and infinity keeps it
        // from matching any event.
        return running ? t + remaining : double.PositiveInfinity;
    }

    /// <summary>The left invisibilities not yet ended: the trees stay out of the head's way until one ends.</summary>
    private string PendingInvisibilityNote()
    {
        var open = _leftEffects.Where(e => !e.Ended && e.Effect == "invisibility").ToList();
        if (open.Count == 0) return "";
        // Effects are added in the order their runs were left, so the last open one is the most
        // recent.
        var e = open[^1];
        return Inv($" (the invisibility begun at t={e.StartedAt:0.000} in the run left at t={e.LeftAt:0.000} by {e.How} never ended: its switching off of the trees' collisions still holds)");
    }

    /// <summary>
    /// Kept across scene loads, unlike the list of this scene's pauses, because a left run's effect
    /// is followed through later runs. Double pauses and stray resumes inside gameplay are recorded
    /// too.
    /// </summary>
    private readonly List<(double time, bool pause)> _toggles = new();

    /// <summary>
    /// A second start in one load is reported and then ignored: it adds no run and moves neither
    /// the start time nor the meal gap.
    /// </summary>
    private void OnGameStart(Line line)
    {
        if (_s.Started)
        {
            Add("second-run-start", line, Inv($"onGameStart again in one load of the scene (the first at t={_s.StartTime:0.000})"));
            return;
        }
        _s.Started = true;
        _s.StartTime = line.Time;
        _s.GameStartFrame = line.Frame;
        _s.MealGapFrom = line.Time;
        _s.SinceMeal = 0;
        Runs++;
    }

    // a touch made before the pause or the end reaches the game with the next physics step: one step late is allowed
    private bool Later(double since, Line line) => line.Time - since > 1.0 / 60 + Step + 0.001;

    /// <summary>
    /// At 60 frames a second the allowance is about 0.034 s, so an event two frames after the pause
    /// passes and one three frames after it is reported. A line breaks at most one of these rules,
    /// tested in the order pause, game over, missing start.
    /// </summary>
    private void CheckPlayable(Line line)
    {
        if (_s.Paused && Later(_s.PauseTime, line))
            Add("play-while-paused", line, Inv($"{line.Event} while paused since t={_s.PauseTime:0.000}"));
        else if (_s.Over && Later(_s.OverTime, line))
            Add("play-while-over", line, Inv($"{line.Event} after the game over at t={_s.OverTime:0.000}"));
        else if (!_s.Started)
            Add("play-before-start", line, $"{line.Event} before the run started{LeftRunNote(line)}");
    }

    /// <summary>
    /// The meal counts even when it breaks a rule. Because of the byte, the tenth-meal test holds
    /// at meal 250, then at 256, where the byte is back at 0, and next at 266.
    /// </summary>
    private void OnMeal(Line line)
    {
        CheckPlayable(line);
        Meals++;
        _s.MealCount++;
        if (_s.SinceMeal > LongestMealGap) LongestMealGap = _s.SinceMeal;
        if (_s.SinceMeal > MealGapLimit)
            Add("no-meal", line, Inv($"{_s.SinceMeal:0.0} s of unpaused play without a meal since t={_s.MealGapFrom:0.000}"));
        _s.SinceMeal = 0;
        _s.MealGapFrom = line.Time;
        // the power-ups count meals since the scene loaded, in a byte; a tenth meal while invisible is simply missed
        if ((_s.MealCount & 255) % 10 == 0 && !InvisibleByTheGame) _s.TenthMealFrame = line.Frame;
    }

    // the game's own flag: on from a start until that start's own end, whatever else the hub carried
    private bool InvisibleByTheGame => _s.InvisibleFrom >= 0;

    /// <summary>
    /// Waits for the last line of the frame, since the invisibility may follow the meal within it.
    /// OnInvisible resets TenthMealFrame when it comes, and then there is nothing left to report.
    /// </summary>
    private void CheckTenthMeal(Line line, int index)
    {
        if (_s.TenthMealFrame < 0) return;
        bool lastOfFrame = index + 1 >= _lines.Count || _lines[index + 1].Frame != _s.TenthMealFrame;
        if (!lastOfFrame) return;
        Add("tenth-meal-without-invisibility", line, $"meal {_s.MealCount} of this load of the scene, the snake visible, and no invisibility began");
        _s.TenthMealFrame = -1;
    }

    /// <summary>
    /// The frame is noted even for a poison that breaks a rule, so the inversion following in that
    /// frame is accepted and its time starts afresh.
    /// </summary>
    private void OnPoison(Line line)
    {
        CheckPlayable(line);
        if (_s.Inverted) Add("poison-while-inverted", line, Inv($"poison touched with the controls inverted since t={_s.InvertFrom:0.000}"));
        _s.PoisonFrame = line.Frame;
    }

    private void OnGameOver(Line line)
    {
        GameOvers++;
        if (_s.Paused && Later(_s.PauseTime, line)) Add("play-while-paused", line, Inv($"onGameOver while paused since t={_s.PauseTime:0.000}"));
        if (_s.Over) Add("second-game-over", line, Inv($"onGameOver again with no revive or new run since the one at t={_s.OverTime:0.000}"));
        else if (!_s.Started) Add("game-over-outside-run", line, $"onGameOver before the run started{LeftRunNote(line)}");
        if (_s.Invisible) Add("game-over-while-invisible", line, Inv($"the run ended while invisible since t={_s.InvisibleFrom:0.000}"));
        // A pause or resume still awaited is dropped without a violation once the run has ended.
        Answer("pause");
        Answer("resume");
        _s.Over = true;
        // Taken now, because an onInvertControls "false" later in this frame clears Inverted.
        _s.OverMoment = _s.Inverted ? "inverted" : null;
        _s.OverTime = line.Time;
        _s.OverFrame = line.Frame;
        EndMealGap(line);
    }

    /// <summary>
    /// ReviveFrame lets OnInvisible accept a start in this frame and give it the revive's length.
    /// With no game over the event is reported and the frame not noted, so it cannot justify an
    /// invisibility.
    /// </summary>
    private void OnRevive(Line line)
    {
        Answer("revive");
        if (!_s.Over)
        {
            Add("revive-without-game-over", line, "onRevive with no game over to revive from");
            return;
        }
        CountExit(Revive, _s.OverMoment);
        _s.Over = false;
        _s.ReviveFrame = line.Frame;
        _s.MealGapFrom = line.Time;
        _s.SinceMeal = 0;
    }

    private void OnPause(Line line)
    {
        Answer("pause");
        _toggles.Add((line.Time, true));
        if (_s.Paused)
        {
            Add("double-pause", line, Inv($"onPause while already paused since t={_s.PauseTime:0.000}"));
            return;
        }
        if (!_s.Started || _s.Over) Add("pause-outside-run", line, _s.Over ? Inv($"paused after the game over at t={_s.OverTime:0.000}") : "paused before the run started");
        Pauses++;
        _s.Paused = true;
        _s.PauseTime = line.Time;
        _s.PauseFrame = line.Frame;
        var moments = new List<string>();
        // Exact comparison works because the length was copied from one of the two constants; it
        // tells them apart only while they differ.
        if (_s.Invisible) moments.Add(_s.InvisibleLength == ReviveInvisibleSeconds ? "invisible-revive" : "invisible");
        if (_s.Inverted) moments.Add("inverted");
        // Needs an autopilot pause input at most four frames back. Its payload cannot be null, as
        // only an input whose first word is "pause" is stored.
        if (_lastPauseInput != null && line.Frame - _lastPauseInput.Frame <= 4 && _lastPauseInput.Payload.Contains("shrinking", StringComparison.Ordinal)) moments.Add("shrink");
        if (_s.Started && line.Time - _s.StartTime <= EarlyPause) moments.Add("early");
        _s.PauseMoment = moments.Count > 0 ? string.Join(' ', moments) : null;
    }

    private void OnResume(Line line)
    {
        Answer("resume");
        _toggles.Add((line.Time, false));
        if (!_s.Paused)
        {
            Add("resume-without-pause", line, $"onResume with no pause to end{LeftRunNote(line)}");
            return;
        }
        CountExit(PauseResume, _s.PauseMoment);
        // Listing the span and clearing Paused belong together: with both in force, PausedBetween
        // would count this pause twice.
        _pausesThisScene.Add((_s.PauseTime, line.Time));
        _s.PausesDone++;
        _s.Paused = false;
    }

    private void OnInvisible(Line line)
    {
        // A start needs its cause, a revive or a tenth meal, on an earlier line of the same frame.
        // One without a cause leaves the state alone, so its end is then reported as stray too.
        if (line.Payload == "true")
        {
            bool revive = line.Frame == _s.ReviveFrame;
            bool meal = line.Frame == _s.TenthMealFrame;
            if (meal) _s.TenthMealFrame = -1;
            if (!revive && !meal)
            {
                Add("invisibility-stray-start", line, $"invisibility began with no tenth meal or revive in the frame{LeftRunNote(line)}");
                return;
            }
            _s.Invisible = true;
            _s.InvisibleFrom = line.Time;
            // The revive's length wins if both causes fall in one frame.
            _s.InvisibleLength = revive ? ReviveInvisibleSeconds : InvisibleSeconds;
            _s.InvisiblePausesAtStart = _s.PausesDone;
            _s.InvisibleLateReported = false;
            return;
        }
        if (_s.InvisibleFrom < 0)
        {
            Add("invisibility-stray-end", line, $"invisibility ended with none running in this load of the scene{LeftRunNote(line)}");
            return;
        }
        // Play time decides, not clock time: 10 s with a 4 s pause inside is 6 s of play, which is
        // early for a length of 10 s.
        double net = NetSince(_s.InvisibleFrom, line.Time);
        double tol = Tolerance(_s.PausesDone - _s.InvisiblePausesAtStart);
        if (Math.Abs(net - _s.InvisibleLength) <= tol)
        {
            // the start's own end; the hub may have carried an early one before it
            _s.InvisibleFrom = -1;
            _s.Invisible = false;
            return;
        }
        if (net < _s.InvisibleLength)
        {
            if (_s.Invisible)
                Add("invisibility-ended-early", line, Inv($"invisibility of {_s.InvisibleLength:0} s from t={_s.InvisibleFrom:0.000} ended after {net:0.000} s of play{LeftRunNote(line)}"));
            else
                Add("invisibility-stray-end", line, Inv($"a second end of the invisibility from t={_s.InvisibleFrom:0.000}{LeftRunNote(line)}"));
            // InvisibleFrom is kept, so the start's own end can still arrive and be accepted.
            _s.Invisible = false;
            return;
        }
        if (!_s.InvisibleLateReported)
            Add("invisibility-too-long", line, Inv($"invisibility of {_s.InvisibleLength:0} s from t={_s.InvisibleFrom:0.000} ended after {net:0.000} s of play"));
        _s.InvisibleFrom = -1;
        _s.Invisible = false;
    }

    private void OnInvert(Line line)
    {
        if (line.Payload == "true")
        {
            if (line.Frame != _s.PoisonFrame)
            {
                Add("inversion-stray-start", line, $"controls inverted with no poison touched in the frame{LeftRunNote(line)}");
                return;
            }
            _s.Inverted = true;
            _s.InvertFrom = line.Time;
            _s.InvertPausesAtStart = _s.PausesDone;
            _s.InvertLateReported = false;
            return;
        }
        // the power-ups clear the inversion before their first frame, the input at the run's start, both at a game over
        bool firstClear = !_s.FirstInvertFalseSeen && !_s.Started && line.Frame - _s.LoadFrame <= 2;
        _s.FirstInvertFalseSeen = true;
        // These clears switch off Inverted but leave InvertFrom, so the end of a poison touched
        // before the game over is still matched by its time.
        if (firstClear || line.Frame == _s.GameStartFrame || line.Frame == _s.OverFrame)
        {
            _s.Inverted = false;
            return;
        }
        if (_s.InvertFrom >= 0)
        {
            double net = NetSince(_s.InvertFrom, line.Time);
            double tol = Tolerance(_s.PausesDone - _s.InvertPausesAtStart);
            if (Math.Abs(net - InvertedSeconds) <= tol)
            {
                // the poison's own end (after a game over it only clears the inversion once more)
                _s.InvertFrom = -1;
                _s.Inverted = false;
                return;
            }
            // An early end with the inversion already cleared enters neither this branch nor the
            // late one, and falls through to the stray end below.
            if (net < InvertedSeconds && _s.Inverted)
            {
                Add("inversion-ended-early", line, Inv($"controls inverted at t={_s.InvertFrom:0.000} came back after {net:0.000} s of play{LeftRunNote(line)}"));
                _s.Inverted = false;
                return;
            }
            if (net > InvertedSeconds)
            {
                if (_s.Inverted && !_s.InvertLateReported)
                    Add("inversion-too-long", line, Inv($"controls inverted at t={_s.InvertFrom:0.000} came back after {net:0.000} s of play"));
                _s.InvertFrom = -1;
                _s.Inverted = false;
                return;
            }
        }
        Add("inversion-stray-end", line, $"the end of an inversion with none pending in this load of the scene{LeftRunNote(line)}");
        _s.Inverted = false;
    }

    /// <summary>The autopilot's inputs: each must be answered by the game within a short time.</summary>
    private void OnAutopilot(Line line)
    {
        // A null payload becomes a single empty word, which matches no case.
        var words = (line.Payload ?? "").Split(' ');
        if (words.Contains("retry"))
            Add("unanswered-input", line, $"the autopilot made its \"{words[0]}\" again: the one before went unanswered");
        switch (words[0])
        {
            case "pause":
                _lastPauseInput = line;
                Expect(line, "pause", 1.5, "onPause");
                break;
            case "resume":
                Expect(line, "resume", 1.5, "onResume");
                break;
            case "restart":
            case "menu":
            case "play":
                // A scene change 2 s after the tap is in time; one after 10 s comes when the wait
                // has already been reported.
                Expect(line, "unload", 3.5, "scene change");
                break;
            case "close-ad":
                Expect(line, "revive", 2.5, "onRevive");
                break;
            case "give-up" when words.Length > 1 && words[1] == "crash":
                // the autopilot's nearest pass to a tree's axis: through the trunk (0.16-0.2 thick, the head 0.35) or only near it
                if (words.Length > 2 && double.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double closest) && closest < ThroughTheTrunk)
                    Add("tree-not-deadly", line, Inv($"the visible head went {closest:0.00} from a tree's axis, through its trunk, and the run did not end") + PendingInvisibilityNote());
                break;
        }
    }

    /// <summary>
    /// An answer exactly at the limit still counts, since CheckAwaiting needs a strictly later
    /// line. An input whose limit lies beyond the trace's last line goes unreported.
    /// </summary>
    private void Expect(Line line, string kind, double within, string what)
    {
        _awaiting.Add((line, kind, line.Time + within, what));
    }
}
