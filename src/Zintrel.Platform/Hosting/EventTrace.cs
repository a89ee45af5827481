using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using ZT.Platform.Loop;

namespace ZT.Platform.Hosting;

/// <summary>Writes each game event as one JSON line (frame, time, event, payload), flushed as it goes.</summary>
/// <remarks>Kept in memory, only the latest <see cref="MemoryLines"/> lines stay: a headless session of thousands of runs must not grow.</remarks>
public sealed class EventTrace : IDisposable
{
    /// <summary>Lines kept in memory: half an hour of play, far more than any test reads.</summary>
    public const int MemoryLines = 1024;

    // one per runtime: hosts running side by side trace their own events
    private static readonly ConditionalWeakTable<GameRuntime, EventTrace> Traces = new();
    private readonly object _gate = new();
    private readonly TextWriter _writer;
    private readonly GameRuntime _runtime;
    private readonly Queue<string> _memory;
    private int _count;

    public EventTrace(GameRuntime runtime, TextWriter writer, bool keepInMemory = false)
    {
        _runtime = runtime;
        _writer = writer;
        _memory = keepInMemory ? new Queue<string>() : null;
    }

    /// <summary>The current runtime's trace, which events go to; none means events are not traced.</summary>
    public static EventTrace Active => GameRuntime.Current is { } runtime && Traces.TryGetValue(runtime, out var trace) ? trace : null;

    /// <summary>Makes <paramref name="trace"/> the one <paramref name="runtime"/>'s events go to (null: none).</summary>
    public static void Use(GameRuntime runtime, EventTrace trace)
    {
        if (trace == null) Traces.Remove(runtime);
        else Traces.AddOrUpdate(runtime, trace);
    }

    /// <summary>Events recorded so far, the ones no longer kept included (cheaper than copying <see cref="Lines"/>).</summary>
    public int Count { get { lock (_gate) return _count; } }

    /// <summary>The latest lines kept in memory, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _memory?.ToArray() ?? Array.Empty<string>(); }
    }

    /// <summary>Records an event if a trace is active; payload is a string, a bool or null.</summary>
    public static void Record(string eventName, object payload) => Active?.Write(eventName, payload);

    public void Write(string eventName, object payload)
    {
        var clock = _runtime.Clock;
        var buffer = new StringBuilder(96);
        using (var sw = new StringWriter(buffer))
        using (var json = new Utf8JsonWriterAdapter(sw))
        {
            json.Write(clock.FrameCount, clock.Time, eventName, payload);
        }
        string line = buffer.ToString();
        lock (_gate)
        {
            _count++;
            if (_memory != null)
            {
                if (_memory.Count == MemoryLines) _memory.Dequeue();
                _memory.Enqueue(line);
            }
            if (_writer == null) return;
            _writer.WriteLine(line);
            _writer.Flush();
        }
    }

    public void Dispose()
    {
        if (Traces.TryGetValue(_runtime, out var used) && used == this) Traces.Remove(_runtime);
        lock (_gate) _writer?.Dispose();
    }

    /// <summary>Formats one line with System.Text.Json so names and texts are escaped properly.</summary>
    private sealed class Utf8JsonWriterAdapter : IDisposable
    {
        private readonly TextWriter _out;
        public Utf8JsonWriterAdapter(TextWriter output) { _out = output; }

        public void Write(long frame, double time, string eventName, object payload)
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteNumber("frame", frame);
                w.WriteNumber("time", Math.Round(time, 4));
                w.WriteString("event", eventName);
                w.WritePropertyName("payload");
                switch (payload)
                {
                    case null: w.WriteNullValue(); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    default: w.WriteStringValue(payload.ToString()); break;
                }
                w.WriteEndObject();
            }
            _out.Write(Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length));
        }

        public void Dispose() { }
    }
}
