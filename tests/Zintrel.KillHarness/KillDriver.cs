/*
 * Runs rounds of two kills against one data folder and checks after each that what the children
 * reported as saved is still there. Run signs a player in, then each round calls KillHammer,
 * KillGame and Restart in that order, because each start reads what the kill before it left
 * behind. The kill methods gather promises from the children's output into the fields; CheckPrefs
 * and CheckDb compare the files with them. Problems are added to one failure list instead of
 * stopping the run, and that list decides the exit code.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using ZT.Platform.Hosting;
using ZT.Platform.Services.GameServices;
using ZT.Scenes;

namespace ZT.KillHarness;

/// <summary>
/// Kills the preferences writer and the real game (playing itself, posting scores) with SIGKILL at random moments,
/// starts the game again after each kill and checks that it reads whole files and that nothing committed is gone.
/// </summary>
internal sealed partial class KillDriver
{
    private readonly string _gameDll;
    private readonly string _dataDir;
    private readonly int _rounds;
    private readonly Random _random;
    private readonly List<string> _failures = new();

    // what was known to be on disk when a child died: it must still be there at every later start
    private readonly List<(string Board, long Score)> _storedScores = new();
    /// <summary>
    /// Rounds whose writer printed its mark, which it does only after the save call for that mark
    /// has returned.
    /// </summary>
    private readonly HashSet<int> _ackedRounds = new();
    // steps the game reported stored per achievement, and the ones it reported unlocked
    private readonly Dictionary<string, long> _storedSteps = new();
    private readonly HashSet<string> _storedUnlocks = new();
    /// <summary>
    /// The achievements as the last readable database held them, the baseline for seeing steps or
    /// unlocks go backwards.
    /// </summary>
    private Dictionary<string, (long Steps, bool Unlocked)> _achievements = new();
    /// <summary>
    /// The last pass known to be finished: set from the writer's output, then moved up by
    /// CheckPrefs when the file is one pass ahead.
    /// </summary>
    private int _committedCount;
    // the note the last check accepted: a writer killed before its first save leaves it as it was
    private string _acceptedNote;
    /// <summary>
    /// The largest number of score rows read so far, raised by DbSnapshot.ReadAfterKill through the
    /// ref argument.
    /// </summary>
    private int _rowsSeen;

    public KillDriver(string gameDll, string workDir, int rounds, int seed)
    {
        _gameDll = Path.GetFullPath(gameDll);
        _dataDir = Path.Combine(workDir, "data");
        _rounds = rounds;
        // A seed repeats the sequence of delays before the kills; where in a save a kill lands
        // still depends on the machine's timing.
        _random = new Random(seed);
    }

    /// <summary>
    /// Group 1 is the score and group 2 the board, the reverse of the tuples built from them. The
    /// end anchor keeps out lines about the same score with another outcome, such as queued.
    /// </summary>
    [GeneratedRegex(@"Game services: score (-?\d+) to (\S+): stored$")]
    private static partial Regex StoredScore();

    [GeneratedRegex(@"Game services: increment (\S+) by (\d+): True$")]
    private static partial Regex StoredIncrement();

    [GeneratedRegex(@"Game services: unlock (\S+): True$")]
    private static partial Regex StoredUnlock();

    /// <summary>
    /// Returns 0 only when the failure list is empty at the end, otherwise 1.
    /// </summary>
    public int Run()
    {
        if (!File.Exists(_gameDll)) return Refuse($"no game at {_gameDll}; build src/Zintrel.Desktop first");
        Directory.CreateDirectory(_dataDir);
        SignInOnce();

        int midSave = 0, scores = 0;
        var clock = Stopwatch.StartNew();
        for (int round = 1; round <= _rounds; round++)
        {
            // Failures gathered before this round, so that the round's line says FAIL only for its
            // own.
            int before = _failures.Count;
            var (hammerAt, printed) = KillHammer(round);
            var (gameAt, stored) = KillGame(round, out bool sawTmp);
            if (sawTmp) midSave++;
            scores += stored;
            Restart(round);
            Console.WriteLine($"round {round,2}: writer killed at {hammerAt:0.00}s after {printed} passes, game killed at {gameAt:0.00}s after {stored} scores" +
                              (sawTmp ? ", a save was cut short" : "") + (_failures.Count > before ? "  FAIL" : "  ok"));
        }

        // a run that never posted a score or never cut a save short proved nothing about those writes
        if (scores == 0) _failures.Add("the game posted no score in any round");
        if (midSave == 0) _failures.Add("no kill landed inside a preferences save");
        Console.WriteLine($"kill: {_rounds} rounds in {clock.Elapsed.TotalSeconds:0}s, {_committedCount} preference passes, {scores} scores posted and kept, " +
                          $"{_storedSteps.Values.Sum()} achievement steps kept, {midSave} kills cut a preferences save short");
        foreach (string f in _failures) Console.WriteLine("kill: FAIL " + f);
        return _failures.Count == 0 ? 0 : 1;
    }

    private int Refuse(string message)
    {
        Console.WriteLine("kill: FAIL " + message);
        return 1;
    }

    /// <summary>A returning, signed-in player: the game then posts its scores without asking again.</summary>
    private void SignInOnce() => SignInPlayer(_gameDll, _dataDir);

    /// <summary>`signin GAME_DLL DATA_DIR`: the data folder of a returning player who signed in once.</summary>
    public static int SignIn(string gameDll, string dataDir)
    {
        // The folder must exist first, as SignInPlayer writes prefs.json into it straight away.
        Directory.CreateDirectory(dataDir);
        SignInPlayer(Path.GetFullPath(gameDll), dataDir);
        return 0;
    }

    private static void SignInPlayer(string gameDll, string dataDir)
    {
        // Replaces any prefs.json already there. CheckPrefs later expects this TutorialFinished
        // value of 1 to survive every round.
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), "{\"TutorialFinished\":1}");
        var options = new HostOptions { DataDir = dataDir, ConfigFile = Path.Combine(Path.GetDirectoryName(gameDll), "zintrel.json") };
        // The block ends before the database is read below, so the host is disposed first and the
        // check sees what reached the file, not what the game holds in memory.
        using (var game = HeadlessHost.Start(new ZintrelGame(), options))
        {
            if (!game.RunUntil(() => game.FindButton("SignInButton")?.IsInteractableInHierarchy == true, 10f))
                throw new InvalidOperationException("the sign-in card never showed");
            game.Click("SignInButton");
            game.Step(5);
            if (game.Runtime.Services.Get<IGameServices>()?.IsSignedIn != true)
                throw new InvalidOperationException("signing in did not work");
        }
        if (!DbSnapshot.Read(Path.Combine(dataDir, "services.db")).SignedIn) throw new InvalidOperationException("the sign-in was not stored");
    }

    private (double At, int Printed) KillHammer(int round)
    {
        // Between 0.15 and 1.35 seconds, counted from the launch, so the child's own start-up
        // takes up part of it.
        double at = 0.15 + _random.NextDouble() * 1.2;
        using var hammer = Child.Start(typeof(KillDriver).Assembly.Location, "hammer", _dataDir, round.ToString());
        Thread.Sleep(TimeSpan.FromSeconds(at));
        // Has to be read before Kill, since afterwards the process has exited in any case and an
        // early end could not be told apart.
        bool endedEarly = hammer.HasExited;
        hammer.Kill();
        var lines = hammer.Out;
        if (endedEarly) _failures.Add($"round {round}: the writer ended by itself: {string.Join(" | ", hammer.Err.TakeLast(5))}");
        if (lines.Contains("failed")) _failures.Add($"round {round}: a save failed: {string.Join(" | ", lines.Where(l => l.StartsWith("log ")))}");
        // A missing line proves nothing, as the kill may fall between the save and the print; only
        // printed rounds are therefore demanded later.
        if (lines.Contains("round " + round)) _ackedRounds.Add(round);
        int printed = 0;
        foreach (string l in lines)
            if (l.StartsWith("count ", StringComparison.Ordinal))
            {
                // The last count line wins. If the writer was killed before finishing a pass there
                // is none, and the value from the round before stays in force.
                _committedCount = int.Parse(l.AsSpan(6));
                printed++;
            }
        return (at, printed);
    }

    private (double At, int Stored) KillGame(int round, out bool sawTmp)
    {
        // Between 0.5 and 3 seconds.
        double at = 0.5 + _random.NextDouble() * 2.5;
        using var game = Child.Start(_gameDll, "--headless", "--autoplay", "--debug", "--seed", round.ToString(), "--data-dir", _dataDir);
        Thread.Sleep(TimeSpan.FromSeconds(at));
        bool endedEarly = game.HasExited;
        game.Kill();
        // Complete by now, because Kill waits until both pipes have been read to the end.
        var err = game.Err;
        if (endedEarly) _failures.Add($"round {round}: the game ended by itself (exit {game.ExitCode}): {string.Join(" | ", err.TakeLast(5))}");
        // this start is also the first one after the writer's kill
        CheckStartLog(round, "the start after the writer's kill", err);
        // The notice appears when this start finds the leftovers of a save, so it tells of an
        // earlier kill, not of the one just made.
        sawTmp = err.Any(l => l.Contains("left by an unfinished save", StringComparison.Ordinal));
        int stored = 0;
        foreach (string l in err)
        {
            var m = StoredScore().Match(l);
            if (m.Success)
            {
                // A list and not a set: the same score posted twice to a board must later be found
                // as two rows.
                _storedScores.Add((m.Groups[2].Value, long.Parse(m.Groups[1].Value)));
                stored++;
            }
            m = StoredIncrement().Match(l);
            // Increments add up over all rounds: 3 and then 2 for one achievement require at least
            // 5 steps.
            if (m.Success) _storedSteps[m.Groups[1].Value] = _storedSteps.GetValueOrDefault(m.Groups[1].Value) + long.Parse(m.Groups[2].Value);
            m = StoredUnlock().Match(l);
            if (m.Success) _storedUnlocks.Add(m.Groups[1].Value);
        }
        return (at, stored);
    }


    /// <summary>The next start: the real game once more, then a look at what it read.</summary>
    private void Restart(int round)
    {
        using var next = Child.Start(_gameDll, "--headless", "--debug", "--seconds", "2", "--data-dir", _dataDir);
        // A child that times out is killed inside WaitForExit, so the else keeps its exit code
        // from being reported as a second failure.
        if (!next.WaitForExit(TimeSpan.FromSeconds(60))) _failures.Add($"round {round}: the next start did not finish");
        else if (next.ExitCode != 0) _failures.Add($"round {round}: the next start exited {next.ExitCode}: {string.Join(" | ", next.Err.TakeLast(5))}");
        CheckStartLog(round, "the next start", next.Err);

        CheckPrefs(round);
        CheckDb(round);
    }

    private void CheckStartLog(int round, string which, List<string> err)
    {
        foreach (string l in err)
        {
            // Any preferences line counts as trouble except the notice of an unfinished save,
            // which is what a kill in the middle of a save is expected to leave.
            bool prefsTrouble = l.Contains("Preferences:", StringComparison.Ordinal) && !l.Contains("left by an unfinished save", StringComparison.Ordinal);
            bool dbTrouble = l.Contains("Game services:", StringComparison.Ordinal) &&
                             (l.Contains("unusable", StringComparison.Ordinal) || l.Contains("failed", StringComparison.Ordinal) || l.Contains("cannot", StringComparison.Ordinal));
            bool settingsTrouble = l.Contains("stored settings", StringComparison.Ordinal);
            if (prefsTrouble || dbTrouble || settingsTrouble) _failures.Add($"round {round}: {which} logged: {l}");
        }
    }

    private void CheckPrefs(int round)
    {
        PrefsSnapshot p;
        // The read is strict, so a truncated file throws here; the remaining checks are skipped as
        // there is nothing to compare.
        try { p = PrefsSnapshot.Read(Path.Combine(_dataDir, "prefs.json")); }
        catch (Exception e)
        {
            _failures.Add($"round {round}: prefs.json is not whole: {e.Message}");
            return;
        }
        // With 41 as the last printed pass, the file may hold 41 or 42, because pass 42 can have
        // saved its counter without living to print it.
        int last = _committedCount;
        // the pass cut short by the kill may have landed any prefix of its three saves
        if (p.Count < last || p.Count > last + 1) _failures.Add($"round {round}: the counter is {p.Count}, the last finished pass was {last}");
        else _committedCount = p.Count;
        // The note is saved after the counter, so counter 42 with note 41 is fine when 41 was the
        // last finished pass. That state then makes 42 the committed count; if the next writer
        // dies before its first save, the same pair is still there and only the accepted note lets
        // it through. A counter of 0 means no pass has saved one, so there must be no note.
        bool noteOk = p.Count == 0 ? p.Note == null : p.Note == PrefsHammer.Note(p.Count) || (p.Count - 1 >= last && p.Note == PrefsHammer.Note(p.Count - 1))
                      || (p.Count == last && p.Note == _acceptedNote);
        if (!noteOk) _failures.Add($"round {round}: the note is not the one of pass {p.Count}: {Clip(p.Note)}");
        else _acceptedNote = p.Note;
        if (p.Count > 0)
        {
            // Settings are saved before the counter, so they belong to the counter's pass or to
            // the one after it. SettingsPass also looks one pass back, and that result is rejected
            // here.
            int pass = p.SettingsPass(p.Count);
            if (pass != p.Count && pass != p.Count + 1) _failures.Add($"round {round}: the settings record {p.SettingsText} belongs to no pass near {p.Count}");
        }
        if (p.TutorialFinished != 1) _failures.Add($"round {round}: TutorialFinished was lost");
        foreach (int r in _ackedRounds)
            if (!p.Rounds.Contains(r)) _failures.Add($"round {round}: the mark of round {r} was lost");
    }

    private void CheckDb(int round)
    {
        // On null the reason is already in the failure list, and the baselines stay as they were
        // for the next round.
        var db = DbSnapshot.ReadAfterKill(_dataDir, $"round {round}", _failures, ref _rowsSeen);
        if (db == null) return;

        // Counts equal board and score pairs; each stored score then uses up one, so two stored
        // scores of 500 on a board need two rows and not one row matched twice.
        var left = db.Scores.GroupBy(s => s).ToDictionary(g => g.Key, g => g.Count());
        foreach (var s in _storedScores)
        {
            if (left.TryGetValue(s, out int n) && n > 0) left[s] = n - 1;
            else _failures.Add($"round {round}: the stored score {s.Score} to {s.Board} is missing");
        }
        foreach (var (id, was) in _achievements)
        {
            // An achievement missing from the file counts as having gone back, just like fewer
            // steps or a lost unlock.
            if (!db.Achievements.TryGetValue(id, out var now) || now.Steps < was.Steps || (was.Unlocked && !now.Unlocked))
                _failures.Add($"round {round}: achievement {id} went back from {was}");
        }
        // an incremental achievement stops counting once unlocked, so a full count shows as unlocked instead
        foreach (var (id, steps) in _storedSteps)
            if (!db.Achievements.TryGetValue(id, out var now) || (!now.Unlocked && now.Steps < steps))
                _failures.Add($"round {round}: achievement {id} holds fewer than the {steps} steps stored");
        foreach (string id in _storedUnlocks)
            if (!db.Achievements.TryGetValue(id, out var now) || !now.Unlocked)
                _failures.Add($"round {round}: achievement {id} was unlocked and is not any more");
        // Replaced even after a failure, so the next round is compared with this state and the
        // same step back is not reported again by that check.
        _achievements = db.Achievements;
    }

    /// <summary>
    /// Notes can run to several hundred characters, so a failure line shows just the first 60.
    /// </summary>
    private static string Clip(string s) => s == null ? "null" : s.Length <= 60 ? s : s[..60] + "...";
}
