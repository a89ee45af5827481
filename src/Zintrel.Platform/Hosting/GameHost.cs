using ZT.Platform.Diagnostics;
using ZT.Platform.Loop;
using ZT.Platform.Services;
using ZT.Platform.Services.Ads;
using ZT.Platform.Services.Analytics;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Services.GameServices.Remote;
using ZT.Platform.Services.Push;
using ZT.Platform.Services.Review;
using ZT.Platform.Storage;
using ZT.Platform.Threading;

namespace ZT.Platform.Hosting;

/// <summary>Drives one game: data folder, preferences, runtime, trace and frames. Hosts give it time and devices.</summary>
public sealed class GameHost : IDisposable
{
    private readonly LogFile _logFile;
    private readonly LocalPush _push;
    private readonly ServicesStore _servicesStore;
    private readonly LocalGameServices _gameServices;
    private readonly LocalReviewService _review;
    private readonly ServerLink _server;
    private int _toldAboutStorage;

    public GameHost(IGame game, HostOptions options)
    {
        Options = options ?? new HostOptions();
        DataDir = DataFolder.Resolve(Options.DataDir);
        var limits = Options.Limits ?? DataLimits.Default;
        string logPath = Path.Combine(DataDir, "zintrel.log");
        // never append through a link out of the data folder, nor wait on a pipe put in the log's place
        bool logUsable = DataFile.TryMakePlain(logPath, out string logNote);
        _logFile = logUsable ? new LogFile(DataDir, limits.LogFileBytes, limits.LogFiles, BuildInfo.Describe(DataDir)) : null;
        // this host's lines go to its own log, whatever other hosts in the process do
        Log.BeginScope();
        Log.DeviceLines = Options.Debug;
        Log.SetSink(line =>
        {
            Console.Error.WriteLine(line);
            _logFile?.Write(line);
        });
        Log.SetFileSink(line => _logFile?.Write(line));
        if (logNote != null) Log.Runtime("{0} {1}", OutsideText.Clip(logPath), OutsideText.Clip(logNote));

        bool storageThreads = Options.StorageThreads ?? !Options.Headless;
        var prefs = new PreferencesStore(Path.Combine(DataDir, "prefs.json"), m => Log.Runtime("{0}", m));
        // a settings change saves at once, but in a window a writer thread waits for the disk, not the frame
        if (storageThreads) prefs.WriteInBackground();
        Runtime = new GameRuntime(prefs);
        if (Options.Seed.HasValue) Runtime.Random = new Random(Options.Seed.Value);

        Toasts = new ToastQueue();
        Vibrations = new VibrationLog();
        Os = new OsBridge(Toasts, Vibrations);
        Runtime.Services.Set(Toasts);
        Runtime.Services.Set(Vibrations);
        Runtime.Services.Set(Os);
        Runtime.Services.Set(Options);
        Runtime.Services.Set(new WindowMode(Options.Fullscreen));
        if (!NativeFiles.CanWriteIn(DataDir))
        {
            Log.Runtime("{0} is read-only: settings and scores are kept in memory only, until the game closes", DataDir);
            TellAboutStorage(ReadOnlyFolderToast);
        }
        Runtime.Services.Set<Audio.IAudioDevice>(new Audio.RecordingAudioDevice());
        // the command line checked the file already; hosts without one (tests, benchmarks) get stand-in ids
        Runtime.Services.Set(Options.ConfigFile != null ? DeploymentConfig.Load(Options.ConfigFile) : DeploymentConfig.Placeholder);
        // headless, the SDKs' threads answer in the frame they were asked in and their delays are the host's time,
        // so a run comes out the same however busy the machine is; a window leaves them to the wall clock
        WorkerClock = !(Options.WorkerThreads ?? !Options.Headless) ? WorkerClock.For(Runtime) : null;
        Runtime.Services.Set<IAdsSdk>(HouseAds.For(Runtime, Options, WorkerClock));
        Runtime.Services.Set<IAnalyticsSdk>(new LocalAnalytics(Path.Combine(DataDir, LocalAnalytics.FileName),
            checkTime: Options.Headless ? TimeSpan.Zero : null, clock: WorkerClock,
            fileBytes: limits.AnalyticsFileBytes, files: limits.AnalyticsFiles));
        Runtime.Services.Set<IPushSdk>(_push = new LocalPush(DataDir, clock: WorkerClock, readKept: limits.ReadMessages));
        Runtime.Services.Set<IClipboard>(new RecordingClipboard());
        Runtime.Services.Set<IShareSheet>(new ShareDialog(Runtime));
        // game services and the review prompt share one SQLite file; a bad, busy or full file never stops the game.
        // A real window keeps the disk's waits off its frames; the headless host stays repeatable frame for frame
        // a folder removed when the game closes need not outlive a crash: its writes never wait for the disk
        bool durable = !Options.DataDirRemovedAtExit;
        _servicesStore = ServicesStore.Open(Runtime, Path.Combine(DataDir, ServicesDatabase.FileName), storageThreads, Options.StorageFaults, TellAboutStorage, durable);
        Runtime.Services.Set<IGameServices>(_gameServices = new LocalGameServices(Runtime, _servicesStore));
        Runtime.Services.Set<IReviewService>(_review = new LocalReviewService(Runtime, _servicesStore));
        // opt-in: with a leaderboard server named, sign-in, finished runs and the board go to it as well
        if (Runtime.Services.Get<DeploymentConfig>().Server is { } server)
        {
            _server = new ServerLink(Runtime, server, DataDir, WorkerClock, closeGrace: Options.ServerCloseGrace);
            _gameServices.UseServer(_server);
            Runtime.Services.Set<IFinishedRuns>(_server);
        }

        if (Options.TraceFile != null)
        {
            var writer = new StreamWriter(new FileStream(Options.TraceFile, FileMode.Create, FileAccess.Write, FileShare.Read));
            EventTrace.Use(Runtime, Trace = new EventTrace(Runtime, writer));
        }

        // every run is kept as a replay; a replay being watched or checked keeps none of its own
        Replays = new Replay.ReplayKeeper(DataDir, background: storageThreads, durable);
        Runtime.Services.Set(Replays);
        Runtime.Services.Set(Replay.RunRecorder.AnswersOf(Runtime));
        Runtime.Services.Set(new Replay.ReplayViewer());

        game.Configure(Runtime, Options);
        Runtime.Start(game.FirstScene);
    }

    public const string ReadOnlyFolderToast = "The game's data folder is read-only: nothing you change or score will be kept after you quit.";

    public HostOptions Options { get; }
    public string DataDir { get; }
    public GameRuntime Runtime { get; }
    public ToastQueue Toasts { get; }
    public VibrationLog Vibrations { get; }
    public OsBridge Os { get; }
    public EventTrace Trace { get; private set; }

    /// <summary>The replays/ folder: the best and the last runs.</summary>
    public Replay.ReplayKeeper Replays { get; }

    /// <summary>What paces the SDKs' threads on the headless host; null in a window.</summary>
    public WorkerClock WorkerClock { get; }

    /// <summary>Runs one frame of <paramref name="seconds"/> real time.</summary>
    public void Frame(float seconds) => Runtime.Frame(seconds);

    /// <summary>Runs one frame starting at <paramref name="hostSeconds"/> on the host's own clock; the loop works out its time.</summary>
    public void FrameAt(double hostSeconds) => Runtime.FrameAt(hostSeconds);

    /// <summary>True once the game asked to quit or the --seconds budget of game time is used up.</summary>
    public bool ShouldQuit =>
        Runtime.App.QuitRequested || (Options.Seconds.HasValue && Runtime.Clock.Time >= Options.Seconds.Value - 1e-6);

    /// <summary>Lets a host record its own trace (tests keep the lines in memory).</summary>
    public void UseTrace(EventTrace trace) => EventTrace.Use(Runtime, Trace = trace);

    /// <summary>Waits until the storage threads have done what was asked of them so far; false if they had not in time.</summary>
    internal bool FlushStorage(TimeSpan timeout) => _servicesStore.Flush(timeout) & Runtime.Preferences.Flush(timeout);

    /// <summary>The player hears about storage trouble once a run: the first message is shown, later ones only logged.</summary>
    private void TellAboutStorage(string message)
    {
        if (Interlocked.Exchange(ref _toldAboutStorage, 1) == 0) Toasts.Show(message);
    }

    public void Dispose()
    {
        // its last lines go to its own log, on whichever thread it is closed
        Runtime.MakeCurrent();
        // a run still on when the game closes is kept as it stands
        Replays.Dispose();
        _push.Dispose();
        _gameServices.Dispose();
        _server?.Dispose();
        _review.Dispose();
        // what is queued for the disk is written (or counted in the log) before the game goes
        _servicesStore.Dispose();
        if (!Runtime.Preferences.Flush(TimeSpan.FromSeconds(15))) Log.Runtime("Preferences: the last change was still being saved when the game closed");
        else if (Runtime.Preferences.Unsaved) Log.Runtime("Preferences: the last changes could not be saved before the game closed; they are lost");
        Trace?.Dispose();
        Log.SetSink(static line => Console.Error.WriteLine(line));
        Log.SetFileSink(null);
        Log.DeviceLines = false;
        // a full disk refuses the log's last flush too; the lines went to stderr as well
        try { _logFile?.Dispose(); }
        catch (IOException) { }
    }
}
