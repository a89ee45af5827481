/*
 * Drives the house ads through a simulated world and checks both what the player sees and what the
 * game is told. A test makes an SDK with Sdk, creates an ad, calls Load and Show, and steps
 * frames; the results show up as events raised on the SDK's thread and as objects under the one
 * HouseAdsOverlay. A call's effect is looked for only after a frame has passed. Since handlers run
 * off the frame thread, they take a lock or use Interlocked for what they share with the test.
 */
using System.Numerics;
using ZT.Platform.Services.Ads;
using ZT.Platform.Threading;
using ZT.Platform.UI;

namespace ZT.Platform.Tests.Services.Ads;

public class HouseAdsTests
{
    private readonly TestWorld _t = new();
    /// <summary>
    /// Taken while the test object is built, as the thread that steps the frames; the ad events
    /// must come from a different one.
    /// </summary>
    private readonly int _frameThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Made by the first Sdk call and shared by later ones in the same test, so every SDK there
    /// runs on one clock tied to the world's runtime.
    /// </summary>
    private WorkerClock _clock;

    public HouseAdsTests() => _t.Runtime.Input.ScreenSize = new Vector2(1280, 720);

    // the SDK's thread answers by the end of each frame, as on the headless host
    private HouseAds Sdk(HouseAdMode mode, TimeSpan? loadTime = null) => new(_t.Runtime, mode, loadTime ?? TimeSpan.Zero, _clock ??= WorkerClock.For(_t.Runtime));

    private HouseAdsOverlay Overlay => _t.Runtime.FindFirst<HouseAdsOverlay>();

    /// <summary>
    /// Null while there is no overlay or no such path in it. It is looked up afresh on each use, so
    /// it can be asked for before the first ad is shown.
    /// </summary>
    private Button Close => _t.Runtime.FindFirst<HouseAdsOverlay>()?.Object.FindPath("FullAd/Card/CloseButton")?.GetComponent<Button>();

    /// <summary>
    /// Counts 60 frames to a second. Rounding matters because a product such as 3.1f * 60 can land
    /// just under a whole number, and a plain cast would then drop a frame.
    /// </summary>
    private void FramesFor(float seconds) => _t.Frames((int)MathF.Round(seconds * 60f));

    /// <summary>
    /// Gives back a rewarded ad that is ready to show. With the default load time of zero one frame
    /// is enough for the answer; the event object carries it over from the SDK's thread, and the
    /// assert stops the test here if the load never answered.
    /// </summary>
    private IRewardedAd LoadedRewarded(HouseAds sdk)
    {
        var ad = sdk.CreateRewarded("unit");
        var loaded = new ManualResetEventSlim();
        ad.Loaded += loaded.Set;
        ad.Load();
        _t.Frame();
        Assert.True(loaded.IsSet, "the rewarded ad's load");
        return ad;
    }

    [Fact]
    public void A_loaded_and_shown_banner_sits_at_the_top_centre_320_by_50_pixels_and_hides()
    {
        var banner = Sdk(HouseAdMode.Fill).CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        banner.Load();
        banner.Show();
        _t.Frame();
        Assert.True(Overlay.BannerShowing);

        // On a 1280 by 720 screen a centred banner 320 wide runs from x 480 to 800, hence the
        // centre at 640. Y grows upwards, so touching the top edge means Max.Y is 720.
        var rect = Overlay.Object.FindChild("Banner").GetComponent<UIRect>().GetScreenRect(new Vector2(1280, 720));
        Assert.Equal(320f, rect.Width, 0.01f);
        Assert.Equal(50f, rect.Height, 0.01f);
        Assert.Equal(720f, rect.Max.Y, 0.01f);
        Assert.Equal(640f, rect.Center.X, 0.01f);
        // The overlay lives in the kept-alive scene and not in one of the game's own.
        Assert.Same(_t.Runtime.Scenes.KeptAliveScene, Overlay.Object.Scene);

        banner.Hide();
        _t.Frame();
        Assert.False(Overlay.BannerShowing);
    }

    /// <summary>
    /// Hide comes between Load and its answer. The late answer may mark the banner as loaded but
    /// must not bring it on screen; a later Show then works without a second Load.
    /// </summary>
    [Fact]
    public void A_banner_hidden_before_its_load_answers_stays_hidden()
    {
        var banner = (HouseBanner)Sdk(HouseAdMode.Fill).CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        banner.Load();
        banner.Hide();
        _t.Frame();
        Assert.True(banner.IsLoaded);
        _t.Frames(2);
        Assert.False(Overlay.BannerShowing);
        banner.Show();
        _t.Frame();
        Assert.True(Overlay.BannerShowing);
    }

    [Fact]
    public void A_rewarded_ad_counts_down_five_seconds_then_rewards_then_closes_all_on_the_sdk_thread()
    {
        var ad = LoadedRewarded(Sdk(HouseAdMode.Fill));
        // Holds the events in the order they arrive with the thread each came on. The handlers
        // write it from the SDK's thread, hence the locks.
        var order = new List<(string what, int thread)>();
        ad.RewardEarned += () => { lock (order) order.Add(("reward", Environment.CurrentManagedThreadId)); };
        ad.Closed += () => { lock (order) order.Add(("closed", Environment.CurrentManagedThreadId)); };
        Assert.True(ad.IsLoaded);

        ad.Show();
        Assert.False(ad.IsLoaded); // one show per load
        _t.Frame();
        Assert.True(Overlay.FullAdShowing);
        Assert.False(Close.Object.ActiveInHierarchy);

        // The label rounds the time left up: about 2.5 s into the 5 s countdown there are about
        // 2.5 s to go, shown as 3. The next 2.4 s end just short of 5 s, where no reward may have
        // come yet, and the last 0.2 s step over it.
        FramesFor(2.5f);
        Assert.Equal("Reward in 3", Overlay.Object.FindPath("FullAd/Card/Countdown").GetComponent<TextLabel>().Text);
        FramesFor(2.4f);
        lock (order) Assert.Empty(order);

        FramesFor(0.2f);
        lock (order) Assert.Single(order);
        Assert.True(Close.IsInteractableInHierarchy);
        Assert.Equal("Reward granted", Overlay.Object.FindPath("FullAd/Card/Countdown").GetComponent<TextLabel>().Text);

        // The close button is hidden during the countdown and usable only after the reward, so
        // "closed" cannot come before "reward". One more frame lets the SDK's thread report the
        // close.
        Close.Press();
        _t.Frame();
        Assert.Equal(new[] { "reward", "closed" }, order.Select(o => o.what));
        Assert.All(order, o => Assert.NotEqual(_frameThread, o.thread));
        Assert.False(Overlay.FullAdShowing);
    }

    /// <summary>
    /// Runs for both modes because a refusal must take as long as a fill: the answer, whichever it
    /// is, comes at frame 2400, which is 40 s at 60 frames a second, and it comes just once.
    /// </summary>
    [Theory]
    [InlineData(HouseAdMode.Fill)]
    [InlineData(HouseAdMode.NoFill)]
    public void On_a_clock_a_load_answers_in_the_first_frame_its_load_time_has_passed_in(HouseAdMode mode)
    {
        var ad = Sdk(mode, HouseAds.SlowLoadTime).CreateRewarded("unit");
        var answers = new List<string>();
        ad.Loaded += () => { lock (answers) answers.Add("loaded"); };
        ad.FailedToLoad += r => { lock (answers) answers.Add(r); };
        ad.Load();

        _t.Frames(2399); // a frame short of 40 s after the load
        lock (answers) Assert.Empty(answers);
        _t.Frame();
        Assert.Equal(mode == HouseAdMode.Fill ? "loaded" : "No fill", Assert.Single(answers));
        Assert.Equal(mode == HouseAdMode.Fill, ad.IsLoaded);
    }

    [Fact]
    public void Esc_stays_with_a_rewarded_ad_during_its_countdown_and_closes_it_after_the_reward()
    {
        // A game screen with its own back button waits beneath the ad. If the ad let a back press
        // through, gameBacks would rise above 0.
        var screen = UIKit.Canvas("Game", sortOrder: 0);
        var gameBack = UIKit.Plain.Button(screen, "Back", "Back", UIKit.Center, Vector2.Zero, new Vector2(420, 110), null, primary: true);
        gameBack.IsBackAction = true;
        int gameBacks = 0;
        gameBack.OnClick += () => gameBacks++;
        var ad = LoadedRewarded(Sdk(HouseAdMode.Fill));
        int closes = 0;
        ad.Closed += () => Interlocked.Increment(ref closes);
        ad.Show();
        _t.Frame();

        // True means the press was taken, though the ad stays up: during the countdown it is
        // swallowed without closing anything.
        Assert.True(_t.Runtime.UI.PressBack());
        FramesFor(2f);
        Assert.True(Overlay.FullAdShowing);
        // Together with the 2 s before, this makes 5.1 s, just past the countdown, so the next
        // back press closes the ad.
        FramesFor(3.1f);
        Assert.True(_t.Runtime.UI.PressBack());
        _t.Frame();
        Assert.Equal(1, Volatile.Read(ref closes));
        Assert.Equal(0, gameBacks);
        Assert.False(Overlay.FullAdShowing);
    }

    [Fact]
    public void Showing_a_rewarded_ad_that_is_not_loaded_or_over_another_ad_fails_to_show()
    {
        var sdk = Sdk(HouseAdMode.Fill);
        var first = LoadedRewarded(sdk);
        // Both ads are loaded before either is shown, so the second one can fail only because the
        // first is on screen. The third never loads and fails for the other reason.
        var second = LoadedRewarded(sdk);
        var unloaded = sdk.CreateRewarded("unit");
        var failures = new List<string>();
        second.FailedToShow += r => { lock (failures) failures.Add("second: " + r); };
        unloaded.FailedToShow += r => { lock (failures) failures.Add("unloaded: " + r); };

        first.Show();
        second.Show();
        unloaded.Show();
        _t.Frame();
        // first has no failure handler, but it is covered by the last assert: the full ad is up,
        // so the two refusals did not take it down.
        Assert.Equal(2, failures.Count);
        Assert.Contains("unloaded: The ad is not ready", failures);
        Assert.Contains("second: Another ad is on screen", failures);
        Assert.True(Overlay.FullAdShowing);
    }

    [Fact]
    public void An_interstitial_covers_the_window_until_closed_and_can_load_again()
    {
        var ad = Sdk(HouseAdMode.Fill).CreateInterstitial("unit");
        int loads = 0, closes = 0;
        ad.Loaded += () => Interlocked.Increment(ref loads);
        ad.Closed += () => Interlocked.Increment(ref closes);

        ad.Show(); // not loaded: nothing
        _t.Frame();
        // The overlay may not exist yet when nothing has been shown, so a missing one counts as
        // not showing.
        Assert.False(Overlay?.FullAdShowing ?? false);

        ad.Load();
        _t.Frame();
        Assert.Equal(1, Volatile.Read(ref loads));
        ad.Show();
        // Show has used up the first load, so this second one is what makes IsLoaded true after
        // the ad is closed.
        ad.Load(); // the same object loads again while it is on screen
        _t.Frame();
        Assert.True(Overlay.FullAdShowing);
        var shade = Overlay.Object.FindChild("FullAd").GetComponent<UIRect>().GetScreenRect(new Vector2(1280, 720));
        Assert.Equal(new Vector2(1280, 720), new Vector2(shade.Width, shade.Height));
        Assert.True(Close.IsInteractableInHierarchy);

        Close.Press();
        _t.Frame();
        Assert.Equal(1, Volatile.Read(ref closes));
        Assert.True(ad.IsLoaded);
        Assert.False(Overlay.FullAdShowing);
    }

    [Fact]
    public void Without_fill_every_kind_of_ad_reports_a_failed_load_on_the_sdk_thread()
    {
        var sdk = Sdk(HouseAdMode.NoFill);
        var threads = new List<int>();
        // One handler serves all three ads, so three entries mean each kind reported its failure
        // once, and the thread numbers show where the reports came from.
        void Failed(string reason) { lock (threads) threads.Add(Environment.CurrentManagedThreadId); }
        var banner = sdk.CreateBanner("b", AdSize.Banner, AdPosition.Top);
        var interstitial = sdk.CreateInterstitial("i");
        var rewarded = sdk.CreateRewarded("r");
        banner.FailedToLoad += Failed;
        interstitial.FailedToLoad += Failed;
        rewarded.FailedToLoad += Failed;

        banner.Load();
        interstitial.Load();
        rewarded.Load();
        // Show is asked for before the load has failed. The banner must not appear then or in the
        // frames after it.
        banner.Show();
        _t.Frame();
        Assert.Equal(3, threads.Count);
        Assert.DoesNotContain(_frameThread, threads);
        Assert.False(interstitial.IsLoaded);
        Assert.False(rewarded.IsLoaded);
        _t.Frames(2);
        Assert.False(Overlay.BannerShowing);
    }
}
