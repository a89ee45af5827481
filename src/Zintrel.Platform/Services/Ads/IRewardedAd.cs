namespace ZT.Platform.Services.Ads;

/// <summary>A rewarded ad: the player watches it to earn a reward; each object is shown at most once.</summary>
public interface IRewardedAd
{
    /// <summary>Raised on the SDK's thread when a load completes.</summary>
    event Action Loaded;

    /// <summary>Raised on the SDK's thread with the reason when a load fails.</summary>
    event Action<string> FailedToLoad;

    /// <summary>Raised on the SDK's thread with the reason when showing fails.</summary>
    event Action<string> FailedToShow;

    /// <summary>Raised on the SDK's thread once the player has watched long enough.</summary>
    event Action RewardEarned;

    /// <summary>Raised on the SDK's thread when the player closes the ad.</summary>
    event Action Closed;

    bool IsLoaded { get; }

    /// <summary>Loads with a new default request.</summary>
    void Load();

    void Show();
}
