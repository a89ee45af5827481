using System.Diagnostics;
using System.Text.Json;

namespace ZT.KillHarness;

/// <summary>
/// `chaos GAME_DLL DATA_DIR TRACE_DIR ROUNDS SEED`: the real game, signed in and playing itself, killed with SIGKILL at a
/// random moment of each round while the disk is in trouble of a random kind (another program holding the write lock, a
/// full disk, a read-only services file, odd files in the inbox, or none). What was played is counted from the game's
/// trace (its posted scores, flushed line by line, on another disk than the data folder), not from what the game says it
/// stored; after each kill the services file is read with SQLite itself and must hold every score that could be kept.
/// DATA_DIR must be the root of a small file system of its own (the full-disk rounds fill it).
/// </summary>
internal sealed class ChaosDriver
{
    private enum Trouble { None, Lock, Full, ReadOnly, OddFiles }

    // time, after the trouble went, for the game's queued retries (game seconds pass far faster headless) to land
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(1);

    // a headless frame takes milliseconds; a frame waiting on a held lock gives up within a second
    private static readonly TimeSpan LastWriteMargin = TimeSpan.FromSeconds(1.5);

    private readonly string _gameDll;
    private readonly string _dataDir;
    private readonly string _traceDir;
    private readonly int _rounds;
    private readonly Random _random;
    private readonly List<string> _failures = new();
    private readonly List<long> _kept = new();
    private readonly Dictionary<Trouble, int> _roundsBy = new();
    private int _posted, _inFlight, _heldAtKill, _unkeepable, _rowsSeen;

    public ChaosDriver(string gameDll, string dataDir, string traceDir, int rounds, int seed)
    {
        _gameDll = Path.GetFullPath(gameDll);
        _dataDir = Path.GetFullPath(dataDir);
        _traceDir = Path.GetFullPath(traceDir);
        _rounds = rounds;
        _random = new Random(seed);
    }

    private string DbPath => Path.Combine(_dataDir, "services.db");

    public int Run()
    {
        if (!File.Exists(_gameDll)) return Fail($"no game at {_gameDll}; build src/Zintrel.Desktop first");
        Directory.CreateDirectory(_traceDir);
        KillDriver.SignIn(_gameDll, _dataDir);
        var clock = Stopwatch.StartNew();
        var troubles = Enum.GetValues<Trouble>();
        for (int round = 1; round <= _rounds; round++)
        {
            var trouble = troubles[_random.Next(troubles.Length)];
            _roundsBy[trouble] = _roundsBy.GetValueOrDefault(trouble) + 1;
            int before = _failures.Count;
            string summary = PlayRound(round, trouble);
            Check(round);
            Console.WriteLine($"chaos {round,3}: {trouble,-8} {summary}" + (_failures.Count > before ? "  FAIL" : "  ok"));
        }

        foreach (var t in troubles)
            if (_roundsBy.GetValueOrDefault(t) == 0) _failures.Add($"no round met {t}");
        if (_kept.Count == 0) _failures.Add("no score could be counted as played and kept, so the rounds proved nothing");
        Console.WriteLine($"chaos: {_rounds} kills in {clock.Elapsed.TotalSeconds:0}s ({string.Join(", ", troubles.Select(t => $"{t} {_roundsBy.GetValueOrDefault(t)}"))}); " +
                          $"{_posted} scores played by the trace: {_kept.Count} kept and found, {_heldAtKill} still waiting for the disk at the kill, " +
                          $"{_inFlight} posted in the killed frame, {_unkeepable} on a read-only file");
        foreach (string f in _failures) Console.WriteLine("chaos: FAIL " + f);
        return _failures.Count == 0 ? 0 : 1;
    }

    private int Fail(string message)
    {
        Console.WriteLine("chaos: FAIL " + message);
        return 1;
    }

    private string PlayRound(int round, Trouble trouble)
    {
        string trace = Path.Combine(_traceDir, $"round-{round}.jsonl");
        File.Delete(trace);
        double killAt = 0.8 + _random.NextDouble() * 3.2;
        // the trouble ends at a random moment, before or after the kill
        double endAt = 0.2 + _random.NextDouble() * 4.5;
        Child holder = null;
        string filler = Path.Combine(_dataDir, "..", "chaos-fill");
        switch (trouble)
        {
            case Trouble.Lock:
                holder = Child.Start(typeof(ChaosDriver).Assembly.Location, "lock", DbPath, "30");
                if (!WaitFor(() => holder.Out.Contains("locked"), TimeSpan.FromSeconds(30)))
                    _failures.Add($"round {round}: the lock holder never took the lock: {string.Join(" | ", holder.Err.TakeLast(3))}");
                break;
            case Trouble.Full:
                Fill(filler);
                break;
            case Trouble.ReadOnly:
                Chattr("+i", DbPath);
                break;
            case Trouble.OddFiles:
                PlaceOddFiles();
                break;
        }

        var started = Stopwatch.StartNew();
        TimeSpan? endedAt = null;
        DateTime killedUtc;
        using (var game = Child.Start(_gameDll, "--headless", "--autoplay", "--seed", round.ToString(), "--data-dir", _dataDir, "--trace", trace))
        {
            if (trouble is Trouble.Lock or Trouble.Full && endAt < killAt)
            {
                Pause(TimeSpan.FromSeconds(endAt) - started.Elapsed);
                EndTrouble(trouble, holder, filler);
                endedAt = started.Elapsed;
            }
            Pause(TimeSpan.FromSeconds(killAt) - started.Elapsed);
            bool endedEarly = game.HasExited;
            killedUtc = DateTime.UtcNow;
            game.Kill();
            if (endedEarly) _failures.Add($"round {round}: the game ended by itself (exit {game.ExitCode}): {string.Join(" | ", game.Err.TakeLast(5))}");
        }
        var killedAt = started.Elapsed;
        EndTrouble(trouble, holder, filler);
        holder?.Dispose();

        var posts = PostedScores(trace, out long lastFrame);
        // the trace is flushed line by line: a last line written well before the kill had its frame finished
        bool lastFrameFinished = File.Exists(trace) && killedUtc - File.GetLastWriteTimeUtc(trace) >= LastWriteMargin;
        bool diskTookWrites = trouble is Trouble.None or Trouble.OddFiles || (endedAt is { } e && killedAt - e >= Settle);
        int kept = 0, held = 0, inFlight = 0, unkeepable = 0;
        foreach (var (frame, score) in posts)
        {
            _posted++;
            // a post in the frame the kill cut short may not have reached the store: the game got no chance
            if (frame >= lastFrame && !lastFrameFinished) { inFlight++; continue; }
            if (trouble == Trouble.ReadOnly) { unkeepable++; continue; }
            if (!diskTookWrites) { held++; continue; }
            _kept.Add(score);
            kept++;
        }
        _inFlight += inFlight;
        _heldAtKill += held;
        _unkeepable += unkeepable;
        File.Delete(trace);
        string ended = endedAt is { } t ? $", trouble gone at {t.TotalSeconds:0.00}s" : "";
        return $"killed at {killedAt.TotalSeconds:0.00}s{ended}: {posts.Count} played, {kept} to keep, {held} waiting, {inFlight} in the last frame, {unkeepable} read-only";
    }

    private void Check(int round)
    {
        var db = DbSnapshot.ReadAfterKill(_dataDir, $"round {round}", _failures, ref _rowsSeen);
        if (db == null) return;
        var left = db.Scores.GroupBy(s => s.Score).ToDictionary(g => g.Key, g => g.Count());
        foreach (long score in _kept)
        {
            if (left.TryGetValue(score, out int n) && n > 0) left[score] = n - 1;
            else _failures.Add($"round {round}: the score {score}, played while the disk took writes, is not in services.db");
        }
    }

    /// <summary>The scores the trace saw posted, with their frames, and the last frame it reached.</summary>
    private static List<(long Frame, long Score)> PostedScores(string trace, out long lastFrame)
    {
        var posts = new List<(long, long)>();
        lastFrame = -1;
        if (!File.Exists(trace)) return posts;
        foreach (string line in File.ReadLines(trace))
        {
            JsonElement root;
            // the kill may cut the last line short
            try { root = JsonDocument.Parse(line).RootElement; }
            catch (JsonException) { continue; }
            long frame = root.GetProperty("frame").GetInt64();
            lastFrame = Math.Max(lastFrame, frame);
            if (root.GetProperty("event").GetString() == "postScore")
                posts.Add((frame, long.Parse(root.GetProperty("payload").GetString())));
        }
        return posts;
    }

    private void EndTrouble(Trouble trouble, Child holder, string filler)
    {
        switch (trouble)
        {
            case Trouble.Lock: holder?.Kill(); break;
            case Trouble.Full: File.Delete(filler); break;
            case Trouble.ReadOnly: Chattr("-i", DbPath); break;
        }
    }

    /// <summary>Fills the file system the data folder is on, to the last block.</summary>
    private static void Fill(string path)
    {
        var block = new byte[64 * 1024];
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException)
        {
            // full; smaller writes take the last blocks
            try { while (true) f.Write(block, 0, 512); }
            catch (IOException) { }
        }
    }

    private void PlaceOddFiles()
    {
        string inbox = Path.Combine(_dataDir, "inbox");
        Directory.CreateDirectory(inbox);
        string pipe = Path.Combine(inbox, "a-pipe.json");
        if (!File.Exists(pipe)) Run("mkfifo", pipe);
        string zero = Path.Combine(inbox, "b-zero.json");
        if (!File.Exists(zero) && !Directory.Exists(zero)) File.CreateSymbolicLink(zero, "/dev/zero");
        File.WriteAllText(Path.Combine(inbox, "c-escape.json"), "{\"from\": \"news\\n[error] forged\\u001b[2J\"}");
    }

    private static void Chattr(string flag, string path)
    {
        if (File.Exists(path)) Run("chattr", flag, path);
    }

    private static void Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info);
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)}: {err.Trim()}");
    }

    private static void Pause(TimeSpan span)
    {
        if (span > TimeSpan.Zero) Thread.Sleep(span);
    }

    private static bool WaitFor(Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > limit) return false;
            Thread.Sleep(20);
        }
        return true;
    }
}
