using System.Globalization;
using System.Text;
using System.Text.Json;
using ZT.Platform.Services;
using ZT.Platform.Storage;
using ZT.Platform.Threading;
using ZT.Platform.Diagnostics;

namespace ZT.Common;

/// <summary>The highest score played in this data folder, signed in or not, kept in best.json beside the preferences.</summary>
/// <remarks>
/// Never in the preferences store: its keys are fixed. Loaded once at start; a new best is written by a fresh file renamed
/// over the old one, on a worker thread in a window (the frame never waits for the disk). A file that cannot be read is set
/// aside and the best starts again from none.
/// </remarks>
public sealed class BestScore
{
    public const string FileName = "best.json";
    private const int MaxBytes = 4096;

    private readonly string _path;
    private readonly SerialWorker _worker;
    private readonly object _gate = new();
    private double? _best;

    /// <param name="background">Write on a worker thread (a window), or at once (the headless host, which must repeat exactly).</param>
    public BestScore(string dataDir, bool background)
    {
        _path = Path.Combine(dataDir, FileName);
        _worker = background ? new SerialWorker("best score") : null;
        _best = Load();
    }

    /// <summary>The best so far; null before any score was kept.</summary>
    public double? Best
    {
        get { lock (_gate) return _best; }
    }

    /// <summary>Keeps <paramref name="score"/> if it beats the best; true when it did.</summary>
    public bool Offer(double score)
    {
        byte[] bytes;
        lock (_gate)
        {
            if (double.IsNaN(score) || score <= 0 || (_best.HasValue && score <= _best.Value)) return false;
            _best = score;
            bytes = Encoding.UTF8.GetBytes("{\"best\":" + score.ToString("R", CultureInfo.InvariantCulture) + "}");
        }
        if (_worker != null) _worker.Post(() => Save(bytes));
        else Save(bytes);
        return true;
    }

    /// <summary>Waits until the writes asked for so far are done; false if they were not in time.</summary>
    public bool Flush(TimeSpan timeout) => _worker?.Flush(timeout) ?? true;

    private void Save(byte[] bytes)
    {
        try { DataFile.WriteReplacing(_path, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the best stays in memory for this session
            Log.Runtime("Best score: could not save {0}: {1}", _path, e.Message);
        }
    }

    private double? Load()
    {
        var kind = DataFile.KindOf(_path, followLinks: true);
        if (kind == EntryKind.Missing) return null;
        if (kind != EntryKind.File) return SetAside($"it is {DataFile.Describe(_path, kind)}");
        try
        {
            if (!DataFile.TryReadAtMost(_path, MaxBytes, out var bytes)) return SetAside("it is larger than we ever write");
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("best", out var best)
                && best.TryGetDouble(out double value) && double.IsFinite(value) && value >= 0)
                return value;
            return SetAside("it holds no best score");
        }
        catch (JsonException) { return SetAside("it is not JSON"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return SetAside($"it could not be read ({e.Message})"); }
    }

    private double? SetAside(string reason)
    {
        string stem = $"{_path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        string aside = stem;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{stem}-{n}";
        try
        {
            File.Move(_path, aside);
            Log.Runtime("Best score: {0} is unusable because {1}; kept it as {2}", _path, reason, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Runtime("Best score: {0} is unusable because {1} and could not be moved aside ({2})", _path, reason, e.Message);
        }
        return null;
    }
}
