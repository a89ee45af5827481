namespace ZT.Platform.Services.Ads;

/// <summary>An advertising SDK: starts once, then makes banner, interstitial and rewarded ad objects for ad units.</summary>
/// <remarks>Ad objects report through their events on the SDK's own thread, never on the frame thread.</remarks>
public interface IAdsSdk
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs on the SDK's thread once it is ready.</summary>
    void Initialize(Action onComplete);

    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);
}
