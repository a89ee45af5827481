using System.Diagnostics.Tracing;
using ZT.Platform.Loop;

namespace ZT.Bench;

/// <summary>Prints each allocation on the large-object heap (type, size, game time): what comes and goes there shows in a sampled heap.</summary>
public sealed class LargeAllocationLog : EventListener
{
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1 /* GC */);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.PayloadNames == null) return;
        int kind = e.PayloadNames.IndexOf("AllocationKind");
        if (kind < 0 || Convert.ToInt32(e.Payload![kind]) != 1) return;
        int type = e.PayloadNames.IndexOf("TypeName");
        int size = e.PayloadNames.IndexOf("ObjectSize");
        Console.WriteLine($"  large_alloc {(type >= 0 ? e.Payload[type] : "?")} {(size >= 0 ? e.Payload[size] : "?")} at {GameRuntime.Current?.Clock.Time:0.0} on thread {Environment.CurrentManagedThreadId}");
    }
}
