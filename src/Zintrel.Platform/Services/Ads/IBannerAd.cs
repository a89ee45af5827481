namespace ZT.Platform.Services.Ads;

/// <summary>A banner view: loads once per request, shown and hidden on demand.</summary>
public interface IBannerAd
{
    /// <summary>Raised on the SDK's thread with the reason when a load fails.</summary>
    event Action<string> FailedToLoad;

    /// <summary>Loads with a new default request.</summary>
    void Load();

    void Show();

    void Hide();
}
