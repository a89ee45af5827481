using ZT.Platform.Diagnostics;
using ZT.Platform.Hosting;
using ZT.Platform.Storage;

namespace ZT.Desktop.Hosting;

/// <summary>Turns an exception that ends the game into one line for the player and the full story in the log.</summary>
internal static class CrashReport
{
    public static void Write(Exception error, string dataDirOption) => Console.Error.WriteLine(Describe(error, dataDirOption));

    /// <summary>Writes the full story to the log and returns the player's line, which says where the log is.</summary>
    internal static string Describe(Exception error, string dataDirOption)
    {
        string logPath = AppendToLog(error, dataDirOption, out string expected);
        string message = OutsideText.Clip(FirstLine(error.Message), 400);
        // the log is what a player sends with a bug report, so the line names it even when it could not be written
        string details = logPath != null ? $"; details in {logPath}"
            : expected != null ? $"; the log {expected} could not be written" : "; no log could be written";
        return $"zintrel: {message} ({error.GetType().Name}{details})";
    }

    private static string AppendToLog(Exception error, string dataDirOption, out string expected)
    {
        expected = null;
        try
        {
            // the same rolled files as the game's own log, with their limits; the game's writer is closed by now
            string dataDir = DataFolder.Resolve(dataDirOption);
            expected = Path.Combine(dataDir, "zintrel.log");
            // never through a link out of the data folder, nor into a pipe that nobody reads
            if (!DataFile.TryMakePlain(Path.Combine(dataDir, "zintrel.log"), out _)) return null;
            var limits = DataLimits.Default;
            using var log = new LogFile(dataDir, limits.LogFileBytes, limits.LogFiles, BuildInfo.Describe(dataDir));
            log.Write($"[crash] {error}");
            return log.CurrentPath;
        }
        // the log is a courtesy: a crash report must never raise a second error
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string FirstLine(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "unexpected error";
        int cut = text.IndexOfAny(new[] { '\r', '\n' });
        return cut < 0 ? text : text[..cut];
    }
}
