using ZT.Platform.Services.Ads;

namespace ZT.Tests.Fakes;

/// <summary>An advertising SDK whose ads answer only when the test says so.</summary>
public sealed class ScriptedAds : IAdsSdk
{
    public readonly List<ScriptedBanner> Banners = new();
    public readonly List<ScriptedInterstitial> Interstitials = new();
    public readonly List<ScriptedRewarded> Rewarded = new();
    public int Initialised;

    /// <summary>Whether new rewarded and interstitial ads report loaded as soon as they are asked to load.</summary>
    public bool FillAtOnce;

    public void Initialize(Action onComplete) => Initialised++;

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new ScriptedBanner(adUnitId, size, position);
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var i = new ScriptedInterstitial(adUnitId, this);
        Interstitials.Add(i);
        return i;
    }

    public IRewardedAd CreateRewarded(string adUnitId)
    {
        var r = new ScriptedRewarded(adUnitId, this);
        Rewarded.Add(r);
        return r;
    }
}
