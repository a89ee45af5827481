using System.Runtime.InteropServices;

namespace ZT.Desktop.Hosting;

/// <summary>Ctrl+C and SIGTERM asked for an end: the run stops after its frame and closes as at the end of its --seconds.</summary>
internal sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    public StopSignal()
    {
        _registrations = new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop),
        };
    }

    public bool Requested => _requested;

    private void Stop(PosixSignalContext context)
    {
        // a second Ctrl+C while closing is taken as "now"
        if (_requested) return;
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
