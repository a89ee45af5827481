using ZT.Platform.Hosting;
using ZT.Platform.Loop;
using ZT.Platform.Threading;

namespace ZT.Platform.Services.Ads;

/// <summary>
/// The desktop's advertising SDK: "house ads" drawn with the widget toolkit above the game. Loads answer on the
/// SDK's worker thread after a while; what appears on screen is built on the frame thread at the end of a frame.
/// </summary>
public sealed class HouseAds : IAdsSdk
{
    public static readonly TimeSpan DefaultLoadTime = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan SlowLoadTime = TimeSpan.FromSeconds(40);

    private readonly GameRuntime _runtime;
    private readonly TimeSpan _loadTime;
    private readonly WorkerClock _clock;
    private HouseAdsOverlay _overlay;

    /// <param name="clock">With one, the worker's delays count its time and its answers are in by the end of the frame.</param>
    public HouseAds(GameRuntime runtime, HouseAdMode mode, TimeSpan? loadTime = null, WorkerClock clock = null)
    {
        _runtime = runtime;
        Mode = mode;
        _loadTime = loadTime ?? (mode == HouseAdMode.Slow ? SlowLoadTime : DefaultLoadTime);
        _clock = clock;
        Worker = new SerialWorker("house ads", clock);
        runtime.FrameEnded += EndFrame;
    }

    /// <summary>The house ads for a host: the --ads mode; headless, loads that fill or fail answer at once, and slow ones count the host's time.</summary>
    public static HouseAds For(GameRuntime runtime, HostOptions options, WorkerClock clock = null)
    {
        var mode = ModeFrom(options.Ads);
        return new HouseAds(runtime, mode, options.Headless && clock != null && mode != HouseAdMode.Slow ? TimeSpan.Zero : null, clock);
    }

    /// <summary>The --ads option's value as a mode; anything unknown fills.</summary>
    public static HouseAdMode ModeFrom(string option) => option switch
    {
        "nofill" => HouseAdMode.NoFill,
        "slow" => HouseAdMode.Slow,
        _ => HouseAdMode.Fill,
    };

    public HouseAdMode Mode { get; }

    /// <summary>The SDK's own thread: every event of every ad is raised there.</summary>
    internal SerialWorker Worker { get; }

    /// <summary>Changes to the overlay, posted from any thread, made on the frame thread.</summary>
    internal FrameQueue Screen { get; } = new();

    /// <summary>The overlay, made on first use; only touched from <see cref="Screen"/> work.</summary>
    internal HouseAdsOverlay Overlay => _overlay ??= HouseAdsOverlay.Create(_runtime);

    public void Initialize(Action onComplete) => Worker.PostAfter(TimeSpan.FromMilliseconds(100), () => onComplete?.Invoke());

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new HouseBanner(this, size, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this);

    public IRewardedAd CreateRewarded(string adUnitId) => new HouseRewarded(this);

    // the worker's answers first, so what they put on screen shows in this frame; then what the screen's changes
    // told the worker (an ad that could not show, a close) is answered in this frame too
    private void EndFrame()
    {
        _clock?.Settle();
        Screen.Drain();
        _clock?.Settle();
    }

    /// <summary>Answers one load after the load time: <paramref name="filled"/> or <paramref name="failed"/>, on the worker.</summary>
    internal void AnswerLoad(Action filled, Action<string> failed)
    {
        if (Mode == HouseAdMode.NoFill) Worker.PostAfter(_loadTime, () => failed("No fill"));
        else Worker.PostAfter(_loadTime, filled);
    }
}
