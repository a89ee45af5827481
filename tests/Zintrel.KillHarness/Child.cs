using System.Diagnostics;

namespace ZT.KillHarness;

/// <summary>A child process whose stdout and stderr lines are collected as they come, so a SIGKILL loses none that were written.</summary>
internal sealed class Child : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _out = new();
    private readonly List<string> _err = new();

    private Child(Process process) => _process = process;

    public static Child Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var child = new Child(new Process { StartInfo = info });
        child._process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (child._out) child._out.Add(e.Data); };
        child._process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (child._err) child._err.Add(e.Data); };
        child._process.Start();
        child._process.BeginOutputReadLine();
        child._process.BeginErrorReadLine();
        return child;
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>SIGKILL: the process gets no chance to finish a write or close a file.</summary>
    public void Kill()
    {
        try { _process.Kill(); }
        catch (InvalidOperationException) { } // it had ended on its own
        _process.WaitForExit(); // also waits until both pipes are read to the end
    }

    /// <summary>Waits for the process to end by itself; false (and a kill) if it did not in time.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (_process.WaitForExit(timeout))
        {
            _process.WaitForExit();
            return true;
        }
        Kill();
        return false;
    }

    public int ExitCode => _process.ExitCode;

    public List<string> Out
    {
        get { lock (_out) return new List<string>(_out); }
    }

    public List<string> Err
    {
        get { lock (_err) return new List<string>(_err); }
    }

    public void Dispose() => _process.Dispose();
}
