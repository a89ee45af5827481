namespace ZT.Platform.Diagnostics;

/// <summary>Where log lines go and which are kept: one per host, so hosts running side by side keep their own logs.</summary>
public sealed class LogScope
{
    private readonly object _gate = new();
    private volatile bool _enabled;
    private volatile bool _deviceLines;
    private Action<string> _sink;

    internal LogScope(bool enabled, bool deviceLines, Action<string> sink)
    {
        _enabled = enabled;
        _deviceLines = deviceLines;
        _sink = sink;
    }

    internal bool Enabled { get => _enabled; set => _enabled = value; }
    internal bool DeviceLines { get => _deviceLines; set => _deviceLines = value; }

    internal Action<string> Sink
    {
        get { lock (_gate) return _sink; }
        set { lock (_gate) _sink = value; }
    }

    internal LogScope Copy() => new(_enabled, _deviceLines, Sink);
}
