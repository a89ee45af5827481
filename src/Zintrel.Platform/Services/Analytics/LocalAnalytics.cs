using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using ZT.Platform.Diagnostics;
using ZT.Platform.Storage;
using ZT.Platform.Threading;

namespace ZT.Platform.Services.Analytics;

/// <summary>The desktop's analytics SDK: every event appended as one JSON line to a file in the data folder.</summary>
public sealed class LocalAnalytics : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    private static readonly UTF8Encoding NoBom = new(encoderShouldEmitUTF8Identifier: false);
    // the file is read by people and tools, never put into a web page: keep '+', quotes in names etc. readable
    private static readonly JsonWriterOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public const long DefaultFileBytes = 2L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly DependencyStatus _status;
    private readonly TimeSpan _checkTime;
    private readonly SerialWorker _worker;
    private readonly long _fileBytes;
    private readonly int _files;
    private bool _writeFailed;

    /// <param name="path">The JSON-lines file events go to.</param>
    /// <param name="status">What the dependency check reports (a real device can lack what the SDK needs).</param>
    /// <param name="checkTime">How long the check takes before it completes on a worker thread.</param>
    /// <param name="clock">With one, the check's time is the clock's and its answer is in by the end of the frame.</param>
    /// <param name="fileBytes">A line that would take the file past this size goes to a fresh one; the full one is kept as path.1.</param>
    /// <param name="files">Files kept, the current one included (path, path.1, path.2, …); older ones are deleted.</param>
    public LocalAnalytics(string path, DependencyStatus status = DependencyStatus.Available, TimeSpan? checkTime = null,
        WorkerClock clock = null, long fileBytes = DefaultFileBytes, int files = 2)
    {
        Path = path;
        _status = status;
        _checkTime = checkTime ?? TimeSpan.FromMilliseconds(200);
        _worker = new SerialWorker("analytics", clock);
        _fileBytes = Math.Max(1, fileBytes);
        _files = Math.Max(1, files);
    }

    public string Path { get; }

    /// <remarks>
    /// Completes on the SDK's worker; a continuation that asks to run synchronously runs right there, so it is part
    /// of the answer (and done when a <see cref="WorkerClock"/> settles).
    /// </remarks>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var check = new TaskCompletionSource<DependencyStatus>();
        _worker.PostAfter(_checkTime, () => check.SetResult(_status));
        return check.Task;
    }

    public void LogEvent(string name) => Append(name, null);

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Append(name, parameters);

    private void Append(string name, AnalyticsParameter[] parameters)
    {
        string line = Line(name, parameters, DateTimeOffset.UtcNow) + "\n";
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
            try
            {
                SetAsideIfFull(NoBom.GetByteCount(line));
                File.AppendAllText(Path, line, NoBom);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // one note is enough: a read-only data folder would otherwise fill the log
                if (!_writeFailed) Log.Runtime("analytics: cannot write {0}: {1}", OutsideText.Clip(Path), OutsideText.Clip(e.Message));
                _writeFailed = true;
            }
        }
    }

    /// <summary>
    /// Starts a fresh file when the line would take the current one past its size: whole lines only, the newest in
    /// the file of the plain name, so tools reading it keep reading the latest events.
    /// </summary>
    private void SetAsideIfFull(int lineBytes)
    {
        var current = new FileInfo(Path);
        if (!current.Exists || current.Length == 0 || current.Length + lineBytes <= _fileBytes) return;
        if (_files == 1) { File.Delete(Path); return; }
        File.Delete(Kept(_files - 1));
        for (int i = _files - 2; i >= 1; i--)
            if (File.Exists(Kept(i))) File.Move(Kept(i), Kept(i + 1), overwrite: true);
        File.Move(Path, Kept(1), overwrite: true);
    }

    private string Kept(int age) => Path + "." + age.ToString(System.Globalization.CultureInfo.InvariantCulture);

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
