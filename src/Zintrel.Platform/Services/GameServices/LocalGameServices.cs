using ZT.Platform.Loop;

namespace ZT.Platform.Services.GameServices;

/// <summary>
/// The desktop's game services: one local profile named after the OS user, its scores and achievements in the
/// services database, and the sign-in card, leaderboard and achievements screens drawn over the game.
/// </summary>
/// <remarks>
/// Called on the frame thread; every result is delivered at the end of a frame, as an SDK answers later. With a
/// storage thread the writes (each one waits for the disk) run there in order and answer once stored, so a meal
/// or a game over never stalls a frame; reads that must see them wait for the writes before them.
/// </remarks>
public sealed class LocalGameServices : IGameServices, IDisposable
{
    /// <summary>Above the game's screens and the share sheet, below full-window ads.</summary>
    public const int SortOrder = 950;

    private static readonly TimeSpan StorageWait = TimeSpan.FromSeconds(5);

    private readonly GameRuntime _runtime;
    private readonly ServicesDatabase _db;
    private readonly bool _ownsDb;
    private readonly PlayerRow? _player;
    private readonly FrameQueue _results = new();
    // null: storage work runs in the caller's frame, as the headless host's repeatable runs need
    private readonly SerialWorker _storage;
    private ServiceOverlay _promptOverlay;
    private ServiceOverlay _screenOverlay;
    private bool _signedIn;
    private Action<SignInStatus> _pendingSignIn;

    /// <summary>Services over their own database file in <paramref name="dataDir"/> (tools and tests; the host shares one file).</summary>
    public static LocalGameServices Open(GameRuntime runtime, string dataDir, string userName = null) =>
        new(runtime, ServicesDatabase.Open(Path.Combine(dataDir, ServicesDatabase.FileName)), userName, ownsDb: true);

    internal LocalGameServices(GameRuntime runtime, ServicesDatabase db, string userName = null, bool ownsDb = false,
        bool storageThread = false)
    {
        _ownsDb = ownsDb;
        _storage = storageThread ? new SerialWorker("game services storage") : null;
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _db = db;
        UserName = string.IsNullOrWhiteSpace(userName) ? DefaultUserName() : userName;
        _player = db != null && db.IsOpen ? db.GetOrCreatePlayer(UserName) : null;
        runtime.FrameEnded += _results.Drain;
    }

    /// <summary>The OS user, else a plain "Player" when the OS has no name for them.</summary>
    public static string DefaultUserName()
    {
        string name = Environment.UserName;
        return string.IsNullOrWhiteSpace(name) ? "Player" : name;
    }

    public string UserName { get; }

    public bool IsAvailable => _player.HasValue;

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public bool DebugLogEnabled { get; set; }

    /// <summary>True while the sign-in card waits for the player.</summary>
    public bool IsPrompting => _pendingSignIn != null;

    /// <summary>The object name of the service screen on show (leaderboard or achievements), or null.</summary>
    public string ScreenShowing => _screenOverlay?.Showing;

    public void Initialize(GameServicesClientConfig config) => IsInitialized = true;

    public void Activate() => IsActive = true;

    public bool IsSignedIn => _signedIn;

    public LocalPlayer LocalPlayer => new()
    {
        Id = _player.HasValue ? "local-" + _player.Value.Id : "",
        UserName = UserName,
        IsAuthenticated = _signedIn,
    };

    private DeploymentConfig Config => _runtime.Services.Get<DeploymentConfig>() ?? DeploymentConfig.Placeholder;

    public void Authenticate(SignInPrompt prompt, Action<SignInStatus> onResult)
    {
        if (!IsAvailable) { Answer(onResult, SignInStatus.InternalError); return; }
        if (_pendingSignIn != null) { Answer(onResult, SignInStatus.AlreadyInProgress); return; }
        var player = CurrentPlayer();
        if (_signedIn || player.SignedIn)
        {
            // a player who signed in once is signed in silently at every start, as a console does
            _signedIn = true;
            Answer(onResult, SignInStatus.Success);
            return;
        }
        if (prompt == SignInPrompt.NoPrompt || (prompt == SignInPrompt.CanPromptOnce && player.DeclinedPrompt))
        {
            Answer(onResult, SignInStatus.UiSignInRequired);
            return;
        }
        _pendingSignIn = onResult;
        _promptOverlay ??= ServiceOverlay.Create(_runtime, "GameServicesPrompt", SortOrder);
        _promptOverlay.Show(SignInCard.ScreenName, modal: false,
            screen => SignInCard.Build(screen, UserName, () => EndPrompt(true), () => EndPrompt(false)),
            () => EndPrompt(false));
    }

    private void EndPrompt(bool accepted)
    {
        var onResult = _pendingSignIn;
        if (onResult == null) return;
        _pendingSignIn = null;
        _promptOverlay.Close();
        _signedIn = accepted;
        long id = _player.Value.Id;
        Store(() => _db.SetSignIn(id, signedIn: accepted, declined: !accepted));
        Trace(accepted ? "signed in as {0}" : "{0} declined to sign in", UserName);
        Answer(onResult, accepted ? SignInStatus.Success : SignInStatus.Canceled);
    }

    public void SignOut()
    {
        _signedIn = false;
        _screenOverlay?.Close();
        // a player who signed out is not prompted again at the next start
        if (IsAvailable)
        {
            long id = _player.Value.Id;
            Store(() => _db.SetSignIn(id, signedIn: false, declined: true));
        }
        Trace("signed out");
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> onDone)
    {
        long? id = _signedIn && IsAvailable ? _player.Value.Id : null;
        var at = DateTime.UtcNow;
        Store(() =>
        {
            bool ok = id.HasValue && _db.AddScore(id.Value, leaderboardId, score, at);
            Trace("score {0} to {1}: {2}", score, leaderboardId, ok ? "stored" : "refused");
            Answer(onDone, ok);
        });
    }

    public void ShowLeaderboardUI()
    {
        if (!_signedIn || !IsAvailable) return;
        string board = Config.LeaderboardId;
        long id = _player.Value.Id;
        WaitForWrites();
        var view = new LeaderboardView(UserName,
            _db.TopScores(board, LeaderboardScreen.TopCount),
            _db.BestScore(id, board),
            _db.RecentScores(id, board, LeaderboardScreen.RecentCount));
        ScreenOverlay.Show(LeaderboardScreen.ScreenName, modal: true,
            screen => LeaderboardScreen.Build(screen, view, () => _screenOverlay.Close()));
    }

    public void ShowAchievementsUI()
    {
        if (!_signedIn || !IsAvailable) return;
        WaitForWrites();
        var records = Records();
        ScreenOverlay.Show(AchievementsScreen.ScreenName, modal: true,
            screen => AchievementsScreen.Build(screen, records, () => _screenOverlay.Close()));
    }

    /// <summary>Closes the leaderboard or achievements screen, as its close button does.</summary>
    public void CloseScreen() => _screenOverlay?.Close();

    public void LoadAchievements(Action<AchievementRecord[]> onLoaded)
    {
        // read when the answer goes out, as a real SDK's fetch sees the state at its own moment: at the frame's
        // end, or on the storage thread after the writes asked for before it
        if (_storage == null)
        {
            _results.Post(() => onLoaded?.Invoke(_signedIn && IsAvailable ? Records() : Array.Empty<AchievementRecord>()));
            return;
        }
        bool allowed = _signedIn && IsAvailable;
        _storage.Post(() => Answer(onLoaded, allowed ? Records() : Array.Empty<AchievementRecord>()));
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> onDone)
    {
        var def = Find(achievementId);
        Change(def, def != null && def.IsIncremental && steps > 0, p =>
                p.Unlocked ? p : new AchievementProgress(Math.Min(def.TotalSteps, p.Steps + steps), p.Steps + steps >= def.TotalSteps, p.Revealed || p.Steps + steps >= def.TotalSteps),
            ok =>
            {
                Trace("increment {0} by {1}: {2}", achievementId, steps, ok);
                Answer(onDone, ok);
            });
    }

    public void UnlockAchievement(string achievementId, Action<bool> onDone)
    {
        var def = Find(achievementId);
        Change(def, def != null, _ => new AchievementProgress(def.TotalSteps, true, true), ok =>
        {
            Trace("unlock {0}: {1}", achievementId, ok);
            Answer(onDone, ok);
        });
    }

    public void RevealAchievement(string achievementId, Action<bool> onDone)
    {
        var def = Find(achievementId);
        Change(def, def != null, p => p with { Revealed = true }, ok =>
        {
            Trace("reveal {0}: {1}", achievementId, ok);
            Answer(onDone, ok);
        });
    }

    /// <summary>The six achievements with the player's progress, in the console's order.</summary>
    internal AchievementRecord[] Records()
    {
        var progress = IsAvailable ? _db.LoadProgress(_player.Value.Id) : null;
        var defs = AchievementCatalog.For(Config);
        var records = new AchievementRecord[defs.Length];
        for (int i = 0; i < defs.Length; i++)
        {
            var d = defs[i];
            var p = progress != null && progress.TryGetValue(d.Id, out var stored) ? stored : d.Fresh;
            records[i] = new AchievementRecord
            {
                Id = d.Id,
                Name = d.Name,
                Description = d.Description,
                Completed = p.Unlocked,
                Hidden = !p.Revealed,
                TotalSteps = d.TotalSteps,
                CurrentSteps = p.Steps,
            };
        }
        return records;
    }

    private ServiceOverlay ScreenOverlay => _screenOverlay ??= ServiceOverlay.Create(_runtime, "GameServicesScreens", SortOrder + 1);

    /// <summary>The profile as stored now: sign-ins and refusals of this run included.</summary>
    private PlayerRow CurrentPlayer()
    {
        WaitForWrites();
        return _db.GetOrCreatePlayer(UserName) ?? _player.Value;
    }

    /// <summary>Stores a change of the player's progress when <paramref name="valid"/> and signed in; <paramref name="done"/> hears whether it was.</summary>
    private void Change(AchievementDefinition def, bool valid, Func<AchievementProgress, AchievementProgress> change, Action<bool> done)
    {
        long? id = valid && _signedIn && IsAvailable ? _player.Value.Id : null;
        Store(() => done(id.HasValue && _db.UpdateProgress(id.Value, def.Id, def.Fresh, p => change(p)) != null));
    }

    private void Store(Action work)
    {
        if (_storage == null) work();
        else _storage.Post(work);
    }

    /// <summary>Waits until the storage thread has run what was posted so far; false if it had not in time.</summary>
    internal bool Flush(TimeSpan timeout) => _storage?.Flush(timeout) ?? true;

    private void WaitForWrites()
    {
        if (_storage != null && !_storage.Flush(StorageWait))
            Log.Runtime("Game services: the database is still busy after {0} s", StorageWait.TotalSeconds);
    }

    private AchievementDefinition Find(string id)
    {
        foreach (var d in AchievementCatalog.For(Config))
            if (d.Id == id) return d;
        return null;
    }

    private void Answer<T>(Action<T> callback, T value)
    {
        if (callback != null) _results.Post(() => callback(value));
    }

    private void Trace(string format, params object[] args)
    {
        if (DebugLogEnabled) Log.Message("Game services: " + format, args);
    }

    public void Dispose()
    {
        // what the game asked to store before it closed is stored
        WaitForWrites();
        _runtime.FrameEnded -= _results.Drain;
        if (_ownsDb) _db?.Dispose();
    }
}
