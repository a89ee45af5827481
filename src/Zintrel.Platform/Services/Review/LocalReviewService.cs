using ZT.Platform.Diagnostics;
using ZT.Platform.Loop;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Threading;
using ZT.Platform.UI;

namespace ZT.Platform.Services.Review;

/// <summary>The desktop's in-app review: an in-game star dialog whose answers stay in the services database.</summary>
/// <remarks>The player's last rating is read once at the start and kept in memory; a new one is stored through the services' store, never on the frame thread in a window.</remarks>
public sealed class LocalReviewService : IReviewService, IDisposable
{
    /// <summary>Above the game services' screens: it opens over the main menu like a store sheet.</summary>
    public const int SortOrder = LocalGameServices.SortOrder + 2;

    private readonly GameRuntime _runtime;
    private readonly ServicesStore _store;
    private readonly bool _ownsStore;
    private readonly string _userName;
    private ServiceOverlay _overlay;
    private bool _read;
    private bool _readable;
    private int? _lastRating;

    /// <summary>A review service over its own database file in <paramref name="dataDir"/> (tools and tests; the host shares one file).</summary>
    public static LocalReviewService Open(GameRuntime runtime, string dataDir, string userName = null) =>
        new(runtime, ServicesStore.Open(runtime, Path.Combine(dataDir, ServicesDatabase.FileName)), userName, ownsStore: true);

    internal LocalReviewService(GameRuntime runtime, ServicesStore store, string userName = null, bool ownsStore = false)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _ownsStore = ownsStore;
        _userName = string.IsNullOrWhiteSpace(userName) ? LocalGameServices.DefaultUserName() : userName;
        string name = _userName;
        _store.Read((db, _) => db.IsOpen ? new RatingRead(db.FindPlayer(name) is { } p ? db.LastRating(p.Id) : null) : null, read =>
        {
            _read = true;
            _readable = read != null;
            _lastRating ??= read?.Stars;
        });
        runtime.FrameEnded += Results.Drain;
    }

    private sealed record RatingRead(int? Stars);

    /// <summary>False when the database is unusable: every request then fails.</summary>
    public bool IsAvailable => _readable;

    /// <summary>True while the star dialog is on screen.</summary>
    public bool IsShowing => _overlay?.IsShowing == true;

    /// <summary>The star dialog's Not now while it shows, else null.</summary>
    public Button CloseButton => _overlay?.DoneButton;

    /// <summary>The stars the player gave last, or null if they never rated.</summary>
    public int? LastRating => _lastRating;

    internal FrameQueue Results { get; } = new();

    public IReviewClient CreateClient() => new LocalReviewClient(this);

    internal ServiceOverlay Overlay => _overlay ??= ServiceOverlay.Create(_runtime, "ReviewPrompt", SortOrder);

    /// <summary>Runs <paramref name="then"/> on the frame thread once the start's read of the last rating has answered.</summary>
    internal void WhenRead(Action then)
    {
        if (_read) then();
        else _store.Read((_, _) => true, _ => then());
    }

    internal bool SaveRating(int stars)
    {
        if (!IsAvailable)
        {
            Log.Message("Review: {0} stars could not be kept", stars);
            return false;
        }
        _lastRating = stars;
        _store.Write(new RatingWrite(_userName, stars, DateTime.UtcNow), ok => Log.Message("Review: {0} stars {1}", stars, ok ? "kept" : "could not be kept"));
        return true;
    }

    public void Dispose()
    {
        _runtime.FrameEnded -= Results.Drain;
        if (_ownsStore) _store.Dispose();
    }
}
