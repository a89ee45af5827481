using ZT.Platform.Loop;
using ZT.Platform.Services;
using ZT.Platform.Services.Ads;

namespace ZT.Common.Ads;

/// <summary>The advertising network the game uses: banner, interstitial and rewarded ads through the SDK.</summary>
/// <remarks>
/// The SDK's notifications arrive on its own thread and the handlers here run right there: the hub events and
/// toasts they raise are safe off the frame thread.
/// </remarks>
public class GoogleAdMob : IAdNetwork
{
    private const string FAILED_TO_LOAD = "Failed to load ad";
    private const string LOADING = "Loading ads";

    private IBannerAd _bannerView;
    private IInterstitialAd _interstitialAd;
    private IRewardedAd _rewardedAd;

    private readonly IAdsSdk _sdk;
    private readonly DeploymentConfig _config;

    // made once and shared by every rewarded ad, so each ad object carries each handler at most once
    private readonly Action<string> _showFailedToLoadToast;
    private readonly Action _raiseRewardWatched;
    private readonly Action _raiseRewardClosed;

    public GoogleAdMob()
    {
        var services = GameRuntime.Current?.Services;
        _sdk = services?.Get<IAdsSdk>();
        _config = services?.Get<DeploymentConfig>() ?? DeploymentConfig.Placeholder;
        _showFailedToLoadToast = _ => AndroidToast.GetInstance().ShowToast(FAILED_TO_LOAD);
        _raiseRewardWatched = () => EventManager.GetInstance().TriggerOnRewardAdWatched();
        _raiseRewardClosed = () => EventManager.GetInstance().TriggerOnRewardAdClosed();
    }

    public virtual void Initialise()
    {
        // the first loads do not wait for the SDK to finish starting
        _sdk?.Initialize(() => { });
        RequestBannerAd();
    }

    public virtual void ShowRewardAd()
    {
        if (_rewardedAd != null)
        {
            _rewardedAd.RewardEarned += _raiseRewardWatched;
            _rewardedAd.Closed += _raiseRewardClosed;
        }
        // whether the ad was ready is the SDK's answer: a replay takes the recorded one
        bool ready = _rewardedAd != null && _rewardedAd.IsLoaded;
        var answers = GameRuntime.Current?.Services.Get<ZT.Platform.Replay.OutsideAnswers>();
        if (answers != null) ready = answers.Read(ZT.Platform.Replay.OutsideAnswer.AdReady, ready);
        if (ready && _rewardedAd != null) _rewardedAd.Show();
        else AndroidToast.GetInstance().ShowToast(LOADING);
        // a fresh ad starts loading at once, even while this one is still on screen
        RequestRewardAd();
    }

    public virtual void ShowInterstitialAd()
    {
        if (_interstitialAd != null && _interstitialAd.IsLoaded) _interstitialAd.Show();
        RequestInterstitialAd();
    }

    public virtual void ShowBannerAd() => _bannerView?.Show();

    public virtual void HideBannerAd() => _bannerView?.Hide();

    public void RequestInterstitialAd()
    {
        if (_sdk == null) return;
        _interstitialAd ??= _sdk.CreateInterstitial(_config.InterstitialAdUnitId);
        // no notification: a failed load only shows as "not loaded" at the next show
        _interstitialAd.Load();
    }

    public void RequestRewardAd()
    {
        if (_sdk == null) return;
        // the previous ad is left alone: if it is on screen it plays on to its end
        _rewardedAd = _sdk.CreateRewarded(_config.RewardedAdUnitId);
        _rewardedAd.Load();
        _rewardedAd.FailedToLoad += _showFailedToLoadToast;
        _rewardedAd.FailedToShow += _showFailedToLoadToast;
    }

    private void RequestBannerAd()
    {
        if (_sdk == null) return;
        _bannerView ??= _sdk.CreateBanner(_config.BannerAdUnitId, AdSize.Banner, AdPosition.Top);
        _bannerView.FailedToLoad += _ => HideBannerAd();
        _bannerView.Load();
        // hidden until the main menu asks for it
        _bannerView.Hide();
    }
}
