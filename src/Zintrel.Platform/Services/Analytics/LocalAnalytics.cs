using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using ZT.Platform.Storage;

namespace ZT.Platform.Services.Analytics;

/// <summary>The desktop's analytics SDK: every event appended as one JSON line to a file in the data folder.</summary>
public sealed class LocalAnalytics : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    private static readonly UTF8Encoding NoBom = new(encoderShouldEmitUTF8Identifier: false);
    // the file is read by people and tools, never put into a web page: keep '+', quotes in names etc. readable
    private static readonly JsonWriterOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object _gate = new();
    private readonly DependencyStatus _status;
    private readonly TimeSpan _checkTime;
    private bool _writeFailed;

    /// <param name="path">The JSON-lines file events go to.</param>
    /// <param name="status">What the dependency check reports (a real device can lack what the SDK needs).</param>
    /// <param name="checkTime">How long the check takes before it completes on a worker thread.</param>
    public LocalAnalytics(string path, DependencyStatus status = DependencyStatus.Available, TimeSpan? checkTime = null)
    {
        Path = path;
        _status = status;
        _checkTime = checkTime ?? TimeSpan.FromMilliseconds(200);
    }

    public string Path { get; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(async () =>
    {
        if (_checkTime > TimeSpan.Zero) await Task.Delay(_checkTime).ConfigureAwait(false);
        return _status;
    });

    public void LogEvent(string name) => Append(name, null);

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Append(name, parameters);

    private void Append(string name, AnalyticsParameter[] parameters)
    {
        string line = Line(name, parameters, DateTimeOffset.UtcNow);
        lock (_gate)
        {
            // never append through a link out of the data folder, nor wait on a pipe put in the file's place
            if (!DataFile.TryMakePlain(Path, out string note))
            {
                if (!_writeFailed) Log.Runtime("analytics: {0} {1}", OutsideText.Clip(Path), OutsideText.Clip(note));
                _writeFailed = true;
                return;
            }
            if (note != null) Log.Runtime("analytics: {0} {1}", OutsideText.Clip(Path), OutsideText.Clip(note));
            try { File.AppendAllText(Path, line + "\n", NoBom); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // one note is enough: a read-only data folder would otherwise fill the log
                if (!_writeFailed) Log.Runtime("analytics: cannot write {0}: {1}", OutsideText.Clip(Path), OutsideText.Clip(e.Message));
                _writeFailed = true;
            }
        }
    }

    /// <summary>One event as a JSON object: time, event name and its parameters (when it has any).</summary>
    internal static string Line(string name, AnalyticsParameter[] parameters, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, Relaxed))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("O"));
            json.WriteString("event", name ?? "");
            if (parameters != null && parameters.Length > 0)
            {
                json.WriteStartObject("params");
                foreach (var p in parameters) json.WriteString(p.Name ?? "", p.Value ?? "");
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
