namespace ZT.Platform.Services.Ads;

/// <summary>A full-screen ad; the same object can load again after it was shown.</summary>
public interface IInterstitialAd
{
    /// <summary>Raised on the SDK's thread when a load completes.</summary>
    event Action Loaded;

    /// <summary>Raised on the SDK's thread with the reason when a load fails.</summary>
    event Action<string> FailedToLoad;

    /// <summary>Raised on the SDK's thread when the player closes the shown ad.</summary>
    event Action Closed;

    bool IsLoaded { get; }

    /// <summary>Loads with a new default request.</summary>
    void Load();

    /// <summary>Shows a loaded ad; showing uses the load up.</summary>
    void Show();
}
