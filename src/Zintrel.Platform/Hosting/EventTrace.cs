using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using ZT.Platform.Loop;

namespace ZT.Platform.Hosting;

/// <summary>Writes each game event as one JSON line (frame, time, event, payload), flushed as it goes.</summary>
/// <remarks>
/// Kept in memory, only the latest <see cref="MemoryLines"/> events stay: a headless session of thousands of runs must not grow.
/// They are kept as they came and made into lines only when read, and a written line is formatted in buffers kept
/// for the next: a meal's event then costs its frame nothing.
/// </remarks>
public sealed class EventTrace : IDisposable
{
    /// <summary>Lines kept in memory: half an hour of play, far more than any test reads.</summary>
    public const int MemoryLines = 1024;

    // one per runtime: hosts running side by side trace their own events
    private static readonly ConditionalWeakTable<GameRuntime, EventTrace> Traces = new();
    private readonly object _gate = new();
    private readonly TextWriter _writer;
    private readonly GameRuntime _runtime;
    // the latest events, oldest at _first
    private readonly Entry[] _memory;
    private int _first;
    private int _kept;
    private int _count;
    // the written line's buffers, reused line after line (under the gate)
    private ArrayBufferWriter<byte> _utf8;
    private Utf8JsonWriter _json;
    private char[] _chars;

    public EventTrace(GameRuntime runtime, TextWriter writer, bool keepInMemory = false)
    {
        _runtime = runtime;
        _writer = writer;
        _memory = keepInMemory ? new Entry[MemoryLines] : null;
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
        get
        {
            lock (_gate)
            {
                if (_memory == null || _kept == 0) return Array.Empty<string>();
                var lines = new string[_kept];
                for (int i = 0; i < _kept; i++)
                {
                    Format(_memory[(_first + i) % MemoryLines]);
                    lines[i] = Encoding.UTF8.GetString(_utf8.WrittenSpan);
                }
                return lines;
            }
        }
    }

    /// <summary>Records an event if a trace is active; payload is a string, a bool or null.</summary>
    public static void Record(string eventName, object payload) => Active?.Write(eventName, payload);

    /// <summary>Records an event with a yes/no payload if a trace is active, without boxing it.</summary>
    public static void Record(string eventName, bool payload) => Active?.Write(eventName, payload ? True : False);

    private static readonly object True = true;
    private static readonly object False = false;

    public void Write(string eventName, object payload)
    {
        var clock = _runtime.Clock;
        // anything else is kept as the text it has now, as the line would have shown it
        var entry = new Entry(clock.FrameCount, clock.Time, eventName, payload is null or bool or string ? payload : payload.ToString());
        lock (_gate)
        {
            _count++;
            if (_memory != null)
            {
                if (_kept == MemoryLines) _first = (_first + 1) % MemoryLines;
                else _kept++;
                _memory[(_first + _kept - 1) % MemoryLines] = entry;
            }
            if (_writer == null) return;
            Format(entry);
            var utf8 = _utf8.WrittenSpan;
            int length = Encoding.UTF8.GetCharCount(utf8);
            if (_chars == null || _chars.Length < length) _chars = new char[Math.Max(length, 256)];
            Encoding.UTF8.GetChars(utf8, _chars);
            _writer.WriteLine(_chars, 0, length);
            _writer.Flush();
        }
    }

    public void Dispose()
    {
        if (Traces.TryGetValue(_runtime, out var used) && used == this) Traces.Remove(_runtime);
        lock (_gate)
        {
            _writer?.Dispose();
            _json?.Dispose();
        }
    }

    /// <summary>One line, with System.Text.Json so names and texts are escaped properly, into <see cref="_utf8"/> (under the gate).</summary>
    private void Format(in Entry entry)
    {
        if (_utf8 == null) { _utf8 = new ArrayBufferWriter<byte>(256); _json = new Utf8JsonWriter(_utf8); }
        else { _utf8.ResetWrittenCount(); _json.Reset(_utf8); }
        var w = _json;
        w.WriteStartObject();
        w.WriteNumber("frame", entry.Frame);
        w.WriteNumber("time", Math.Round(entry.Time, 4));
        w.WriteString("event", entry.Event);
        w.WritePropertyName("payload");
        switch (entry.Payload)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            default: w.WriteStringValue((string)entry.Payload); break;
        }
        w.WriteEndObject();
        w.Flush();
    }

    private readonly record struct Entry(long Frame, double Time, string Event, object Payload);
}
