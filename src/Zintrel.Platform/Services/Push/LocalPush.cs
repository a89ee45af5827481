using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using ZT.Platform.Diagnostics;
using ZT.Platform.Storage;
using ZT.Platform.Threading;

namespace ZT.Platform.Services.Push;

/// <summary>
/// The desktop's push SDK: a registration token kept in the data folder, and messages as JSON files
/// dropped into its "inbox" folder, picked up about once a second while someone listens.
/// </summary>
/// <remarks>
/// A message file: {"from": "/topics/news", "messageId": "m1", "notification": {"title": "..", "body": ".."}, "data": {"key": "text"}};
/// only "from" is required. Delivered files move to inbox/read, unusable ones to inbox/bad. Only plain files of at most
/// <see cref="MaxMessageBytes"/> in a real inbox folder are read: links, pipes and devices are left alone.
/// With a <see cref="WorkerClock"/> that second is the clock's, and deliveries are in by the end of the frame.
/// </remarks>
public sealed partial class LocalPush : IPushSdk, IDisposable
{
    public const string TokenFileName = "push_token.txt";
    public const string InboxFolderName = "inbox";
    /// <summary>A push message is a few hundred bytes; the real service refuses anything over 4 KB.</summary>
    public const int MaxMessageBytes = 64 * 1024;

    // the handlers, the timer and the end; never held while a file is opened, so closing never waits on the disk
    private readonly object _gate = new();
    // one look at the inbox at a time (the timer's and a caller's)
    private readonly object _pollGate = new();
    private readonly object _tokenGate = new();
    private readonly SerialWorker _worker;
    private readonly TimeSpan _pollInterval;
    private readonly TimeSpan _settleTime;
    private readonly int _readKept;
    private EventHandler<TokenReceivedEventArgs> _tokenReceived;
    private EventHandler<MessageReceivedEventArgs> _messageReceived;
    private bool _polling;
    private Action _poll;
    // files delivered or refused that could not be moved, and entries that are not plain files: said once, then skipped
    private readonly HashSet<string> _stuck = new(StringComparer.Ordinal);
    private readonly HashSet<string> _leftAlone = new(StringComparer.Ordinal);
    private readonly HashSet<string> _oddFolders = new(StringComparer.Ordinal);
    private string _token;
    private volatile bool _disposed;

    /// <param name="dataDir">The data folder that holds the token file and the inbox.</param>
    /// <param name="pollInterval">How often the inbox is looked at while a message handler is registered.</param>
    /// <param name="settleTime">A file that cannot be read yet is retried until it is this old (it may be half written).</param>
    /// <param name="clock">Paces the SDK's thread: the poll interval is the clock's time.</param>
    /// <param name="readKept">Delivered messages kept in inbox/read, the newest; older ones are deleted.</param>
    public LocalPush(string dataDir, TimeSpan? pollInterval = null, TimeSpan? settleTime = null, WorkerClock clock = null, int readKept = 100)
    {
        _worker = new SerialWorker("push", clock);
        _readKept = Math.Max(0, readKept);
        TokenPath = Path.Combine(dataDir, TokenFileName);
        InboxDir = Path.Combine(dataDir, InboxFolderName);
        _pollInterval = pollInterval ?? TimeSpan.FromSeconds(1);
        _settleTime = settleTime ?? TimeSpan.FromSeconds(2);
    }

    public TimeSpan PollInterval => _pollInterval;

    public string TokenPath { get; }
    public string InboxDir { get; }

    public event EventHandler<TokenReceivedEventArgs> TokenReceived
    {
        add
        {
            lock (_gate) _tokenReceived += value;
            // as the real SDK does, a new listener hears the current token
            _worker.Post(() => value?.Invoke(this, new TokenReceivedEventArgs(Token)));
        }
        remove { lock (_gate) _tokenReceived -= value; }
    }

    public event EventHandler<MessageReceivedEventArgs> MessageReceived
    {
        add
        {
            lock (_gate)
            {
                _messageReceived += value;
                if (!_polling && !_disposed)
                {
                    _polling = true;
                    PollLater();
                }
            }
        }
        remove { lock (_gate) _messageReceived -= value; }
    }

    /// <summary>This device's registration token, made and stored on first use.</summary>
    public string Token
    {
        get
        {
            lock (_tokenGate) return _token ??= LoadOrMakeToken();
        }
    }

    // one poll after another on the SDK's thread, for as long as the SDK lives; one delegate for all of them
    private void PollLater() => _worker.PostAfter(_pollInterval, _poll ??= () =>
    {
        PollInbox();
        lock (_gate)
            if (!_disposed) PollLater();
    });

    /// <summary>Delivers the messages waiting in the inbox (each poll calls this); returns how many were delivered.</summary>
    public int PollInbox()
    {
        // a look already under way (the timer's) covers this one
        if (!Monitor.TryEnter(_pollGate)) return 0;
        try
        {
            lock (_gate)
                if (_disposed || _messageReceived == null) return 0;
            if (!IsOwnFolder(InboxDir, "its messages are left alone")) return 0;

            int delivered = 0;
            var files = Directory.GetFiles(InboxDir, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            _leftAlone.IntersectWith(files);
            foreach (string file in files)
            {
                if (_disposed) break;
                if (_stuck.Contains(file) || _leftAlone.Contains(file)) continue;
                var kind = DataFile.KindOf(file);
                if (kind != EntryKind.File)
                {
                    if (kind == EntryKind.Missing) continue;
                    _leftAlone.Add(file);
                    Log.Runtime("push: {0} is {1}, not a message file; it is left alone", Shown(file), OutsideText.Clip(DataFile.Describe(file, kind)));
                    continue;
                }
                if (!TryRead(file, out var message, out string problem))
                {
                    if (problem == null) continue; // still being written: next time
                    string aside = MoveInto(file, "bad");
                    if (aside == null) _stuck.Add(file);
                    Log.Runtime("push: {0} is not a message ({1}); moved to {2}", Shown(file), OutsideText.Clip(problem), aside != null ? Shown(aside) : "(could not move it)");
                    continue;
                }
                if (MoveInto(file, "read") == null) _stuck.Add(file);
                else KeepNewestRead();
                EventHandler<MessageReceivedEventArgs> handlers;
                lock (_gate) handlers = _messageReceived;
                _worker.Post(() => handlers?.Invoke(this, new MessageReceivedEventArgs(message)));
                delivered++;
            }
            return delivered;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the inbox went away or cannot be listed: the next look tries again
            return 0;
        }
        finally { Monitor.Exit(_pollGate); }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
        }
    }

    /// <summary>True for a real folder; a link or anything else there is someone else's and said once.</summary>
    private bool IsOwnFolder(string dir, string consequence)
    {
        var kind = DataFile.KindOf(dir);
        if (kind is EntryKind.Folder or EntryKind.Missing)
        {
            _oddFolders.Remove(dir);
            return kind == EntryKind.Folder;
        }
        if (_oddFolders.Add(dir))
            Log.Runtime("push: {0} is {1}, not a folder of the data folder; {2}", Shown(dir), OutsideText.Clip(DataFile.Describe(dir, kind)), consequence);
        return false;
    }

    /// <summary>Reads one inbox file; a null problem with false means "try again later".</summary>
    private bool TryRead(string file, out PushMessage message, out string problem)
    {
        message = null;
        problem = null;
        bool settled;
        try { settled = DateTime.UtcNow - File.GetLastWriteTimeUtc(file) >= _settleTime; }
        catch (IOException) { return false; }
        try
        {
            if (!DataFile.TryReadAtMost(file, MaxMessageBytes, out byte[] bytes))
            {
                // a file this big is not a message however long it was written for
                problem = $"larger than {MaxMessageBytes / 1024} KB";
                return false;
            }
            // as a text reader would: a byte-order mark is not part of the text
            int bom = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
            message = Parse(Encoding.UTF8.GetString(bytes, bom, bytes.Length - bom));
            return true;
        }
        catch (FormatException e) { if (settled) problem = e.Message; }
        catch (JsonException e) { if (settled) problem = "not valid JSON: " + e.Message; }
        catch (IOException e) { if (settled) problem = "cannot be read: " + e.Message; }
        catch (UnauthorizedAccessException e) { if (settled) problem = "cannot be read: " + e.Message; }
        return false;
    }

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private static string Shown(string path) => OutsideText.Clip(path);

    /// <summary>A message file's text as a message; throws <see cref="FormatException"/> or <see cref="JsonException"/>.</summary>
    internal static PushMessage Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level must be a JSON object");
        string from = Text(root, "from", required: true);
        string id = Text(root, "messageId", required: false) ?? "";
        string title = null, body = null;
        if (root.TryGetProperty("notification", out var n))
        {
            if (n.ValueKind != JsonValueKind.Object) throw new FormatException("\"notification\" must be an object");
            title = Text(n, "title", required: false);
            body = Text(n, "body", required: false);
        }
        var data = new Dictionary<string, string>();
        if (root.TryGetProperty("data", out var d))
        {
            if (d.ValueKind != JsonValueKind.Object) throw new FormatException("\"data\" must be an object");
            foreach (var p in d.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"data \"{OutsideText.Clip(p.Name, 40)}\" must be a text");
                data[p.Name] = p.Value.GetString();
            }
        }
        return new PushMessage { From = from, MessageId = id, Title = title, Body = body, Data = data };
    }

    private static string Text(JsonElement obj, string name, bool required)
    {
        if (!obj.TryGetProperty(name, out var v))
        {
            if (required) throw new FormatException($"\"{name}\" is missing");
            return null;
        }
        if (v.ValueKind != JsonValueKind.String) throw new FormatException($"\"{name}\" must be a text");
        string s = v.GetString();
        if (required && string.IsNullOrWhiteSpace(s)) throw new FormatException($"\"{name}\" is empty");
        return s;
    }

    private string MoveInto(string file, string folder)
    {
        string dir = Path.Combine(InboxDir, folder);
        try
        {
            // a linked read/ or bad/ would carry the inbox's files out of the data folder
            if (DataFile.KindOf(dir) == EntryKind.Missing) Directory.CreateDirectory(dir);
            if (!IsOwnFolder(dir, "inbox files stay where they are")) return null;
            string target = Path.Combine(dir, Path.GetFileName(file));
            for (int i = 1; DataFile.KindOf(target) != EntryKind.Missing; i++)
                target = Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(file)}-{i}{Path.GetExtension(file)}");
            File.Move(file, target);
            // delivered now: inbox/read keeps the newest by this time (a file left with its own time only sorts older)
            if (folder == "read")
            {
                try { File.SetLastWriteTimeUtc(target, DateTime.UtcNow); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the caller remembers it, so it is neither delivered nor reported twice
            Log.Runtime("push: cannot move {0}: {1}", Shown(file), OutsideText.Clip(e.Message));
            return null;
        }
    }

    /// <summary>inbox/read keeps only the newest delivered messages: a file's time there is when it was delivered.</summary>
    private void KeepNewestRead()
    {
        try
        {
            var read = new DirectoryInfo(Path.Combine(InboxDir, "read")).GetFiles();
            if (read.Length <= _readKept) return;
            // delivered in name order within one look, so the name breaks a tie of times
            Array.Sort(read, static (a, b) =>
            {
                int byTime = a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc);
                return byTime != 0 ? byTime : string.CompareOrdinal(a.Name, b.Name);
            });
            for (int i = 0; i < read.Length - _readKept; i++) read[i].Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Runtime("push: cannot tidy {0}: {1}", Path.Combine(InboxDir, "read"), e.Message);
        }
    }

    [GeneratedRegex("^[0-9a-f]{64}$")]
    private static partial Regex TokenForm();

    private string LoadOrMakeToken()
    {
        // the token is 64 hex digits; a few more bytes leave room for a line end someone added
        const int MaxTokenBytes = 256;
        string kept = null, refused = null;
        var kind = DataFile.KindOf(TokenPath);
        try
        {
            if (kind == EntryKind.File)
            {
                if (DataFile.TryReadAtMost(TokenPath, MaxTokenBytes, out byte[] bytes))
                {
                    string text = Encoding.UTF8.GetString(bytes).Trim();
                    if (TokenForm().IsMatch(text)) kept = text;
                    else refused = "does not hold a token";
                }
                else refused = "is far too big for a token";
            }
            else if (kind != EntryKind.Missing)
            {
                refused = "is " + DataFile.Describe(TokenPath, kind) + ", not a file";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refused = "cannot be read: " + e.Message;
        }
        if (kept != null) return kept;

        string token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        try
        {
            // renamed into place: a link or pipe there is replaced, never written through
            DataFile.WriteReplacing(TokenPath, Encoding.ASCII.GetBytes(token + "\n"));
            if (refused != null) Log.Runtime("push: {0} {1}; it now holds a fresh token", Shown(TokenPath), OutsideText.Clip(refused));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string why = refused != null ? " (it " + refused + ")" : "";
            Log.Runtime("push: cannot keep a token in {0}{1}: {2}", Shown(TokenPath), OutsideText.Clip(why), OutsideText.Clip(e.Message));
        }
        return token;
    }
}
