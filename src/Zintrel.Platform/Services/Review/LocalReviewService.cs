using ZT.Platform.Loop;
using ZT.Platform.Services.GameServices;

namespace ZT.Platform.Services.Review;

/// <summary>The desktop's in-app review: an in-game star dialog whose answers stay in the services database.</summary>
public sealed class LocalReviewService : IReviewService, IDisposable
{
    /// <summary>Above the game services' screens: it opens over the main menu like a store sheet.</summary>
    public const int SortOrder = LocalGameServices.SortOrder + 2;

    private readonly GameRuntime _runtime;
    private readonly ServicesDatabase _db;
    private readonly bool _ownsDb;
    private readonly long? _playerId;
    private ServiceOverlay _overlay;

    /// <summary>A review service over its own database file in <paramref name="dataDir"/> (tools and tests; the host shares one file).</summary>
    public static LocalReviewService Open(GameRuntime runtime, string dataDir, string userName = null) =>
        new(runtime, ServicesDatabase.Open(Path.Combine(dataDir, ServicesDatabase.FileName)), userName, ownsDb: true);

    internal LocalReviewService(GameRuntime runtime, ServicesDatabase db, string userName = null, bool ownsDb = false)
    {
        _ownsDb = ownsDb;
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _db = db;
        string name = string.IsNullOrWhiteSpace(userName) ? LocalGameServices.DefaultUserName() : userName;
        _playerId = db != null && db.IsOpen ? db.GetOrCreatePlayer(name)?.Id : null;
        runtime.FrameEnded += Results.Drain;
    }

    /// <summary>False when the database is unusable: every request then fails.</summary>
    public bool IsAvailable => _playerId.HasValue;

    /// <summary>True while the star dialog is on screen.</summary>
    public bool IsShowing => _overlay?.IsShowing == true;

    /// <summary>The stars the player gave last, or null if they never rated.</summary>
    public int? LastRating => IsAvailable ? _db.LastRating(_playerId.Value) : null;

    internal FrameQueue Results { get; } = new();

    public IReviewClient CreateClient() => new LocalReviewClient(this);

    internal ServiceOverlay Overlay => _overlay ??= ServiceOverlay.Create(_runtime, "ReviewPrompt", SortOrder);

    internal bool SaveRating(int stars)
    {
        bool ok = IsAvailable && _db.AddRating(_playerId.Value, stars, DateTime.UtcNow);
        Log.Message("Review: {0} stars {1}", stars, ok ? "kept" : "could not be kept");
        return ok;
    }

    public void Dispose()
    {
        _runtime.FrameEnded -= Results.Drain;
        if (_ownsDb) _db?.Dispose();
    }
}
