/*
 * Carries a rewarded ad between its caller, the SDK's worker and the frame thread. Load is
 * answered on the worker; Show posts the drawing to the frame queue, and the overlay's callbacks
 * post back to the worker, which raises the events. The overlay offers closing only after the
 * countdown, so RewardEarned is queued before Closed.
 */
namespace ZT.Platform.Services.Ads;

/// <summary>A house rewarded ad: a 5 s countdown, then the reward, then a close button.</summary>
internal sealed class HouseRewarded : IRewardedAd
{
    private readonly HouseAds _sdk;
    private int _loads;
    private volatile bool _loaded;

    public HouseRewarded(HouseAds sdk) { _sdk = sdk; }

    public event Action Loaded;
    public event Action<string> FailedToLoad;
    public event Action<string> FailedToShow;
    public event Action RewardEarned;
    public event Action Closed;

    public bool IsLoaded => _loaded;

    public void Load()
    {
        // With two loads pending, the first answer holds 1, finds 2 in the counter and is dropped.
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
        if (!_loaded)
        {
            _sdk.Worker.Post(() => FailedToShow?.Invoke("The ad is not ready"));
            return;
        }
        // Used up before the overlay answers, so a show it refuses also needs a new Load.
        _loaded = false;
        _sdk.Screen.Post(() =>
        {
            bool shown = _sdk.Overlay.ShowRewarded(
                onReward: () => _sdk.Worker.Post(() => RewardEarned?.Invoke()),
                onClosed: () => _sdk.Worker.Post(() => Closed?.Invoke()));
            if (!shown) _sdk.Worker.Post(() => FailedToShow?.Invoke("Another ad is on screen"));
        });
    }
}
