using System.Collections;
using System.Globalization;
using ZT.Analytics;
using ZT.Common;
using ZT.Common.Ads;
using ZT.Gameplay;
using ZT.Platform.Objects;
using ZT.Platform.Services;
using ZT.Platform.UI;
using ZT.UI.Common;

namespace ZT.UI;

/// <summary>The panel shown when a run ends: final score, revive by rewarded ad (three tries per scene load), share, menu and restart.</summary>
public sealed class GameOverUIPanel : AnimatedPanelBase
{
    private const string SCORE_FORMAT = "Score: {0}";
    private const string BEST_FORMAT = "Best: {0}";
    private const string REVIVE_TEXT = "Revive";
    private const string FAILED_TEXT = "Failed to load ad";
    private const string SHARE_TITLE = "Download Zintrel game";
    private const string SHARE_TEXT = "Hey there! Download Zintrel game from Google Play Store with the following link";
    private const float OPEN_FADE_TIME = 0.6f;

    internal TextLabel _scoreText;
    internal Button _reviveButton;
    internal TextLabel _reviveButtonText;
    internal Button _shareButton;
    internal TextLabel _bestText;
    internal SceneObject _newBestBadge;
    internal TextLabel _reviveWaitText;
    internal ReviveLook _reviveLook;

    /// <summary>Deployment configuration: a short link to the game's store page.</summary>
    internal string _shareLink = "https://zintrel.page.link/store";

    private bool _timeout;
    // written on the ad SDK's thread, read by the wait routine once a frame
    private volatile bool _adWatchComplete;
    private volatile bool _adClosed;
    private int _timeoutTweenId;
    private byte _adWatchCount;
    private double? _bestBeforeRun;
    private double _waitStartedAt = -1;

    protected override float OpenFadeTime => OPEN_FADE_TIME;

    // a new best beats the best this run started from, so a revived run that goes higher is marked again
    protected override void OnCreated()
    {
        base.OnCreated();
        _bestBeforeRun = Runtime.Services.Get<BestScore>()?.Best;
    }

    protected override void OnActivated()
    {
        var hub = EventManager.GetInstance();
        hub.onRewardAdWatched += OnRewardAdWatched;
        hub.onRewardAdClosed += OnRewardAdClosed;
    }

    protected override void OnDeactivated()
    {
        var hub = EventManager.GetInstance();
        hub.onRewardAdWatched -= OnRewardAdWatched;
        hub.onRewardAdClosed -= OnRewardAdClosed;
    }

    internal Button _restartButton, _menuButton;

    public Button ReviveButton => _reviveButton;

    public Button RestartButton => _restartButton;

    public Button MenuButton => _menuButton;

    public override void OnPanelOpened()
    {
        double score = ScoreManager.GetInstance().GetScore();
        _scoreText.Text = string.Format(SCORE_FORMAT, ScoreText(score));
        _reviveButton.Interactable = true;
        _reviveButtonText.Text = REVIVE_TEXT;
        if (_adWatchCount >= GlobalConstants.MaxRewardAdWatchCount) _reviveButton.Interactable = false;
        ShowBest(score);
        ShowWait(false);
        PostScoreToLeaderboard(score);
        base.OnPanelOpened();
        LogAnalytics(score);
    }

    public void OnClickMenu()
    {
        PlayTouchSound();
        LoadScene(GlobalConstants.MenuScene);
    }

    public void OnClickRestart()
    {
        PlayTouchSound();
        LoadScene(GlobalConstants.GameplayScene);
    }

    /// <summary>Leaves for the menu; once the run is kept, its replay opens in a window of its own.</summary>
    public void OnClickWatch()
    {
        PlayTouchSound();
        ZT.Replay.RunTapes.Of(Runtime)?.WatchWhenKept();
        LoadScene(GlobalConstants.MenuScene);
    }

    public void OnClickShare()
    {
        PlayTouchSound();
        Runtime.Services.Get<IShareSheet>()?.Share(SHARE_TITLE, SHARE_TEXT + " " + _shareLink);
        ManagerFactory.Get<FirebaseManager>()?.LogFirebaseEvent(GlobalConstants.Share);
    }

    public void OnClickRevive()
    {
        PlayTouchSound();
        ManagerFactory.Get<FirebaseManager>()?.LogFirebaseEvent(GlobalConstants.RewardAds);
        var ads = ManagerFactory.Get<AdsManager>();
        if (ads == null) return;
        ads.ShowRewardAd<GoogleAdMob>();
        _adClosed = false;
        _timeout = false;
        _adWatchComplete = false;
        _adWatchCount++;
        _timeoutTweenId = Tweens.DelayedCall(GlobalConstants.RewardAdTimeout, () => _timeout = true).Id;
        _waitStartedAt = Runtime.Clock.Time;
        StartRoutine(WaitForAdComplete());
    }

    /// <summary>The score as the in-game display writes it.</summary>
    private static string ScoreText(double score) => score.ToString(CultureInfo.CurrentCulture);

    private static void PostScoreToLeaderboard(double score) =>
        ManagerFactory.Get<PlayGamesManager>()?.PostScoreToLeaderboard((long)score);

    private static void LogAnalytics(double score)
    {
        var analytics = ManagerFactory.Get<FirebaseManager>();
        if (analytics == null) return;
        analytics.LogFirebaseEvent(GlobalConstants.GameOver);
        analytics.LogFirebaseEvent(GlobalConstants.Score, ScoreText(score));
    }

    private IEnumerator WaitForAdComplete()
    {
        while (true)
        {
            // one read of each flag per frame: the ad SDK may set them at any moment
            bool watched = _adWatchComplete;
            bool closed = _adClosed;
            // the SDK's answers as the run read them: a replay reads them from its file
            var answers = Runtime.Services.Get<ZT.Platform.Replay.OutsideAnswers>();
            if (answers != null)
            {
                watched = answers.Read(ZT.Platform.Replay.OutsideAnswer.AdReward, watched);
                closed = answers.Read(ZT.Platform.Replay.OutsideAnswer.AdClosed, closed);
            }
            ShowWait(true);
            if (_timeout && !watched)
            {
                ShowWait(false);
                OnFailedToLoadRewardAd();
                Tweens.Cancel(_timeoutTweenId);
                yield break;
            }
            if (watched && closed)
            {
                ShowWait(false);
                EventManager.GetInstance().OnRevive();
                PanelStacker.RemovePanel(this);
                Tweens.Cancel(_timeoutTweenId);
                yield break;
            }
            yield return null;
        }
    }

    private void ShowBest(double score)
    {
        var store = Runtime.Services.Get<BestScore>();
        if (_bestText == null) return;
        _bestText.Object.SetActive(store != null);
        _newBestBadge?.SetActive(false);
        if (store == null) return;
        store.Offer(score);
        _bestText.Text = string.Format(BEST_FORMAT, ScoreText(store.Best ?? 0));
        _newBestBadge?.SetActive(score > 0 && score > (_bestBeforeRun ?? 0));
    }

    /// <summary>The seconds left of the revive wait, on the button beside its caption; the wait may outlast them (a watched ad still open).</summary>
    private void ShowWait(bool waiting)
    {
        if (_reviveWaitText == null) return;
        _reviveWaitText.Object.SetActive(waiting);
        if (!waiting) return;
        double left = GlobalConstants.RewardAdTimeout - (Runtime.Clock.Time - _waitStartedAt);
        _reviveWaitText.Text = left > 0 ? ((int)Math.Ceiling(left - 1e-6)).ToString(CultureInfo.CurrentCulture) + " s" : "…";
    }

    private void OnRewardAdWatched() => _adWatchComplete = true;

    private void OnRewardAdClosed() => _adClosed = true;

    private static void LoadScene(string sceneName) => ManagerFactory.Get<SceneLoadManager>()?.LoadSceneAsync(sceneName);

    private void OnFailedToLoadRewardAd()
    {
        _reviveButton.Interactable = false;
        _reviveButtonText.Text = FAILED_TEXT;
    }
}
