using ZT.Common;
using ZT.Common.Ads;
using ZT.Platform.Loop;
using ZT.Platform.Services.GameServices;
using ZT.Platform.UI;
using ZT.UI.Common;

namespace ZT.UI;

/// <summary>The main menu: Play, Leaderboard, Achievements, Settings and Quit, with the banner while open and a review or an interstitial on the way back from a run.</summary>
public sealed class MainMenuUIPanel : AnimatedPanelBase
{
    internal const string SignInToast = "Please sign in to Google Play Games to use this feature.";

    // above this draw a player who was already asked for a review sees an interstitial instead
    private const float REVIEW_THRESHOLD = 0.4f;
    private const float INTERSTITIAL_DELAY = 0.4f;

    // the scene holds these for its own layout; the panel's steps do not need them
    internal Button _leaderboardButton;
    internal Button _achievementsButton;
    internal Button _settingsButton;
    internal Button _webGLSettingsButton;
    internal bool _canShowInterstitialAd;

    internal Button _playButton;

    public Button PlayButton => _playButton;

    public override void OnPanelOpened()
    {
        base.OnPanelOpened();
        var ads = ManagerFactory.Get<AdsManager>();
        if (ads == null) return;
        ads.ShowBannerAd<GoogleAdMob>();

        var loader = ManagerFactory.Get<SceneLoadManager>();
        // straight from the start-up: the player has not played yet
        if (loader == null || loader.GetPreviousScene() == GlobalConstants.InitScene) return;

        float r = GameRandom.Value;
        var review = ManagerFactory.Get<PlayStoreReviewManager>();
        if (review == null) return;
        if (r > REVIEW_THRESHOLD && review.ReviewAsked()) ShowAds();
        else AskForReview();
    }

    public override void OnPanelClosed()
    {
        base.OnPanelClosed();
        ManagerFactory.Get<AdsManager>()?.HideBannerAd<GoogleAdMob>();
    }

    public void OnClickPlay()
    {
        PlayTouchSound();
        ManagerFactory.Get<SceneLoadManager>()?.LoadSceneAsync(GlobalConstants.GameplayScene);
    }

    public void OnClickLeaderboard()
    {
        PlayTouchSound();
        if (!IsSignedIn())
        {
            AndroidToast.GetInstance().ShowToast(SignInToast);
            return;
        }
        ManagerFactory.Get<PlayGamesManager>()?.ShowLeaderboardUI();
    }

    public void OnClickAchievements()
    {
        PlayTouchSound();
        if (!IsSignedIn())
        {
            AndroidToast.GetInstance().ShowToast(SignInToast);
            return;
        }
        ManagerFactory.Get<PlayGamesManager>()?.ShowAchievementsUI();
    }

    public void OnClickQuit()
    {
        PlayTouchSound();
        Runtime.App.Quit();
    }

    public void OnClickSettings()
    {
        // before anything else, so a second tap in the same moment cannot reach the menu
        _panelCanvasGroup.Interactable = false;
        PlayTouchSound();
        var settings = UIFactory.Get<SettingsUIPanel>();
        if (settings != null) PanelStacker.AddPanel(settings);
    }

    private void AskForReview()
    {
        var review = ManagerFactory.Get<PlayStoreReviewManager>();
        if (review != null && !review.ReviewAsked()) review.ShowReviewScreen();
    }

    private void ShowAds()
    {
        var ads = ManagerFactory.Get<AdsManager>();
        if (ads == null) return;
        Tweens.DelayedCall(INTERSTITIAL_DELAY, () => ads.ShowInterstitialAd<GoogleAdMob>());
    }

    private bool IsSignedIn() => Runtime.Services.Get<IGameServices>()?.IsSignedIn == true;
}
