/*
 * Judges one finished run by comparing the game's log with the services file. Run pulls the queued
 * and stored scores and the closing count of lost results out of the log through the three
 * patterns, then matches the queued scores against the rows DbSnapshot reads. What counts as a
 * failure depends on the expected outcome: with "kept" each queued score needs its row, otherwise
 * the missing ones must equal the number the game admitted to. All failures are printed and the
 * exit code is 1 if there are any.
 */
using System.Text.RegularExpressions;

namespace ZT.KillHarness;

/// <summary>
/// `verify DATA_DIR GAME_STDERR kept|unkept [MET]`: after a run on a troubled disk, every score the game played is in the
/// services file (kept) or counted as not kept when it closed (unkept); nothing was set aside; the trouble was met.
/// </summary>
internal static partial class TroubleVerdict
{
    [GeneratedRegex(@"Game services: score (-?\d+) to (\S+): queued$")]
    private static partial Regex Queued();

    [GeneratedRegex(@"Game services: score (-?\d+) to (\S+): stored$")]
    private static partial Regex Stored();

    /// <summary>
    /// Group 1 counts all results and group 2 the scores among them; only group 2 is compared with
    /// the file.
    /// </summary>
    [GeneratedRegex(@"Game services: (\d+) results? could not be kept \((\d+) scores?")]
    private static partial Regex Unkept();

    public static int Run(string dataDir, string errLog, string expect, string met)
    {
        var failures = new List<string>();
        var lines = File.ReadAllLines(errLog);
        var queued = Scores(lines, Queued());
        var stored = Scores(lines, Stored());
        var unkept = lines.Select(l => Unkept().Match(l)).Where(m => m.Success).ToList();
        if (queued.Count == 0) failures.Add("the game played no score, so the run proved nothing");
        // Without a text to look for, this check is skipped.
        if (met != null && !lines.Any(l => l.Contains(met, StringComparison.Ordinal))) failures.Add($"the run never met the trouble ({met})");
        foreach (string f in Directory.GetFiles(dataDir))
            if (Path.GetFileName(f).Contains(".corrupt-", StringComparison.Ordinal)) failures.Add($"{Path.GetFileName(f)} was set aside");
        foreach (string l in lines.Where(l => l.Contains("unusable", StringComparison.Ordinal))) failures.Add("the game logged: " + l);

        // An exception from here is not caught, so an unreadable file ends the run without a
        // verdict line.
        var db = DbSnapshot.Read(Path.Combine(dataDir, "services.db"));
        if (db.IntegrityCheck != "ok") failures.Add("integrity check says " + db.IntegrityCheck);
        if (!db.SignedIn) failures.Add("the player's sign-in was lost");
        var inDb = db.Scores.GroupBy(s => s).ToDictionary(g => g.Key, g => g.Count());
        int found = 0;
        foreach (var s in queued)
        {
            // Each row can answer for one queued score: two queued scores of 500 and a single such
            // row give one found and one missing.
            if (inDb.TryGetValue(s, out int n) && n > 0) { inDb[s] = n - 1; found++; }
        }
        int missing = queued.Count - found;

        if (expect == "kept")
        {
            if (missing > 0) failures.Add($"{missing} of the {queued.Count} scores played are not in the file");
            // Compared by number only; whether the right scores are there is settled by the row
            // matching above.
            if (stored.Count != queued.Count) failures.Add($"{queued.Count} scores played, {stored.Count} reported stored");
            foreach (var m in unkept) failures.Add("the game closed with results not kept: " + m.Value);
        }
        else
        {
            // none could be stored: each one is counted when the game closes
            if (stored.Count > 0) failures.Add($"{stored.Count} scores were reported stored in a file that takes no writes");
            // Checking for exactly one line first also guards the index in the next branch, which
            // would throw on an empty list.
            if (unkept.Count != 1) failures.Add($"{unkept.Count} lines count what was not kept, not one");
            else if (int.Parse(unkept[0].Groups[2].Value) != missing) failures.Add($"the game counted {unkept[0].Groups[2].Value} scores not kept, {missing} are missing");
        }
        Console.WriteLine($"{queued.Count} scores played, {stored.Count} stored, {missing} not in the file, " +
                          (unkept.Count > 0 ? unkept[0].Value.Replace("Game services: ", "") : "nothing left unkept"));
        foreach (string f in failures) Console.WriteLine("FAIL " + f);
        return failures.Count == 0 ? 0 : 1;
    }

    private static List<(string Board, long Score)> Scores(IEnumerable<string> lines, Regex pattern)
    {
        // Keeps log order and repeats, since a score played twice has to be matched twice.
        var list = new List<(string, long)>();
        foreach (string l in lines)
        {
            var m = pattern.Match(l);
            if (m.Success) list.Add((m.Groups[2].Value, long.Parse(m.Groups[1].Value)));
        }
        return list;
    }
}
