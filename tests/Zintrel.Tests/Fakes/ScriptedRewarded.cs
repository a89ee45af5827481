using ZT.Platform.Services.Ads;

namespace ZT.Tests.Fakes;

/// <summary>A rewarded ad that raises its notifications on an SDK thread when the test says so.</summary>
public sealed class ScriptedRewarded : IRewardedAd
{
    private readonly ScriptedAds _sdk;

    public ScriptedRewarded(string adUnitId, ScriptedAds sdk) { AdUnitId = adUnitId; _sdk = sdk; }

    public string AdUnitId { get; }
    public int Loads, Shows;

    // loaded at once or never (IsLoaded): this fake never announces a load
    public event Action Loaded { add { } remove { } }
    public event Action<string> FailedToLoad;
    public event Action<string> FailedToShow;
    public event Action RewardEarned;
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
        IsLoaded = false;
    }

    public int RewardHandlers => RewardEarned?.GetInvocationList().Length ?? 0;
    public int ClosedHandlers => Closed?.GetInvocationList().Length ?? 0;
    public int FailureHandlers => (FailedToLoad?.GetInvocationList().Length ?? 0) + (FailedToShow?.GetInvocationList().Length ?? 0);

    public void Reward() => SdkThread.Run(() => RewardEarned?.Invoke());
    public void Close() => SdkThread.Run(() => Closed?.Invoke());
    public void FailLoad() => SdkThread.Run(() => FailedToLoad?.Invoke("No fill"));
    public void FailShow() => SdkThread.Run(() => FailedToShow?.Invoke("Internal error"));
}
