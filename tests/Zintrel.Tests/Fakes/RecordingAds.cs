/*
 * Stands in for an ad SDK that needs no waiting. The banner and the interstitial hold the
 * RecordingAds that made them and write into its fields, so ads from one instance add to the same
 * counts. Their events have empty accessors and their Load does nothing, so code under test learns
 * of readiness only from IsLoaded.
 */
using ZT.Platform.Services.Ads;

namespace ZT.Tests.Fakes;

/// <summary>An ad SDK whose ads load at once and remember when they were shown, in game time.</summary>
public sealed class RecordingAds : IAdsSdk
{
    private readonly Func<double> _clock;

    public RecordingAds(Func<double> clock) { _clock = clock; }

    public readonly List<double> InterstitialShows = new();
    public bool BannerShown;
    public int BannerShowCalls, BannerHideCalls;

    /// <summary>Called as the banner is shown, for a look at the screens at that very moment.</summary>
    public Action BannerShowing;

    /// <summary>
    /// The callback runs inside this call, so start-up is over before Initialize returns.
    /// </summary>
    public void Initialize(Action onComplete) => onComplete?.Invoke();

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new Banner(this);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new Interstitial(this);

    /// <summary>
    /// Rewarded ads get no reference back because they record nothing; they are never loaded.
    /// </summary>
    public IRewardedAd CreateRewarded(string adUnitId) => new Rewarded();

    private sealed class Banner : IBannerAd
    {
        private readonly RecordingAds _sdk;
        public Banner(RecordingAds sdk) { _sdk = sdk; }
        public event Action<string> FailedToLoad { add { } remove { } }
        public void Load() { }
        /// <summary>
        /// BannerShowing runs before the flag and the count change, so a handler still reads the
        /// state from before this show.
        /// </summary>
        public void Show() { _sdk.BannerShowing?.Invoke(); _sdk.BannerShown = true; _sdk.BannerShowCalls++; }
        public void Hide() { _sdk.BannerShown = false; _sdk.BannerHideCalls++; }
    }

    private sealed class Interstitial : IInterstitialAd
    {
        private readonly RecordingAds _sdk;
        public Interstitial(RecordingAds sdk) { _sdk = sdk; }
        public event Action Loaded { add { } remove { } }
        public event Action<string> FailedToLoad { add { } remove { } }
        public event Action Closed { add { } remove { } }
        public bool IsLoaded => true;
        public void Load() { }
        /// <summary>
        /// The clock is read at the moment of the call, so each entry is the time of that show.
        /// </summary>
        public void Show() => _sdk.InterstitialShows.Add(_sdk._clock());
    }

    private sealed class Rewarded : IRewardedAd
    {
        public event Action Loaded { add { } remove { } }
        public event Action<string> FailedToLoad { add { } remove { } }
        public event Action<string> FailedToShow { add { } remove { } }
        public event Action RewardEarned { add { } remove { } }
        public event Action Closed { add { } remove { } }
        public bool IsLoaded => false;
        public void Load() { }
        public void Show() { }
    }
}
