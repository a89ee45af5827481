/*
 * Checks a submitted replay by running it through a configurable command and turning the exit code
 * and first output line into a verdict. Verify writes the bytes to a temp file, RunChild starts
 * the child and polls it against the limits, and Read compares the recorded result with the
 * replayed one. Trouble with the verifier itself gives an undecided verdict, while a bad or
 * differing replay gives a refusal. Instances keep only settings and paths fixed at construction,
 * so each call works on its own file and process. The memory watch and the leftover sweep read
 * /proc.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace ZT.Server;

/// <summary>
/// Re-simulates a replay with the headless game in a child process, within a time and a memory limit, and reads its one
/// line of JSON: exit 0 a match, 3 a mismatch, 2 a bad file.
/// </summary>
public sealed class Verifier
{
    private readonly ServerSettings _s;
    private readonly string _command;
    private readonly string _game;

    public Verifier(ServerSettings s)
    {
        _s = s;
        // With no game found the bare name stays, which resolves against the working directory.
        _game = FindGame() ?? "zintrel.dll";
        _command = string.IsNullOrWhiteSpace(s.VerifierCommand) ? "dotnet" : s.VerifierCommand;
    }

    /// <summary>The game built alongside: beside the server, or in the source tree's Desktop output of the same configuration.</summary>
    private static string FindGame()
    {
        string here = AppContext.BaseDirectory;
        string beside = Path.Combine(here, "zintrel.dll");
        if (File.Exists(beside)) return beside;
        // .../src/Zintrel.Server/bin/<Configuration>/<tfm>/
        var dir = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar));
        // For /r/src/Zintrel.Server/bin/Release/net8.0 the tfm is net8.0 and the configuration
        // Release; the four parents below climb through Release, bin and Zintrel.Server to /r/src.
        string tfm = dir.Name, config = dir.Parent?.Name;
        var src = dir.Parent?.Parent?.Parent?.Parent;
        if (src == null || config == null) return null;
        string built = Path.Combine(src.FullName, "Zintrel.Desktop", "bin", config, tfm, "zintrel.dll");
        return File.Exists(built) ? built : null;
    }

    /// <summary>Removes replay files that servers killed mid-run left in the temp folder (their process is gone).</summary>
    public static void SweepLeftovers()
    {
        foreach (string f in Directory.EnumerateFiles(Path.GetTempPath(), "zintrel-verify-*.ztr"))
        {
            string[] parts = Path.GetFileName(f).Split('-');
            // Names begin zintrel-verify-PID-, so splitting on dashes puts the process id at index
            // 2, whatever dashes the run id adds after it. A live process still has its /proc
            // folder, and its files are left alone.
            if (parts.Length > 2 && int.TryParse(parts[2], out int pid) && !Directory.Exists($"/proc/{pid}"))
                try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The build id the game beside us prints for --version, or null without one.</summary>
    public string GameBuild()
    {
        // A custom command need not be this game, so no build is claimed for it.
        if (!string.IsNullOrWhiteSpace(_s.VerifierCommand) || !File.Exists(_game)) return null;
        var r = Processes.Run("dotnet", new[] { _game, "--version" }, timeoutSeconds: 60);
        if (r.ExitCode != 0) return null;
        string line = FirstLine(r.Output);
        // Takes the last word of the line, so "zintrel 1.4" would give "1.4".
        return line.Length == 0 ? null : line.Split(' ')[^1];
    }

    public async Task<Verdict> Verify(string runId, string build, byte[] replay, CancellationToken ct)
    {
        // The process id must stay the third dash-separated part, since SweepLeftovers reads it
        // there. The GUID keeps two checks of the same run apart.
        string file = Path.Combine(Path.GetTempPath(), $"zintrel-verify-{Environment.ProcessId}-{runId}-{Guid.NewGuid():N}.ztr");
        await File.WriteAllBytesAsync(file, replay, ct);
        // Awaiting here, rather than returning the task, holds back the delete until the child is
        // done with the file.
        try { return await RunChild(file, runId, build, ct); }
        finally { File.Delete(file); }
    }

    private async Task<Verdict> RunChild(string file, string runId, string build, CancellationToken ct)
    {
        var psi = new ProcessStartInfo(_command)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        // Placeholders are filled in after splitting, so a path with spaces remains one argument.
        foreach (string a in SplitArgs(_s.VerifierArguments))
            psi.ArgumentList.Add(a.Replace("{replay}", file).Replace("{game}", _game));
        // Widened to long before multiplying, as 2048 MB is already 2^31 bytes and would overflow
        // an int.
        long limit = (long)_s.VerifyMemoryMb * 1024 * 1024;
        // a .NET verifier keeps its own heap under the limit; the watch below catches everything else
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0x" + (limit * 3 / 4).ToString("x");
        psi.Environment["DOTNET_gcServer"] = "0";

        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // Past the cap lines are dropped but still read, because a full pipe would block the
        // child. The length is tested before appending, so the last line kept may run over it.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) if (stdout.Length < 64 * 1024) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) if (stderr.Length < 64 * 1024) stderr.AppendLine(e.Data); };
        try { p.Start(); }
        catch (System.ComponentModel.Win32Exception e) { return Verdict.Undecided($"verifier did not start: {e.Message}"); }
        // A child that reads its input sees the end at once instead of waiting until the time
        // limit.
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();

        var deadline = Stopwatch.StartNew();
        string killedFor = null;
        using var exited = new CancellationTokenSource();
        var wait = p.WaitForExitAsync(exited.Token);
        while (!wait.IsCompleted)
        {
            // Wakes on exit or after 50 ms, whichever is first. The delay ignores ct because
            // cancellation is handled below, where the child gets killed.
            await Task.WhenAny(wait, Task.Delay(50, CancellationToken.None));
            if (wait.IsCompleted) break;
            if (ct.IsCancellationRequested) killedFor = "stopped";
            else if (deadline.Elapsed.TotalSeconds > _s.VerifyTimeoutSeconds) killedFor = $"verifier passed its time limit of {_s.VerifyTimeoutSeconds} s";
            else if (Resident(p) > limit) killedFor = $"verifier passed its memory limit of {_s.VerifyMemoryMb} MB";
            if (killedFor != null)
            {
                // The child may exit between the check and the kill, which is what the exception
                // means here.
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                break;
            }
        }
        // Waits even when cancelled, so the child has ended before Verify deletes its replay.
        await p.WaitForExitAsync(CancellationToken.None);
        p.WaitForExit(); // the output events drain
        // Comes before the killedFor test, so a cancelled check throws instead of returning a
        // verdict.
        ct.ThrowIfCancellationRequested();
        if (killedFor != null) return Verdict.Undecided(killedFor);

        string err = FirstLine(stderr.ToString());
        switch (p.ExitCode)
        {
            case 2:
                return Verdict.Refuse("bad replay: " + (err.Length > 0 ? err : "the verifier could not read it"));
            case 0:
            case 3:
                // Both codes promise a result line, and Read needs the code as well as the text.
                return Read(FirstLine(stdout.ToString()), p.ExitCode, runId, build);
            default:
                return Verdict.Undecided($"verifier failed with exit code {p.ExitCode}" + (err.Length > 0 ? ": " + err : ""));
        }
    }

    private static Verdict Read(string line, int exit, string runId, string build)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            if (o.GetProperty("runId").GetString() != runId) return Verdict.Refuse("the verifier saw another run");
            if (o.GetProperty("build").GetString() != build) return Verdict.Refuse("the verifier saw another build");
            if (o.GetProperty("autoplay").GetBoolean()) return Verdict.Refuse("autoplay runs are not ranked");
            var rec = o.GetProperty("recorded");
            var rep = o.GetProperty("replayed");
            long rs = rec.GetProperty("score").GetInt64(), ps = rep.GetProperty("score").GetInt64();
            int rm = rec.GetProperty("meals").GetInt32(), pm = rep.GetProperty("meals").GetInt32();
            bool match = o.GetProperty("match").GetBoolean();
            // Any one sign of difference refuses: exit 0 with "match" true still fails if 120 was
            // recorded and 118 replayed.
            if (exit == 3 || !match || rs != ps || rm != pm)
                return Verdict.Refuse($"replay does not match: recorded score {rs} and {rm} meals, replayed score {ps} and {pm} meals");
            // Optional: a missing or non-numeric value becomes null and does not affect the
            // verdict.
            double? seconds = rep.TryGetProperty("seconds", out var sec) && sec.ValueKind == JsonValueKind.Number ? sec.GetDouble() : null;
            return Verdict.Match(ps, pm, seconds);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Reached for empty or cut-off text, a missing property or one of the wrong type.
            return Verdict.Undecided("verifier printed no result line");
        }
    }

    private static long Resident(Process p)
    {
        try
        {
            long total = 0;
            // the child and its own children (a shell or `dotnet` host may stand in between)
            foreach (int pid in Tree(p.Id))
                total += ResidentOf(pid);
            return total;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>
    /// Walks depth first, yielding a process before its descendants; one whose children cannot be
    /// read counts alone.
    /// </summary>
    private static IEnumerable<int> Tree(int root)
    {
        yield return root;
        string children = $"/proc/{root}/task/{root}/children";
        if (!File.Exists(children)) yield break;
        string text;
        try { text = File.ReadAllText(children); } catch (IOException) { yield break; }
        foreach (string c in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(c, out int child))
                foreach (int d in Tree(child)) yield return d;
    }

    /// <summary>
    /// A line "VmRSS: 2048 kB" gives 2048 * 1024 = 2097152 bytes. A process that has gone, or shows
    /// no such line, adds 0.
    /// </summary>
    private static long ResidentOf(int pid)
    {
        try
        {
            foreach (string l in File.ReadLines($"/proc/{pid}/status"))
                if (l.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(l.AsSpan(6).Trim().TrimEnd("kB").Trim()) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    /// <summary>
    /// Trimming first skips leading blank lines, and empty output gives an empty string. The
    /// 300-character cut also applies to the result line, which must fit within it to parse.
    /// </summary>
    private static string FirstLine(string s)
    {
        s = s.Trim();
        int nl = s.IndexOf('\n');
        string line = nl < 0 ? s : s[..nl].TrimEnd();
        return line.Length > 300 ? line[..300] : line;
    }

    /// <summary>Splits on spaces, double quotes keeping spaces.</summary>
    internal static List<string> SplitArgs(string s)
    {
        var list = new List<string>();
        var cur = new StringBuilder();
        // The any flag marks that an argument has begun, even an empty one: a "b c" "" gives a, b
        // c and an empty string, while repeated spaces add nothing. An unclosed quote runs to the
        // end.
        bool quoted = false, any = false;
        foreach (char c in s ?? "")
        {
            if (c == '"') { quoted = !quoted; any = true; }
            else if (c == ' ' && !quoted) { if (any) list.Add(cur.ToString()); cur.Clear(); any = false; }
            else { cur.Append(c); any = true; }
        }
        if (any) list.Add(cur.ToString());
        return list;
    }
}
