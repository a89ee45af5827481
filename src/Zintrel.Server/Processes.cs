/*
 * Starts a program directly, without a shell, collects both output streams into one text and
 * returns it with the exit code. Failure of the tool is reported through that code, not by an
 * exception.
 */
using System.Diagnostics;

namespace ZT.Server;

/// <summary>Short tool runs (initdb, pg_ctl) with their output, and who we are.</summary>
internal static class Processes
{
    public static bool IsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    public sealed record Result(int ExitCode, string Output);

    /// <summary>Runs a tool to its end (killed after the timeout), as another user when one is named.</summary>
    public static Result Run(string file, IEnumerable<string> args, string asUser = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asUser != null)
        {
            // The "--" ends runuser's own options, so the tool's arguments reach the tool.
            psi.FileName = "runuser";
            psi.ArgumentList.Add("-u");
            psi.ArgumentList.Add(asUser);
            psi.ArgumentList.Add("--");
            psi.ArgumentList.Add(file);
        }
        else psi.FileName = file;
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        // Both streams are drained while the tool runs, since a full pipe would block it; the
        // handlers may run on different threads, hence the lock.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            return new Result(-1, output + $"(killed after {timeoutSeconds} s)");
        }
        // The timed wait can return before the last output has been handled; this one also waits
        // for both streams to end.
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString());
    }
}
