/*
 * Counts the runtime's allocation ticks by type name while Recording is set. The runtime's event
 * source is enabled once the listener is told of it; its events then reach OnEventWritten, and
 * Print lists the fifteen highest counts from the same table under the same lock.
 */
using System.Diagnostics.Tracing;

namespace ZT.Bench;

/// <summary>Samples what the runtime allocates (one event per ~100 KB) by type name, to find allocations in hot paths.</summary>
public sealed class AllocationSampler : EventListener
{
    /// <summary>
    /// Field initializers run before the base constructor, so the table exists even if events
    /// arrive during construction.
    /// </summary>
    private readonly Dictionary<string, long> _byType = new();
    public bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1 /* GC */);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i < 0) return;
        string type = e.Payload[i] as string ?? "?";
        lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + 1;
    }

    public void Print()
    {
        lock (_byType)
            foreach (var (type, n) in _byType.OrderByDescending(p => p.Value).Take(15))
                Console.WriteLine($"alloc_sample {n} {type}");
    }
}
