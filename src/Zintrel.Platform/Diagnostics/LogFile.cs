using System.Text;
using Serilog;
using Serilog.Core;
using Serilog.Events;
using Serilog.Sinks.File;

namespace ZT.Platform.Diagnostics;

/// <summary>
/// The log in the data folder: every line stamped with the local time, a new file at a size limit and only the
/// newest few files kept (zintrel.log, then zintrel_001.log, zintrel_002.log, …; the highest number is the newest).
/// </summary>
/// <remarks>
/// Each start and each new file begin with a header line (version, OS, data folder), so any file read alone says
/// what wrote it. Lines are flushed as they are written: a crash loses none. Writing never throws.
/// </remarks>
public sealed class LogFile : IDisposable
{
    public const string FileName = "zintrel.log";

    private const string Layout = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} {Message:l}{NewLine}";

    private readonly Logger _logger;
    private readonly Header _header;

    /// <param name="dataDir">The folder the files live in.</param>
    /// <param name="fileBytes">A file is closed and a new one begun at this size.</param>
    /// <param name="files">Files kept, the current one included; older ones are deleted.</param>
    /// <param name="header">The first line of each start and each file, without the time.</param>
    public LogFile(string dataDir, long fileBytes, int files, string header)
    {
        _header = new Header("[start] " + header);
        _logger = new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .WriteTo.File(Path.Combine(dataDir, FileName), outputTemplate: Layout, formatProvider: System.Globalization.CultureInfo.InvariantCulture,
                fileSizeLimitBytes: Math.Max(1, fileBytes), rollOnFileSizeLimit: true, retainedFileCountLimit: Math.Max(1, files),
                hooks: _header)
            .CreateLogger();
        // the start's own header; it opens the file too
        Write(_header.Text);
    }

    /// <summary>The file written last, once one could be opened.</summary>
    public string CurrentPath => _header.Path;

    public void Write(string line) => _logger.Write(LogEventLevel.Information, "{Line:l}", line);

    public void Dispose() => _logger.Dispose();

    /// <summary>Puts the header at the top of each file the log rolls on to (the first one gets the start's own).</summary>
    private sealed class Header : FileLifecycleHooks
    {
        private int _opened;

        public Header(string text) { Text = text; }

        public string Text { get; }
        public volatile string Path;

        public override Stream OnFileOpened(string path, Stream underlyingStream, Encoding encoding)
        {
            Path = path;
            if (_opened++ > 0)
            {
                byte[] line = encoding.GetBytes($"{DateTimeOffset.Now:yyyy-MM-dd HH:mm:ss.fff zzz} {Text}{Environment.NewLine}");
                underlyingStream.Write(line);
            }
            return underlyingStream;
        }
    }
}
