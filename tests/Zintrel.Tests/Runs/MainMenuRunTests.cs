/*
 * Plays the main menu through a MenuRun and reads the outcome from its recording ads, reviews,
 * game services and audio device. A MenuRun is handed over once the MainMenu scene is active, so
 * state that must exist earlier goes in through its beforeMenu hook, and state for a second
 * arrival is set from the gameplay scene before the menu is loaded again. Press waits for a button
 * to take touches, while the host's own Click does not, and the test of the menu's switch depends
 * on that difference.
 */
using ZT.Common;
using ZT.Content;
using ZT.Platform.Audio;
using ZT.Platform.Objects;
using ZT.Platform.Services.Review;
using ZT.Tests.Fakes;
using ZT.UI;

namespace ZT.Tests.Runs;

public class MainMenuRunTests
{
    /// <summary>
    /// The cast throws if the headless game registers any other kind of audio device.
    /// </summary>
    private static RecordingAudioDevice Audio(MenuRun run) => (RecordingAudioDevice)run.Game.Runtime.Services.Get<IAudioDevice>();

    [Fact]
    public void Arriving_from_the_start_up_shows_the_banner_and_neither_a_review_nor_an_interstitial()
    {
        // the store has granted a review before the menu opens: only the panel's choice can keep it from being launched
        using var run = new MenuRun(beforeMenu: game => game.Find<PlayStoreReviewManager>()._playReviewInfo = new ReviewInfo());
        run.Game.RunSeconds(1f);
        Assert.True(run.Ads.BannerShown);
        Assert.Equal(0, run.Reviews.Launches);
        Assert.Empty(run.Ads.InterstitialShows);
    }

    /// <summary>
    /// With a review already launched, 0.4 and 0.41 stand on either side of the limit: the first
    /// shows no interstitial, the second does. In the first two rows the draw changes nothing,
    /// because the review comes first and rules the interstitial out.
    /// </summary>
    public static TheoryData<bool, double, bool, bool> Returns => new()
    {
        // review already launched, first draw, review launched now, interstitial shown
        { false, 0.1, true, false },
        { false, 0.95, true, false },
        { true, 0.4, false, false },
        { true, 0.41, false, true },
        { true, 0.1, false, false },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void Back_from_a_run_the_menu_asks_for_a_review_until_one_was_launched_then_sometimes_shows_an_interstitial(
        bool reviewAsked, double draw, bool launches, bool interstitial)
    {
        using var run = new MenuRun();
        run.Press("PlayButton");
        Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == "Gameplay", 3f));
        var review = run.Game.Find<PlayStoreReviewManager>();
        // Both fields are written while the gameplay scene is active, so the row's state is in
        // place before the menu opens and looks at it.
        review._reviewAsked = reviewAsked;
        review._playReviewInfo = new ReviewInfo();
        // Minus one means the menu has not opened yet. Host time is not negative, so the wait
        // below can take any value from zero up as the sign that it has.
        double openedAt = -1;
        var random = new FirstDrawRandom(draw);
        // the draw belongs to the menu's opening: set it just before the menu's own handler runs
        EventManager.GetInstance().onSceneLoaded += scene =>
        {
            // The event is raised for other scenes too, and swapping the random source for one of
            // those could spend the prepared draw too early.
            if (scene.Name != GlobalConstants.MenuScene) return;
            run.Game.Runtime.Random = random;
            openedAt = run.Game.Time;
        };
        run.Game.Find<SceneLoadManager>().LoadSceneAsync(GlobalConstants.MenuScene);
        Assert.True(run.Game.RunUntil(() => openedAt >= 0, 3f));
        // Without a draw taken from the swapped source, the row's number would have decided
        // nothing and the checks below could pass by chance.
        Assert.True(random.Drawn);
        run.Game.RunSeconds(1f);

        Assert.True(run.Ads.BannerShown);
        Assert.Equal(launches ? 1 : 0, run.Reviews.Launches);
        if (!interstitial)
        {
            Assert.Empty(run.Ads.InterstitialShows);
            return;
        }
        double shownAt = Assert.Single(run.Ads.InterstitialShows);
        // The interstitial is due 0.4 seconds after the menu opens. The lower end allows for
        // rounding, the upper for one and a half frames of 1/60 second, which makes 0.425.
        Assert.InRange(shownAt - openedAt, 0.4 - 1e-6, 0.4 + 1.5 / 60);
    }

    [Theory]
    [InlineData("LeaderboardButton", false)]
    [InlineData("LeaderboardButton", true)]
    [InlineData("AchievementsButton", false)]
    [InlineData("AchievementsButton", true)]
    public void The_service_screens_open_only_for_a_signed_in_player_and_otherwise_a_toast_says_why(string button, bool signedIn)
    {
        using var run = new MenuRun();
        run.Services.SignedIn = signedIn;
        // Drops the sounds played while the menu came up, so that the list compared below holds
        // just those of this tap.
        Audio(run).Clear();
        run.Press(button);

        Assert.Equal(new[] { Sounds.Touch.Name }, Audio(run).OneShots);
        // Adding both counters also catches the wrong screen: if the sum is 1 and the expected
        // counter is 1, the other one must be 0.
        int screens = run.Services.LeaderboardScreens + run.Services.AchievementScreens;
        Assert.Equal(signedIn ? 1 : 0, screens);
        if (signedIn) Assert.Equal(1, button == "LeaderboardButton" ? run.Services.LeaderboardScreens : run.Services.AchievementScreens);
        Assert.Equal(signedIn ? 0 : 1, run.Game.Toasts.Count(t => t == MainMenuUIPanel.SignInToast));
    }

    [Fact]
    public void Settings_switches_the_menu_off_at_once_even_before_anything_slides()
    {
        using var run = new MenuRun();
        var menu = run.Game.Find<MainMenuUIPanel>();
        // The header's place is read next and compared after the tap, so the panel must have
        // finished sliding in first.
        Assert.True(run.Game.RunUntil(() => menu._panelCanvasGroup.Interactable, 2f));
        var header = menu._panelHeader.target.AnchoredPosition;
        // without a settings panel to open, nothing slides: only the menu's own switch can stop touches
        SceneObject.Destroy(run.Game.Find<SettingsUIPanel>().Object);
        run.Game.Step(1);
        Assert.True(run.Game.Click("SettingsButton"));
        run.Game.Step(2);
        Assert.True(menu.IsOpen());
        Assert.Equal(header, menu._panelHeader.target.AnchoredPosition);
        Assert.False(run.Game.FindButton("PlayButton").IsInteractableInHierarchy);
        // The click is still delivered to the screen, hence True. That the button ignored it shows
        // in the scene, which is still the menu after time enough for a load.
        Assert.True(run.Game.Click("PlayButton"));
        run.Game.RunSeconds(2.5f);
        Assert.Equal("MainMenu", run.Game.ActiveScene);
    }

    [Fact]
    public void Settings_hides_the_menu_and_its_banner_and_back_brings_both_again()
    {
        using var run = new MenuRun();
        run.Press("SettingsButton");
        run.Game.RunSeconds(0.5f);
        Assert.False(run.Game.Find<MainMenuUIPanel>().IsOpen());
        Assert.True(run.Game.Find<SettingsUIPanel>().IsOpen());
        Assert.False(run.Ads.BannerShown);
        run.Press("BackButton");
        run.Game.RunSeconds(0.5f);
        Assert.True(run.Game.Find<MainMenuUIPanel>().IsOpen());
        Assert.False(run.Game.Find<SettingsUIPanel>().IsOpen());
        Assert.True(run.Ads.BannerShown);
        // One call belongs to the menu's first opening and one to the return from the settings; a
        // higher count would mean the banner was asked for twice.
        Assert.Equal(2, run.Ads.BannerShowCalls);
    }

    [Fact]
    public void Back_in_the_settings_stops_its_touches_before_the_menu_comes_back()
    {
        using var run = new MenuRun();
        run.Press("SettingsButton");
        var settings = run.Game.Find<SettingsUIPanel>();
        // Starts as null so that a banner that is never shown fails the test as well: Assert.False
        // accepts neither null nor true.
        bool? settingsTookTouches = null;
        // Runs at the moment the returning menu shows its banner, and so records whether the
        // settings panel still took touches at that instant. Looking after Press would be too late
        // to tell the order.
        run.Ads.BannerShowing = () => settingsTookTouches = settings._panelCanvasGroup.Interactable;
        run.Press("BackButton");
        Assert.False(settingsTookTouches);
    }

    [Fact]
    public void Quit_plays_the_touch_sound_and_asks_the_application_to_quit()
    {
        using var run = new MenuRun();
        Audio(run).Clear();
        run.Press("QuitButton");
        Assert.True(run.Game.Host.ShouldQuit);
        Assert.Equal(new[] { Sounds.Touch.Name }, Audio(run).OneShots);
    }
}
