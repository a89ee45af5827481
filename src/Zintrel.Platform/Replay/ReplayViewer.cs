namespace ZT.Platform.Replay;

/// <summary>Opens a kept replay for watching: the desktop starts `zintrel --replay FILE` beside the game; other hosts note the ask.</summary>
public sealed class ReplayViewer
{
    private readonly object _gate = new();
    private readonly List<string> _asked = new();

    /// <summary>What opens a replay; null notes the ask only (the headless host).</summary>
    public Action<string> Open { get; set; }

    /// <summary>The replays asked for, the latest last (at most ten).</summary>
    public IReadOnlyList<string> Asked { get { lock (_gate) return _asked.ToArray(); } }

    public void Watch(string path)
    {
        if (path == null) return;
        lock (_gate)
        {
            if (_asked.Count == 10) _asked.RemoveAt(0);
            _asked.Add(path);
        }
        try { Open?.Invoke(path); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Diagnostics.Log.Runtime("Replays: could not open {0} for watching: {1}", Path.GetFileName(path), e.Message);
        }
    }
}
