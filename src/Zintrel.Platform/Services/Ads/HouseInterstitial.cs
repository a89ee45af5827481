using ZT.Platform.Diagnostics;

namespace ZT.Platform.Services.Ads;

/// <summary>A house interstitial: a full-window card with a close button; loads again after each show.</summary>
internal sealed class HouseInterstitial : IInterstitialAd
{
    private readonly HouseAds _sdk;
    private int _loads;
    private volatile bool _loaded;

    public HouseInterstitial(HouseAds sdk) { _sdk = sdk; }

    public event Action Loaded;
    public event Action<string> FailedToLoad;
    public event Action Closed;

    public bool IsLoaded => _loaded;

    public void Load()
    {
        // only the latest load counts; an older answer arriving late is dropped
        int load = Interlocked.Increment(ref _loads);
        _loaded = false;
        _sdk.AnswerLoad(
            () =>
            {
                if (Volatile.Read(ref _loads) != load) return;
                _loaded = true;
                Loaded?.Invoke();
            },
            reason =>
            {
                if (Volatile.Read(ref _loads) == load) FailedToLoad?.Invoke(reason);
            });
    }

    public void Show()
    {
        if (!_loaded) return;
        _loaded = false;
        _sdk.Screen.Post(() =>
        {
            if (!_sdk.Overlay.ShowInterstitial(() => _sdk.Worker.Post(() => Closed?.Invoke())))
                Log.Runtime("house ads: an interstitial was asked for while another ad is on screen");
        });
    }
}
