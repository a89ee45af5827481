using System.Security.Cryptography;
using System.Text.Json;

namespace ZT.Platform.Services.Push;

/// <summary>
/// The desktop's push SDK: a registration token kept in the data folder, and messages as JSON files
/// dropped into its "inbox" folder, picked up about once a second while someone listens.
/// </summary>
/// <remarks>
/// A message file: {"from": "/topics/news", "messageId": "m1", "notification": {"title": "..", "body": ".."}, "data": {"key": "text"}};
/// only "from" is required. Delivered files move to inbox/read, unusable ones to inbox/bad.
/// With a <see cref="WorkerClock"/> that second is the clock's, and deliveries are in by the end of the frame.
/// </remarks>
public sealed class LocalPush : IPushSdk, IDisposable
{
    public const string TokenFileName = "push_token.txt";
    public const string InboxFolderName = "inbox";

    private readonly object _gate = new();
    private readonly SerialWorker _worker;
    private readonly TimeSpan _pollInterval;
    private readonly TimeSpan _settleTime;
    private readonly int _readKept;
    private EventHandler<TokenReceivedEventArgs> _tokenReceived;
    private EventHandler<MessageReceivedEventArgs> _messageReceived;
    private bool _polling;
    private Action _poll;
    private readonly HashSet<string> _stuck = new(StringComparer.Ordinal);
    private string _token;
    private bool _disposed;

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
            lock (_gate) return _token ??= LoadOrMakeToken();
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
        lock (_gate)
        {
            if (_disposed || _messageReceived == null || !Directory.Exists(InboxDir)) return 0;
            int delivered = 0;
            var files = Directory.GetFiles(InboxDir, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (string file in files)
            {
                if (_stuck.Contains(file)) continue;
                if (!TryRead(file, out var message, out string problem))
                {
                    if (problem == null) continue; // still being written: next time
                    string aside = MoveInto(file, "bad");
                    if (aside == null) _stuck.Add(file);
                    Log.Runtime("push: {0} is not a message ({1}); moved to {2}", file, problem, aside ?? "(could not move it)");
                    continue;
                }
                if (MoveInto(file, "read") == null) _stuck.Add(file);
                else KeepNewestRead();
                var handlers = _messageReceived;
                _worker.Post(() => handlers?.Invoke(this, new MessageReceivedEventArgs(message)));
                delivered++;
            }
            return delivered;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
        }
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
            message = Parse(File.ReadAllText(file));
            return true;
        }
        catch (FormatException e) { if (settled) problem = e.Message; }
        catch (JsonException e) { if (settled) problem = "not valid JSON: " + e.Message; }
        catch (IOException e) { if (settled) problem = "cannot be read: " + e.Message; }
        catch (UnauthorizedAccessException e) { if (settled) problem = "cannot be read: " + e.Message; }
        return false;
    }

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
                if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"data \"{p.Name}\" must be a text");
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
        try
        {
            string dir = Path.Combine(InboxDir, folder);
            Directory.CreateDirectory(dir);
            string target = Path.Combine(dir, Path.GetFileName(file));
            for (int i = 1; File.Exists(target); i++)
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
            Log.Runtime("push: cannot move {0}: {1}", file, e.Message);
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

    private string LoadOrMakeToken()
    {
        try
        {
            if (File.Exists(TokenPath))
            {
                string kept = File.ReadAllText(TokenPath).Trim();
                if (kept.Length > 0) return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Runtime("push: cannot read {0}: {1}", TokenPath, e.Message);
        }
        string token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        try { File.WriteAllText(TokenPath, token + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Runtime("push: cannot keep the token in {0}: {1}", TokenPath, e.Message);
        }
        return token;
    }
}
