using ZT.Platform.Diagnostics;
using ZT.Platform.Loop;
using ZT.Platform.Replay;
using ZT.Platform.Services.GameServices.Remote;
using ZT.Platform.Threading;
using ZT.Platform.UI;

namespace ZT.Platform.Services.GameServices;

/// <summary>
/// The desktop's game services: one local profile named after the OS user, its scores and achievements in the
/// services database, and the sign-in card, leaderboard and achievements screens drawn over the game.
/// </summary>
/// <remarks>
/// Called on the frame thread; every result is delivered at the end of a frame, as an SDK answers later. The file is
/// touched only through the <see cref="ServicesStore"/>: with a storage thread (a window) never on the frame thread,
/// so neither a meal, a game over, a sign-in nor a screen waits for the disk. The profile is read once at the start
/// and kept in memory, with this run's sign-ins and refusals.
/// </remarks>
public sealed class LocalGameServices : IGameServices, IDisposable
{
    /// <summary>Above the game's screens and the share sheet, below full-window ads.</summary>
    public const int SortOrder = 950;

    private readonly GameRuntime _runtime;
    private readonly ServicesStore _store;
    private readonly bool _ownsStore;
    private readonly FrameQueue _results = new();
    // null until the profile was read, and while the file cannot be read at all
    private PlayerRow? _player;
    private bool _profileRead;
    private ServiceOverlay _promptOverlay;
    private ServiceOverlay _screenOverlay;
    private bool _signedIn;
    private Action<SignInStatus> _pendingSignIn;
    private ServerLink _server;

    /// <summary>Services over their own database file in <paramref name="dataDir"/> (tools and tests; the host shares one file).</summary>
    public static LocalGameServices Open(GameRuntime runtime, string dataDir, string userName = null) =>
        new(runtime, ServicesStore.Open(runtime, Path.Combine(dataDir, ServicesDatabase.FileName)), userName, ownsStore: true);

    internal LocalGameServices(GameRuntime runtime, ServicesStore store, string userName = null, bool ownsStore = false)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _ownsStore = ownsStore;
        UserName = string.IsNullOrWhiteSpace(userName) ? DefaultUserName() : userName;
        runtime.FrameEnded += _results.Drain;
        ReadProfile(() => _profileRead = true);
    }

    /// <summary>The OS user, else a plain "Player" when the OS has no name for them.</summary>
    public static string DefaultUserName()
    {
        string name = Environment.UserName;
        return string.IsNullOrWhiteSpace(name) ? "Player" : name;
    }

    public string UserName { get; }

    /// <summary>False while the services file cannot be read at all (every call then fails quietly).</summary>
    public bool IsAvailable => _player.HasValue;

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public bool DebugLogEnabled { get; set; }

    /// <summary>True while the sign-in card waits for the player.</summary>
    public bool IsPrompting => _pendingSignIn != null;

    /// <summary>The object name of the service screen on show (leaderboard or achievements), or null.</summary>
    public string ScreenShowing => _screenOverlay?.Showing;

    /// <summary>The sign-in card's Sign in while it asks, else null.</summary>
    public Button SignInButton => IsPrompting ? _promptOverlay?.DoneButton : null;

    /// <summary>The Close of the leaderboard or achievements screen on show, else null.</summary>
    public Button ScreenCloseButton => _screenOverlay?.DoneButton;

    public void Initialize(GameServicesClientConfig config) => IsInitialized = true;

    /// <summary>Signs in on the leaderboard server as well and shows its shared board (the host's, when zintrel.json names a server).</summary>
    internal void UseServer(ServerLink server)
    {
        _server = server;
        if (_signedIn) server?.SignIn(UserName);
    }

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
        if (_pendingSignIn != null) { Answer(onResult, SignInStatus.AlreadyInProgress); return; }
        // the start's read of the profile answers first
        if (!_profileRead) { _store.Read((_, _) => true, _ => Authenticate(prompt, onResult)); return; }
        if (!IsAvailable)
        {
            // the file may be readable again by now
            ReadProfile(() =>
            {
                if (IsAvailable) Decide(prompt, onResult);
                else Answer(onResult, SignInStatus.InternalError);
            });
            return;
        }
        Decide(prompt, onResult);
    }

    private void Decide(SignInPrompt prompt, Action<SignInStatus> onResult)
    {
        if (_pendingSignIn != null) { Answer(onResult, SignInStatus.AlreadyInProgress); return; }
        var player = _player.Value;
        if (_signedIn || player.SignedIn)
        {
            // a player who signed in once is signed in silently at every start, as a console does
            _signedIn = true;
            _server?.SignIn(UserName);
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

    /// <summary>Reads the stored profile (a new player's is made); <paramref name="then"/> runs on the frame thread once it is known or unreadable.</summary>
    private void ReadProfile(Action then)
    {
        string name = UserName;
        _store.Read((db, _) => db.IsOpen ? new ProfileRead(db.FindPlayer(name)) : null, read =>
        {
            if (read != null && !_player.HasValue)
            {
                if (read.Row is { } row) _player = row;
                else
                {
                    // write only what is missing: a returning player's file is only read
                    _player = new PlayerRow(0, name, false, false);
                    _store.Write(new ProfileWrite(name), null);
                }
            }
            then();
        });
    }

    private sealed record ProfileRead(PlayerRow? Row);

    private void EndPrompt(bool accepted)
    {
        var onResult = _pendingSignIn;
        if (onResult == null) return;
        _pendingSignIn = null;
        _promptOverlay.Close();
        _signedIn = accepted;
        _player = _player.Value with { SignedIn = accepted, DeclinedPrompt = !accepted };
        _store.Write(new SignInWrite(UserName, signedIn: accepted, declined: !accepted), null);
        if (accepted) _server?.SignIn(UserName);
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
            _player = _player.Value with { SignedIn = false, DeclinedPrompt = true };
            _store.Write(new SignInWrite(UserName, signedIn: false, declined: true), null);
        }
        Trace("signed out");
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> onDone)
    {
        if (!_signedIn || !IsAvailable)
        {
            Trace("score {0} to {1}: refused", score, leaderboardId);
            Answer(onDone, false);
            return;
        }
        Trace("score {0} to {1}: queued", score, leaderboardId);
        _store.Write(new ScoreWrite(UserName, leaderboardId, score, DateTime.UtcNow), ok =>
        {
            Trace("score {0} to {1}: {2}", score, leaderboardId, ok ? "stored" : "refused");
            Answer(onDone, ok);
        });
    }

    public void ShowLeaderboardUI()
    {
        if (!_signedIn || !IsAvailable) return;
        if (_server == null) { ShowLocalLeaderboard(); return; }
        _server.FetchBoard(LeaderboardScreen.TopCount, shared =>
        {
            if (!_signedIn) return;
            // offline or unanswered: the local board, as without a server
            if (shared == null) { ShowLocalLeaderboard(); return; }
            var view = new LeaderboardView(UserName, shared.Top.Select(r => new LeaderboardEntry(r.Name, r.Score, default)).ToList(),
                shared.Me?.Score, Array.Empty<long>(), Shared: true, Rank: shared.Me?.Rank, Verifying: shared.Verifying);
            ShowBoard(view);
        });
    }

    private void ShowLocalLeaderboard()
    {
        string board = Config.LeaderboardId ?? "";
        string name = UserName;
        _store.Read((db, waiting) => Leaderboard(db, waiting, name, board), view =>
        {
            if (view == null || !_signedIn) return;
            ShowBoard(view);
        });
    }

    private void ShowBoard(LeaderboardView view)
    {
        Action replays = _runtime.Services.Get<ReplayKeeper>() != null ? () => ShowReplays(() => ShowBoard(view)) : null;
        ScreenOverlay.Show(LeaderboardScreen.ScreenName, modal: true,
            screen => LeaderboardScreen.Build(screen, view, () => _screenOverlay.Close(), replays));
    }

    /// <summary>The kept runs in place of the board; Back (or Esc) brings <paramref name="back"/>.</summary>
    private void ShowReplays(Action back)
    {
        // read at each press, so a run kept since is on it; the services play no part in it
        var runs = _runtime.Services.Get<ReplayKeeper>()?.List() ?? Array.Empty<(string, ReplayHeader)>();
        var viewer = _runtime.Services.Get<ReplayViewer>();
        ScreenOverlay.Show(ReplaysScreen.ScreenName, modal: true,
            screen => ReplaysScreen.Build(screen, runs, path => viewer?.Watch(path), back));
    }

    /// <summary>The leaderboard as stored, with the player's scores that still wait for the disk in their places.</summary>
    private static LeaderboardView Leaderboard(ServicesDatabase db, IReadOnlyList<StoredWrite> waiting, string name, string board)
    {
        long? id = db.FindPlayer(name)?.Id;
        var top = db.TopScores(board, LeaderboardScreen.TopCount);
        long? best = id.HasValue ? db.BestScore(id.Value, board) : null;
        var recent = id.HasValue ? db.RecentScores(id.Value, board, LeaderboardScreen.RecentCount) : new List<long>();
        var mine = waiting.OfType<ScoreWrite>().Where(w => w.Player == name && w.Board == board).ToList();
        if (mine.Count == 0) return new LeaderboardView(name, top, best, recent);
        // a stable sort keeps a stored score above a waiting one of the same value, as the earlier of two
        var allTop = top.Concat(mine.Select(w => new LeaderboardEntry(name, w.Score, w.Utc))).OrderByDescending(e => e.Score).Take(LeaderboardScreen.TopCount).ToList();
        long waitingBest = mine.Max(w => w.Score);
        var allRecent = recent.Concat(mine.Select(w => w.Score)).TakeLast(LeaderboardScreen.RecentCount).ToList();
        return new LeaderboardView(name, allTop, best.HasValue ? Math.Max(best.Value, waitingBest) : waitingBest, allRecent);
    }

    public void ShowAchievementsUI()
    {
        if (!_signedIn || !IsAvailable) return;
        var defs = AchievementCatalog.For(Config);
        string name = UserName;
        _store.Read((db, waiting) => Records(db, waiting, name, defs), records =>
        {
            if (records == null || !_signedIn) return;
            ScreenOverlay.Show(AchievementsScreen.ScreenName, modal: true,
                screen => AchievementsScreen.Build(screen, records, () => _screenOverlay.Close()));
        });
    }

    /// <summary>Closes the leaderboard or achievements screen, as its close button does.</summary>
    public void CloseScreen() => _screenOverlay?.Close();

    public void LoadAchievements(Action<AchievementRecord[]> onLoaded)
    {
        var defs = AchievementCatalog.For(Config);
        string name = UserName;
        // read when the answer goes out, as a real SDK's fetch sees the state at its own moment: at the frame's
        // end, or on the storage thread after the writes asked for before it
        if (!_store.HasThread)
        {
            _results.Post(() =>
            {
                if (!_signedIn || !IsAvailable) { onLoaded?.Invoke(Array.Empty<AchievementRecord>()); return; }
                _store.Read((db, waiting) => Records(db, waiting, name, defs), r => onLoaded?.Invoke(r ?? Array.Empty<AchievementRecord>()));
            });
            return;
        }
        if (!_signedIn || !IsAvailable) { Answer(onLoaded, Array.Empty<AchievementRecord>()); return; }
        _store.Read((db, waiting) => Records(db, waiting, name, defs), r => onLoaded?.Invoke(r ?? Array.Empty<AchievementRecord>()));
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

    /// <summary>The six achievements with the player's progress, in the console's order (tests; the file is read on the caller's thread).</summary>
    internal AchievementRecord[] Records()
    {
        var defs = AchievementCatalog.For(Config);
        string name = UserName;
        return _store.ReadNow((db, waiting) => Records(db, waiting, name, defs));
    }

    /// <summary>The achievements as stored, with the player's changes that still wait for the disk applied in order.</summary>
    private AchievementRecord[] Records(ServicesDatabase db, IReadOnlyList<StoredWrite> waiting, string name, AchievementDefinition[] defs)
    {
        long? id = db.FindPlayer(name)?.Id;
        // in the place of each id's first definition; null where nothing is stored
        var progress = new AchievementProgress?[defs.Length];
        if (id.HasValue) db.LoadProgress(id.Value, defs, progress);
        for (int w = 0; w < waiting.Count; w++)
        {
            if (waiting[w] is not ProgressWrite change || change.Player != name) continue;
            int at = IndexOf(defs, change.Achievement);
            if (at < 0) continue; // not one the records show
            var current = progress[at] ?? change.Initial;
            if (change.After(current) is { } next) progress[at] = next;
        }
        var records = new AchievementRecord[defs.Length];
        for (int i = 0; i < defs.Length; i++)
        {
            var d = defs[i];
            // two definitions of one id share its progress, as they share its row
            var p = progress[IndexOf(defs, d.Id)] ?? d.Fresh;
            records[i] = Record(i, d, p);
        }
        return records;
    }

    // the records last handed out: a record is immutable, so one that says the same is handed out again (a meal
    // changes one achievement's steps at most); read and written on the storage side
    private AchievementRecord[] _lastRecords = Array.Empty<AchievementRecord>();

    private AchievementRecord Record(int at, AchievementDefinition d, AchievementProgress p)
    {
        var last = _lastRecords;
        if (at < last.Length && last[at] is { } kept && kept.Id == d.Id && kept.Name == d.Name && kept.Description == d.Description
            && kept.Completed == p.Unlocked && kept.Hidden == !p.Revealed && kept.TotalSteps == d.TotalSteps && kept.CurrentSteps == p.Steps)
            return kept;
        var made = new AchievementRecord
        {
            Id = d.Id,
            Name = d.Name,
            Description = d.Description,
            Completed = p.Unlocked,
            Hidden = !p.Revealed,
            TotalSteps = d.TotalSteps,
            CurrentSteps = p.Steps,
        };
        if (at >= last.Length) _lastRecords = last = new AchievementRecord[Math.Max(at + 1, 6)];
        last[at] = made;
        return made;
    }

    private static int IndexOf(AchievementDefinition[] defs, string id)
    {
        for (int i = 0; i < defs.Length; i++)
            if (string.Equals(defs[i].Id, id, StringComparison.Ordinal)) return i;
        return -1;
    }

    private ServiceOverlay ScreenOverlay => _screenOverlay ??= ServiceOverlay.Create(_runtime, "GameServicesScreens", SortOrder + 1);

    /// <summary>Stores a change of the player's progress when <paramref name="valid"/> and signed in; <paramref name="done"/> hears whether it was.</summary>
    private void Change(AchievementDefinition def, bool valid, Func<AchievementProgress, AchievementProgress?> change, Action<bool> done)
    {
        if (!valid || !_signedIn || !IsAvailable) { done(false); return; }
        _store.Write(new ProgressWrite(UserName, def.Id, def.Fresh, change), done);
    }

    /// <summary>Waits until the storage thread has run what was posted so far; false if it had not in time.</summary>
    internal bool Flush(TimeSpan timeout) => _store.Flush(timeout);

    /// <summary>Waits for every write asked for so far, however long the disk takes (tests).</summary>
    internal void FinishWrites() => _store.Flush(Timeout.InfiniteTimeSpan);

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

    // typed, and checked before the line is put together: a meal's increment is traced while the log is off
    private void Trace(string format)
    {
        if (DebugLogEnabled && Log.Enabled) Log.Message("Game services: " + format);
    }

    private void Trace<T0>(string format, T0 arg0)
    {
        if (DebugLogEnabled && Log.Enabled) Log.Message("Game services: " + format, arg0);
    }

    private void Trace<T0, T1>(string format, T0 arg0, T1 arg1)
    {
        if (DebugLogEnabled && Log.Enabled) Log.Message("Game services: " + format, arg0, arg1);
    }

    private void Trace<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2)
    {
        if (DebugLogEnabled && Log.Enabled) Log.Message("Game services: " + format, arg0, arg1, arg2);
    }

    public void Dispose()
    {
        _runtime.FrameEnded -= _results.Drain;
        // what the game asked to store before it closed is stored, or counted in the log
        if (_ownsStore) _store.Dispose();
    }
}
