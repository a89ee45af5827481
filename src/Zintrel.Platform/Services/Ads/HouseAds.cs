using ZT.Platform.Hosting;
using ZT.Platform.Loop;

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
    private HouseAdsOverlay _overlay;

    public HouseAds(GameRuntime runtime, HouseAdMode mode, TimeSpan? loadTime = null, bool settleEachFrame = false)
    {
        _runtime = runtime;
        Mode = mode;
        _loadTime = loadTime ?? (mode == HouseAdMode.Slow ? SlowLoadTime : DefaultLoadTime);
        // headless runs repeat frame for frame: what a frame handed the SDK's thread runs between that frame and the next
        Worker = new SerialWorker("house ads", heldUntilReleased: settleEachFrame);
        if (settleEachFrame) runtime.FrameEnded += Settle;
        runtime.FrameEnded += Screen.Drain;
    }

    /// <summary>The house ads for a host: the --ads mode, with instant loads when headless so runs do not wait on the wall clock.</summary>
    public static HouseAds For(GameRuntime runtime, HostOptions options)
    {
        var mode = ModeFrom(options.Ads);
        return new HouseAds(runtime, mode, options.Headless && mode != HouseAdMode.Slow ? TimeSpan.Zero : null, settleEachFrame: options.Headless);
    }

    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(2);

    private void Settle()
    {
        Worker.Release();
        Worker.Flush(SettleLimit);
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

    /// <summary>Answers one load after the load time: <paramref name="filled"/> or <paramref name="failed"/>, on the worker.</summary>
    internal void AnswerLoad(Action filled, Action<string> failed)
    {
        if (Mode == HouseAdMode.NoFill) Worker.PostAfter(_loadTime, () => failed("No fill"));
        else Worker.PostAfter(_loadTime, filled);
    }
}
