using ZT.Platform.Diagnostics;
using ZT.Platform.Loop;
using ZT.Platform.Threading;

namespace ZT.Platform.Services.GameServices;

/// <summary>
/// The storage side of the local game services and the review prompt: one services file, its reads and writes in the
/// order they were asked for, and the writes the disk refused, kept in memory until it takes them.
/// </summary>
/// <remarks>
/// With a storage thread (a window) every touch of the file runs there and answers come back at the end of a frame;
/// without one (the headless host) it all runs in the caller's frame, so a run repeats frame for frame.
/// A refused write and every write after it wait, in order; they are tried again on the game's clock with a growing
/// pause, and once more when the game closes, which counts in the log what was never kept. A read asked for behind
/// waiting writes waits for their next try; if that fails as well it is answered with those writes merged in.
/// </remarks>
internal sealed class ServicesStore : IDisposable
{
    public const string UnsavedToast = "Scores and achievements can't be saved right now. The game keeps them and saves them when it can.";

    // seconds of game time between tries of waiting writes
    private static readonly double[] Pauses = { 0.5, 1, 2, 4, 8 };
    // a file busy with another program's write is the usual short wait, not worth a word to the player at first
    private const int BusyTriesBeforeTelling = 4;
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(15);

    private readonly GameRuntime _runtime;
    private readonly string _path;
    private readonly SerialWorker _worker;
    private readonly FrameQueue _answers = new();
    private readonly Action<string> _tell;

    // storage side: the storage thread, or the frame thread without one
    private ServicesDatabase _db;
    private readonly List<Job> _queue = new();
    private readonly HashSet<string> _logged = new();
    private int _tries;
    private int _failedTries;
    private bool _told;
    private string _lastProblem;

    // read on the frame side, written on the storage side
    private volatile bool _troubled;
    private volatile int _retryPosted;

    // frame side
    private double _nextTry = double.NaN;
    private int _pause;
    private bool _closed;

    private ServicesStore(GameRuntime runtime, string path, bool storageThread, StorageFaults faults, Action<string> tell, bool durable)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _path = System.IO.Path.GetFullPath(path);
        _tell = tell;
        _worker = storageThread ? new SerialWorker("game services storage") : null;
        runtime.FrameEnded += Tick;
        OnStorageSide(() =>
        {
            _db = ServicesDatabase.Open(_path, faults, durable);
            if (!_db.IsOpen) Trouble("cannot be opened now", _db.Problem, code: 0);
            else if (!_db.IsWritable) Note("cannot be opened for writing now; reading it as it is, its writes wait in memory", _db.Problem);
        });
    }

    /// <summary>The store of the services file at <paramref name="path"/>; never throws.</summary>
    /// <param name="storageThread">Touch the file only on a thread of its own (a window) instead of in the caller's frame.</param>
    /// <param name="tell">Shows the player a message (a toast) when what they play cannot be kept now.</param>
    /// <param name="durable">False only for a folder removed when the game closes (see <see cref="ServicesDatabase.Open"/>).</param>
    public static ServicesStore Open(GameRuntime runtime, string path, bool storageThread = false, StorageFaults faults = null, Action<string> tell = null, bool durable = true) =>
        new(runtime, path, storageThread, faults, tell, durable);

    public string Path => _path;

    /// <summary>True when the file is touched only on the storage thread (a window).</summary>
    public bool HasThread => _worker != null;

    /// <summary>Stores <paramref name="write"/> after everything asked for before it; <paramref name="done"/> hears, on the frame thread, once it is stored (true) or there was nothing to store.</summary>
    /// <remarks>A write the disk refuses is never answered false: it waits and is tried again.</remarks>
    public void Write(StoredWrite write, Action<bool> done)
    {
        var job = new Job { Write = write, Done = done };
        // in the caller's frame without a storage thread: no closure to make (a meal writes every time)
        if (_worker == null) Enqueue(job);
        else PostWrite(job);
    }

    private void PostWrite(Job job) => _worker.Post(() => Enqueue(job));

    private void Enqueue(Job job)
    {
        _queue.Add(job);
        // while writes wait for the disk, a new one waits with them for the next try
        if (!_troubled) Drain();
    }

    /// <summary>Reads after the writes asked for before it; <paramref name="then"/> gets the answer on the frame thread (at once without a storage thread).</summary>
    /// <param name="read">Runs on the storage side with the file and the writes still waiting before it; it may throw <see cref="StorageFailure"/>, which answers default.</param>
    public void Read<T>(Func<ServicesDatabase, IReadOnlyList<StoredWrite>, T> read, Action<T> then)
    {
        // in the caller's frame with nothing waiting before it: answered at once, as below, without the job's closures
        if (_worker == null && _queue.Count == 0)
        {
            then(Safely(read, Array.Empty<StoredWrite>()));
            return;
        }
        OnStorageSide(() =>
        {
            var job = new Job { AskedAt = _tries };
            job.Read = waiting =>
            {
                T value = Safely(read, waiting);
                Answer(() => then(value));
            };
            if (_queue.Count == 0) job.Read(Array.Empty<StoredWrite>());
            else _queue.Add(job);
        });
    }

    /// <summary>Reads now on the caller's thread, after the storage thread has done what it was given (tests and tools).</summary>
    internal T ReadNow<T>(Func<ServicesDatabase, IReadOnlyList<StoredWrite>, T> read)
    {
        Flush(CloseWait);
        return Safely(read, Waiting(_queue.Count));
    }

    /// <summary>Waits until the storage thread has run what it was given so far; false if it had not in time.</summary>
    internal bool Flush(TimeSpan timeout) => _worker?.Flush(timeout) ?? true;

    private void OnStorageSide(Action work)
    {
        if (_worker == null) work();
        else _worker.Post(work);
    }

    private void Answer(Action answer)
    {
        if (_worker == null) answer();
        else _answers.Post(answer);
    }

    /// <summary>Stores what waits, in order, as far as the disk takes it; reads behind refused writes are answered once a try after them failed.</summary>
    private void Drain()
    {
        int attempt = ++_tries;
        while (_queue.Count > 0)
        {
            var job = _queue[0];
            if (job.Read != null)
            {
                _queue.RemoveAt(0);
                job.Read(Array.Empty<StoredWrite>());
                continue;
            }
            bool stored;
            try
            {
                if (!_db.IsWritable && !_db.Reconnect()) throw new StorageFailure(_db.Problem ?? "it cannot be opened", 14);
                stored = job.Write.Apply(_db);
            }
            catch (StorageFailure f) when (f.Transient)
            {
                // a connection SQLite opened read-only stays so: the next try opens the file anew
                _db.Drop();
                _failedTries++;
                _troubled = true;
                Trouble("cannot take writes now", f.Message, f.Code);
                AnswerReadsAskedBefore(attempt);
                Publish();
                return;
            }
            catch (StorageFailure f)
            {
                Log.Runtime("Game services: {0} refused a {1} ({2}); it is dropped", _path, job.Write.Kind, f.Message);
                stored = false;
            }
            _queue.RemoveAt(0);
            if (job.Done != null) AnswerDone(job.Done, stored);
        }
        if (_troubled)
            Log.Runtime("Game services: {0} takes writes again; what waited is stored", _path);
        _logged.Clear();
        _lastProblem = null;
        _failedTries = 0;
        _troubled = false;
        Publish();
    }

    // apart from Drain, so the closure is made only with a storage thread
    private void AnswerDone(Action<bool> done, bool stored)
    {
        if (_worker == null) done(stored);
        else _answers.Post(() => done(stored));
    }

    private void AnswerReadsAskedBefore(int attempt)
    {
        for (int i = 0; i < _queue.Count; i++)
        {
            var job = _queue[i];
            if (job.Read == null || job.AskedAt >= attempt) continue;
            _queue.RemoveAt(i);
            job.Read(Waiting(i));
            i--;
        }
    }

    private List<StoredWrite> Waiting(int before)
    {
        var list = new List<StoredWrite>();
        for (int i = 0; i < before && i < _queue.Count; i++)
            if (_queue[i].Write != null) list.Add(_queue[i].Write);
        return list;
    }

    private T Safely<T>(Func<ServicesDatabase, IReadOnlyList<StoredWrite>, T> read, IReadOnlyList<StoredWrite> waiting)
    {
        // a file that could not even be read at the start may be readable by now
        if (!_db.IsOpen) _db.Reconnect();
        try { return read(_db, waiting); }
        catch (StorageFailure f)
        {
            if (_logged.Add("read " + f.Message)) Log.Runtime("Game services: a read of {0} failed ({1})", _path, f.Message);
            return default;
        }
    }

    /// <summary>One line per kind of trouble until the disk takes writes again, and the player told once.</summary>
    private void Trouble(string what, string problem, int code)
    {
        _lastProblem = problem;
        if (_logged.Add(problem ?? what))
            Log.Runtime("Game services: {0} {1} ({2}); scores and achievements wait in memory and are stored once it does", _path, what, problem);
        bool busy = (code & 0xFF) is 5 or 6;
        if (!_told && (!busy || _failedTries >= BusyTriesBeforeTelling))
        {
            _told = true;
            _tell?.Invoke(UnsavedToast);
        }
    }

    private void Note(string what, string problem)
    {
        if (_logged.Add(problem ?? what)) Log.Runtime("Game services: {0} {1} ({2})", _path, what, problem);
    }

    /// <summary>A try has ended: the next one may be posted.</summary>
    private void Publish() => Interlocked.Exchange(ref _retryPosted, 0);

    /// <summary>End of a frame: answers come in, and waiting writes are tried again when their pause is over.</summary>
    private void Tick()
    {
        _answers.Drain();
        if (_closed) return;
        if (!_troubled)
        {
            _nextTry = double.NaN;
            _pause = 0;
            return;
        }
        double now = _runtime.Clock.Time;
        if (double.IsNaN(_nextTry)) _nextTry = now + Pauses[0];
        if (now < _nextTry) return;
        _pause = Math.Min(_pause + 1, Pauses.Length - 1);
        _nextTry = now + Pauses[_pause];
        // one try at a time: a busy file holds a try for a second
        if (Interlocked.Exchange(ref _retryPosted, 1) == 0) OnStorageSide(Drain);
    }

    /// <summary>Tries what waits once more, waits for the storage thread, and says in the log how much could not be kept.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _runtime.FrameEnded -= Tick;
        OnStorageSide(() =>
        {
            if (_queue.Count > 0) Drain();
        });
        if (!Flush(CloseWait)) Log.Runtime("Game services: {0} was still busy when the game closed", _path);
        OnStorageSide(ReportUnkept);
        Flush(CloseWait);
        _db?.Dispose();
    }

    private void ReportUnkept()
    {
        // scores first: they are what a player misses most
        var kinds = _queue.Where(j => j.Write != null).GroupBy(j => j.Write.Kind)
            .OrderBy(g => g.Key == "score" ? 0 : 1).Select(g => Count(g.Count(), g.Key)).ToList();
        int n = _queue.Count(j => j.Write != null);
        if (n == 0) return;
        string line = $"Game services: {Count(n, "result")} could not be kept ({string.Join(", ", kinds)}): {_path} did not take them before the game closed ({_lastProblem})";
        Log.Runtime("{0}", line);
    }

    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";

    private sealed class Job
    {
        public StoredWrite Write;
        public Action<bool> Done;
        public Action<IReadOnlyList<StoredWrite>> Read;
        // the try that was the last one when the read was asked for; a later failed try answers it
        public int AskedAt;
    }
}
