/*
 * Takes its fill from the owning ScriptedAds at each Load, so changing FillAtOnce affects the next
 * load, not one already made.
 */
using ZT.Platform.Services.Ads;

namespace ZT.Tests.Fakes;

/// <summary>An interstitial that counts its loads and shows.</summary>
public sealed class ScriptedInterstitial : IInterstitialAd
{
    private readonly ScriptedAds _sdk;

    public ScriptedInterstitial(string adUnitId, ScriptedAds sdk) { AdUnitId = adUnitId; _sdk = sdk; }

    public string AdUnitId { get; }
    public int Loads, Shows;

    public event Action Loaded;
    public event Action<string> FailedToLoad;
    public event Action Closed;

    public bool IsLoaded { get; set; }

    public void Load()
    {
        Loads++;
        IsLoaded = _sdk.FillAtOnce;
    }

    public void Show()
    {
        Shows++;
        // A shown ad is used up: it needs another Load before it can be ready again.
        IsLoaded = false;
    }

    /// <summary>
    /// Sums the handlers of the three events, so zero proves that the game has let go of this ad.
    /// </summary>
    public int HandlerCount => (Loaded?.GetInvocationList().Length ?? 0) + (FailedToLoad?.GetInvocationList().Length ?? 0) + (Closed?.GetInvocationList().Length ?? 0);
}
