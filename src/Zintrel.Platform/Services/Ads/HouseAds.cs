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
    private readonly GameTimeSchedule _gameTime;
    private HouseAdsOverlay _overlay;

    /// <param name="gameTime">When given, waits are seconds of game time on it instead of the wall clock.</param>
    public HouseAds(GameRuntime runtime, HouseAdMode mode, TimeSpan? loadTime = null, GameTimeSchedule gameTime = null)
    {
        _runtime = runtime;
        Mode = mode;
        _loadTime = loadTime ?? (mode == HouseAdMode.Slow ? SlowLoadTime : DefaultLoadTime);
        _gameTime = gameTime;
        runtime.FrameEnded += Screen.Drain;
    }

    /// <summary>
    /// The house ads for a host: the --ads mode. Headless, loads answer at once (slow ones after 40 s) and every wait is
    /// game time on <paramref name="gameTime"/>, so a run repeats whatever the machine's speed.
    /// </summary>
    public static HouseAds For(GameRuntime runtime, HostOptions options, GameTimeSchedule gameTime = null)
    {
        var mode = ModeFrom(options.Ads);
        return new HouseAds(runtime, mode, options.Headless && mode != HouseAdMode.Slow ? TimeSpan.Zero : null,
            options.Headless ? gameTime : null);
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
    internal SerialWorker Worker { get; } = new("house ads");

    /// <summary>Changes to the overlay, posted from any thread, made on the frame thread.</summary>
    internal FrameQueue Screen { get; } = new();

    /// <summary>The overlay, made on first use; only touched from <see cref="Screen"/> work.</summary>
    internal HouseAdsOverlay Overlay => _overlay ??= HouseAdsOverlay.Create(_runtime);

    public void Initialize(Action onComplete) => After(TimeSpan.FromMilliseconds(100), () => onComplete?.Invoke());

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new HouseBanner(this, size, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this);

    public IRewardedAd CreateRewarded(string adUnitId) => new HouseRewarded(this);

    /// <summary>Answers one load after the load time: <paramref name="filled"/> or <paramref name="failed"/>, on the worker.</summary>
    internal void AnswerLoad(Action filled, Action<string> failed)
    {
        if (Mode == HouseAdMode.NoFill) After(_loadTime, () => failed("No fill"));
        else After(_loadTime, filled);
    }

    /// <summary>Raises <paramref name="callback"/> on the SDK's thread once <paramref name="delay"/> has passed, on the game's clock if it has one.</summary>
    private void After(TimeSpan delay, Action callback)
    {
        if (_gameTime == null || delay <= TimeSpan.Zero) Worker.PostAfter(delay, callback);
        else _gameTime.After(delay.TotalSeconds, () => Worker.Post(callback));
    }
}
