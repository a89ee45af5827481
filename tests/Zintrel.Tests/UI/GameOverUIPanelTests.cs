/*
 * Tests the game over panel in a small world with real managers: score display, fade, rewarded
 * revive with its time-out and attempt limit, analytics and sharing. A game over raised on the
 * event manager makes the menu manager open the panel over the in-game display, and the revive
 * button then waits for reward and close events that the tests raise themselves, since the ad
 * network never fills. Time advances by fixed frames of 0.05 s, so waits of over half a minute
 * need no real waiting. Event manager and panel stack are reached statically, so singletons are
 * reset before each test.
 */
using System.Text.Json;
using ZT.Analytics;
using ZT.Audio;
using ZT.Common;
using ZT.Common.Ads;
using ZT.Gameplay;
using ZT.Gameplay.Player;
using ZT.Platform.Audio;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;
using ZT.Platform.Services;
using ZT.Platform.Services.Ads;
using ZT.Platform.Services.Analytics;
using ZT.Platform.Threading;
using ZT.Platform.UI;
using ZT.Tests.Gameplay.Spawner;
using ZT.UI;
using ZT.UI.Common;

namespace ZT.Tests.UI;

public class GameOverUIPanelTests : IDisposable
{
    private const float Dt = 0.05f;
    private readonly RecordingAudioDevice _device = new();
    /// <summary>
    /// A new name for each test instance, so lines from another test or run cannot mix into the
    /// events that are compared.
    /// </summary>
    private readonly string _analyticsFile = Path.Combine(Path.GetTempPath(), "zintrel-analytics-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public GameOverUIPanelTests() => SpawnWorld.ResetSingletons();

    public void Dispose()
    {
        // Only a test that hands this path to its world gets a file, so it may well be absent
        // here.
        if (File.Exists(_analyticsFile)) File.Delete(_analyticsFile);
    }

    /// <summary>
    /// A run's end as the gameplay scene has it: head, score, in-game display, the menu manager that opens the
    /// panel on a game over, and optionally the real ads front over a network that never fills.
    /// </summary>
    private sealed class GameOverWorld
    {
        public readonly TestWorld World;
        public GameplayUIPanel Display;
        public GameOverUIPanel Panel;
        public Button Revive, Share;
        public int Revives;
        public double Time;

        /// <summary>
        /// Services are registered before the components are added, so that these can find them.
        /// Without ads only the AdsManager is left out, and the ad SDK is still registered; without
        /// an analytics file both the analytics SDK and its manager are missing.
        /// </summary>
        public GameOverWorld(RecordingAudioDevice device, bool ads = true, string analyticsFile = null)
        {
            World = new TestWorld(_ =>
            {
                var services = ZT.Platform.Loop.GameRuntime.Current.Services;
                services.Set<IAudioDevice>(device);
                services.Set(new OsBridge(new ToastQueue(), new VibrationLog()));
                // the SDKs' threads answer by the end of each frame, as on the headless host
                var clock = WorkerClock.For(ZT.Platform.Loop.GameRuntime.Current);
                // NoFill means no ad arrives by itself: a reward or a close happens only when a
                // test raises it.
                services.Set<IAdsSdk>(new HouseAds(ZT.Platform.Loop.GameRuntime.Current, HouseAdMode.NoFill, TimeSpan.Zero, clock));
                if (analyticsFile != null) services.Set<IAnalyticsSdk>(new LocalAnalytics(analyticsFile, checkTime: TimeSpan.Zero, clock: clock));
                services.Set<IClipboard>(new RecordingClipboard());
                services.Set<IShareSheet>(new ShareDialog(ZT.Platform.Loop.GameRuntime.Current));

                var keep = new SceneObject("Services");
                var audio = keep.AddComponent<AudioManager>();
                audio._soundSource = keep.AddComponent<AudioSource>();
                audio._touchSound = new AudioClip("touch", new float[441]);
                if (ads) keep.AddComponent<AdsManager>();
                if (analyticsFile != null) keep.AddComponent<FirebaseManager>();

                new SceneObject("GameplayMenuManager").AddComponent<GameplayMenuManager>();
                new SceneObject("ScoreManager").AddComponent<ScoreManager>();
                var head = new SceneObject("Head");
                head.AddComponent<RigidBody>();
                head.AddComponent<MeshRenderer>();
                head.AddComponent<PlayerController>();
                new SceneObject("Input").AddComponent<ZT.Gameplay.Inputs.InputManager>();

                var display = new SceneObject("GameplayUI");
                Display = display.AddComponent<GameplayUIPanel>();
                Display._scoreText = display.AddComponent<TextLabel>();
                Display._panelRoot = new SceneObject("GameplayUIRoot").SetParent(display);
                // Starts closed, so that adding it to the stacker below really opens it. Being
                // stackable, it stays listed under the game over panel and can come back after a
                // revive.
                Display._panelRoot.SetActive(false);
                Display._isStackable = true;

                Panel = PanelWorld.Build<GameOverUIPanel>("GameOverUI");
                Panel._scoreText = UIKit.Label(Panel._panelBody.target.Object, "ScoreText", "", 40f, UIStyle.Plain.Text, UIKit.Center, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
                Revive = PanelWorld.BodyButton(Panel, "ReviveButton", Panel.OnClickRevive);
                Panel._reviveButton = Revive;
                Panel._reviveButtonText = UIKit.Label(Revive.Object, "Caption", "Revive", 40f, UIStyle.Plain.Text, UIKit.Center, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
                Share = PanelWorld.BodyButton(Panel, "ShareButton", Panel.OnClickShare);
                Panel._shareButton = Share;
                Panel._shareLink = "https://zintrel.page.link/store";
            });
            EventManager.GetInstance().onRevive += () => Revives++;
            // The display must be on the stack before a game over, as the panel that gets hidden
            // and later reopened.
            PanelStacker.AddPanel(Display);
        }

        public string Caption => Panel._reviveButtonText.Text;

        public void Run(float seconds)
        {
            // Rounds because a float quotient such as 0.3 / 0.05 may land just below 6, and
            // truncating would then drop a frame.
            int frames = (int)MathF.Round(seconds / Dt);
            for (int i = 0; i < frames; i++) Frame();
        }

        /// <summary>
        /// Time follows the frames run here, so a test that stepped World directly would make its
        /// measured waits too short.
        /// </summary>
        public void Frame()
        {
            World.Frame(Dt);
            Time += Dt;
        }

        /// <summary>A game over, then long enough for the panel to take input.</summary>
        public void GameOver()
        {
            EventManager.GetInstance().OnGameOver();
            Run(1f);
            Assert.True(Panel._panelCanvasGroup.Interactable);
        }

        /// <summary>What the ad network does: its notifications come on its own thread.</summary>
        public static void FromAdThread(Action raise) => Task.Run(raise).Wait();

        /// <summary>
        /// Returns only once the handlers have finished, so what they set is in place before the
        /// next frame, and an exception in one of them reaches the test.
        /// </summary>
        public static void Watched() => FromAdThread(() => EventManager.GetInstance().TriggerOnRewardAdWatched());

        public static void Closed() => FromAdThread(() => EventManager.GetInstance().TriggerOnRewardAdClosed());
    }

    [Fact]
    public void Opening_shows_the_score_as_the_display_writes_it_offers_revive_and_fades_in()
    {
        var f = new GameOverWorld(_device);
        EventManager.GetInstance().OnEatFood(null);
        EventManager.GetInstance().OnEatFood(null);

        EventManager.GetInstance().OnGameOver();

        Assert.True(f.Panel.IsOpen());
        Assert.Equal("Score: " + f.Display._scoreText.Text, f.Panel._scoreText.Text);
        // Two foods at 80 points each.
        Assert.Equal("Score: 160", f.Panel._scoreText.Text);
        Assert.True(f.Revive.Interactable);
        Assert.Equal("Revive", f.Caption);
        Assert.Equal(0f, f.Panel._panelCanvasGroup.Alpha);
        f.Run(0.3f);
        // A wide range, so the test asks for a fade in progress at 0.3 s without fixing its curve;
        // by 0.6 s the alpha must be exactly 1.
        Assert.InRange(f.Panel._panelCanvasGroup.Alpha, 0.2f, 0.99f);
        f.Run(0.3f);
        Assert.Equal(1f, f.Panel._panelCanvasGroup.Alpha);
        Assert.False(f.Display.IsOpen()); // the panel hides the display below it
    }

    public static TheoryData<float, float, float, bool> AdOutcomes => new()
    {
        // seconds after the tap: reward earned, ad closed (-1: never); when the wait ends, and whether it revives
        { 1f, 2f, 2f, true },
        { 2f, 1f, 2f, true },
        // the reward is in but the viewer keeps the ad open past the time-out: no failure, revive on close
        { 1f, 60f, 60f, true },
        { -1f, 3f, 35f, false },
        { -1f, -1f, 35f, false },
    };

    [Theory]
    [MemberData(nameof(AdOutcomes))]
    public void The_revive_waits_for_reward_and_close_or_fails_after_the_timeout(float watchedAt, float closedAt, float endsAt, bool revives)
    {
        var f = new GameOverWorld(_device);
        f.GameOver();
        Assert.True(f.Revive.Press());
        double tapped = f.Time;

        double ended = -1;
        // The limit of 70 s lies beyond the latest expected end, the close at 60 s. If nothing
        // ends the wait, ended stays at -1 and the range check fails.
        while (f.Time - tapped < 70f && ended < 0)
        {
            double since = f.Time - tapped;
            // The window is one frame wide, so each event is raised once: for 1 s only the frame
            // with since in 0.9999 to 1.0499 matches. The 1e-4 absorbs the rounding of the summed
            // frame times.
            if (watchedAt >= 0 && since >= watchedAt - 1e-4 && since < watchedAt + Dt - 1e-4) GameOverWorld.Watched();
            if (closedAt >= 0 && since >= closedAt - 1e-4 && since < closedAt + Dt - 1e-4) GameOverWorld.Closed();
            f.Frame();
            // Either outcome ends the wait: a revive raises the count, a failure changes the
            // caption.
            if (f.Revives > 0 || f.Caption != "Revive") ended = f.Time - tapped;
        }

        // the routine reads the flags in the frame after the ad thread set them
        Assert.InRange(ended, endsAt, endsAt + 2 * Dt + 1e-3);
        Assert.Equal(revives ? 1 : 0, f.Revives);
        if (revives)
        {
            f.Run(1f);
            Assert.False(f.Panel.IsOpen());
            Assert.True(f.Display.IsOpen());
            // A revive has to take the panel off the stack, not just hide it, which leaves the
            // display alone in the list.
            Assert.Equal(new PanelBase[] { f.Display }, PanelStacker.Panels);
        }
        else
        {
            Assert.Equal("Failed to load ad", f.Caption);
            // After a failure the panel stays up, but the button cannot be tried again during this
            // game over.
            Assert.False(f.Revive.Interactable);
            Assert.True(f.Panel.IsOpen());
        }
    }

    [Fact]
    public void Three_attempts_per_scene_load_then_the_revive_button_is_off_and_still_reads_revive()
    {
        var f = new GameOverWorld(_device);
        for (int attempt = 0; attempt < GlobalConstants.MaxRewardAdWatchCount; attempt++)
        {
            f.GameOver();
            Assert.True(f.Revive.Interactable);
            Assert.True(f.Revive.Press());
            // Reward and close are both raised before the next frame, so the waiting routine finds
            // them together and the revive follows within the second run below.
            GameOverWorld.Watched();
            GameOverWorld.Closed();
            f.Run(1f);
            Assert.False(f.Panel.IsOpen());
        }
        Assert.Equal(3, f.Revives);

        f.GameOver();

        Assert.False(f.Revive.Interactable);
        // Tells used-up attempts from a failed ad, which would have changed the caption.
        Assert.Equal("Revive", f.Caption);
    }

    [Fact]
    public void A_second_tap_during_a_wait_counts_too_and_the_first_time_out_still_ends_it()
    {
        var f = new GameOverWorld(_device);
        f.GameOver();
        Assert.True(f.Revive.Press());
        f.Run(10f);
        Assert.True(f.Revive.Press()); // no ad covers the screen: the button still takes taps
        // Brings the time since the first tap to 10 + 24.95 = 34.95 s, just short of the 35 s
        // time-out. Two more frames pass it, while a wait counted from the second tap would last
        // until 45 s.
        f.Run(25f - Dt);
        Assert.Equal("Revive", f.Caption);
        f.Run(2 * Dt);
        Assert.Equal("Failed to load ad", f.Caption);

        // two attempts are used up: one more and the next game over offers nothing
        PanelStacker.RemovePanel(f.Panel);
        // Lets the slide-out finish. Until then the panel still counts as open, and the stacker
        // would not open it again at the next game over.
        f.Run(1f);
        f.GameOver();
        Assert.True(f.Revive.Press());
        PanelStacker.RemovePanel(f.Panel);
        f.Run(1f);
        f.GameOver();
        Assert.False(f.Revive.Interactable);
    }

    [Fact]
    public void Without_an_ads_front_revive_only_plays_the_sound_and_counts_nothing()
    {
        var f = new GameOverWorld(_device, ads: false);
        f.GameOver();
        // Drops the sounds recorded so far, so that only the four presses are compared.
        _device.Clear();
        // Four presses are one more than the limit of three, and the 40 s that follow outlast the
        // 35 s time-out. Had the presses counted or started a wait, the button or its caption
        // would have changed.
        for (int i = 0; i < 4; i++) Assert.True(f.Revive.Press());
        f.Run(40f);

        Assert.Equal(new[] { "touch", "touch", "touch", "touch" }, _device.OneShots);
        Assert.Equal("Revive", f.Caption);
        Assert.True(f.Revive.Interactable);
        Assert.Equal(0, f.Revives);
    }

    [Fact]
    public void Opening_logs_game_over_then_the_score_and_share_opens_the_sheet_then_logs_share()
    {
        var f = new GameOverWorld(_device, analyticsFile: _analyticsFile);
        EventManager.GetInstance().OnEatFood(null);
        f.GameOver();
        Assert.True(f.Share.Press());

        var sheet = (ShareDialog)f.World.Runtime.Services.Get<IShareSheet>();
        Assert.True(sheet.IsOpen);
        Assert.Equal("Download Zintrel game", sheet.Title);
        Assert.Equal("Hey there! Download Zintrel game from Google Play Store with the following link https://zintrel.page.link/store", sheet.Text);
        // Turns each event into its name, plus a colon and the type parameter if it has
        // parameters: one food gives "score:80". The session start is dropped because it belongs
        // to the start-up and not to the panel.
        var events = File.ReadAllLines(_analyticsFile).Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("event").GetString() + (e.TryGetProperty("params", out var p) ? ":" + p.GetProperty("type").GetString() : ""))
            .Where(e => e != "start_session")
            .ToList();
        Assert.Equal(new[] { "game_over", "score:80", "share" }, events);
    }

    [Fact]
    public void Share_without_analytics_still_opens_the_sheet_and_copy_puts_the_text_on_the_clipboard()
    {
        var f = new GameOverWorld(_device);
        f.GameOver();
        Assert.True(f.Share.Press());
        var sheet = (ShareDialog)f.World.Runtime.Services.Get<IShareSheet>();
        Assert.True(sheet.IsOpen);

        sheet.Copy();

        // Compares with the sheet's own text, so the copy must be exact whatever the wording.
        Assert.Equal(sheet.Text, f.World.Runtime.Services.Get<IClipboard>().GetText());
    }
}
