/*
 * Tests the GoogleAdMob network against the scripted SDK, from the banner made on Initialise to
 * rewarded and interstitial ads. The usual path is to request an ad, set IsLoaded by hand, show
 * it, and let the fake report a reward, a close or a failure. Results are read from the fake's
 * counters, the toast history and the hub events. Rewarded ads are replaced by a new object at
 * each show, while an interstitial is one object that loads again.
 */
using ZT.Common.Ads;
using ZT.Platform.Services;
using ZT.Platform.Services.Ads;

namespace ZT.Tests.Common.Ads;

public class GoogleAdMobTests
{
    private readonly AdsWorld _f = new();
    private readonly GoogleAdMob _adMob;

    public GoogleAdMobTests()
    {
        _adMob = new GoogleAdMob();
        _adMob.Initialise();
    }

    [Fact]
    public void Initialising_makes_one_top_banner_of_the_standard_size_loads_it_and_hides_it_at_once()
    {
        var banner = Assert.Single(_f.Sdk.Banners);
        Assert.Equal(1, _f.Sdk.Initialised);
        Assert.Equal((DeploymentConfig.Placeholder.BannerAdUnitId, new AdSize(320, 50), AdPosition.Top), (banner.AdUnitId, banner.Size, banner.Position));
        Assert.Equal(new[] { "load", "hide" }, banner.Calls);
        Assert.Empty(_f.Sdk.Rewarded);
        Assert.Empty(_f.Sdk.Interstitials);

        _adMob.ShowBannerAd();
        // A failed load hides the banner even though it was asked to show.
        banner.FailLoad();
        Assert.Equal(new[] { "load", "hide", "show", "hide" }, banner.Calls);
    }

    [Fact]
    public void Every_show_of_a_loaded_rewarded_ad_shows_it_and_starts_loading_a_new_one_at_once()
    {
        _adMob.RequestRewardAd();
        for (int show = 1; show <= 3; show++)
        {
            // The newest ad is the one waiting to be shown. Each round adds another, so three
            // shows leave four ads, the last of them still waiting.
            var current = _f.Sdk.Rewarded[^1];
            current.IsLoaded = true;
            _adMob.ShowRewardAd();
            Assert.Equal(1, current.Shows);
            Assert.Equal(show + 1, _f.Sdk.Rewarded.Count);
            Assert.Equal(1, _f.Sdk.Rewarded[^1].Loads);
        }
        Assert.Equal(DeploymentConfig.Placeholder.RewardedAdUnitId, _f.Sdk.Rewarded[^1].AdUnitId);
        // each shown ad carries the two hub handlers once; the waiting one none yet
        Assert.All(_f.Sdk.Rewarded.Take(3), r => Assert.Equal((1, 1, 2), (r.RewardHandlers, r.ClosedHandlers, r.FailureHandlers)));
        // The zeros show that the hub handlers are attached at show time and not when the ad is
        // requested.
        Assert.Equal((0, 0), (_f.Sdk.Rewarded[^1].RewardHandlers, _f.Sdk.Rewarded[^1].ClosedHandlers));
        Assert.Empty(_f.Toasts.History);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reward_and_close_reach_the_hub_on_the_sdk_thread_in_the_order_the_sdk_reports_them(bool rewardFirst)
    {
        _adMob.RequestRewardAd();
        var shown = _f.Sdk.Rewarded[0];
        shown.IsLoaded = true;
        _adMob.ShowRewardAd();

        // Both orders are played because the hub must pass on the SDK's order and not sort or hold
        // back either event.
        if (rewardFirst) { shown.Reward(); shown.Close(); }
        else { shown.Close(); shown.Reward(); }

        Assert.Equal(rewardFirst ? new[] { "watched", "closed" } : new[] { "closed", "watched" }, _f.HubEvents);
        Assert.All(_f.Hub, h => Assert.NotEqual(_f.FrameThread, h.thread));
        // the replacement that is loading meanwhile raises nothing for the shown one
        _f.Sdk.Rewarded[1].Reward();
        Assert.Equal(2, _f.HubEvents.Length);
    }

    [Fact]
    public void A_rewarded_ad_still_loading_says_Loading_ads_raises_nothing_and_is_replaced()
    {
        _adMob.RequestRewardAd();
        // IsLoaded is left unset, so the show below meets an ad that is not ready.
        var pending = _f.Sdk.Rewarded[0];
        _adMob.ShowRewardAd();

        Assert.Equal(0, pending.Shows);
        Assert.Equal(new[] { "Loading ads" }, _f.Toasts.History);
        Assert.Equal(2, _f.Sdk.Rewarded.Count);
        Assert.Equal(1, _f.Sdk.Rewarded[1].Loads);
        Assert.Empty(_f.HubEvents);
    }

    [Theory]
    [InlineData("load")]
    [InlineData("show")]
    public void A_rewarded_ad_that_fails_to_load_or_show_toasts_Failed_to_load_ad_and_raises_nothing(string failure)
    {
        _adMob.RequestRewardAd();
        var ad = _f.Sdk.Rewarded[0];
        // For "load" the ad is still pending when shown, so "Loading ads" comes before the
        // failure. For "show" it is ready, and the failure toast stands alone.
        ad.IsLoaded = failure == "show";
        _adMob.ShowRewardAd();
        // The failure comes from the first ad after its replacement has been requested, and must
        // still produce the toast.
        if (failure == "load") ad.FailLoad(); else ad.FailShow();

        Assert.Equal(failure == "load" ? new[] { "Loading ads", "Failed to load ad" } : new[] { "Failed to load ad" }, _f.Toasts.History);
        Assert.Empty(_f.HubEvents);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_interstitial_is_shown_only_when_loaded_and_the_same_object_loads_again_either_way(bool loaded, int shows)
    {
        _adMob.RequestInterstitialAd();
        var ad = Assert.Single(_f.Sdk.Interstitials);
        ad.IsLoaded = loaded;
        _adMob.ShowInterstitialAd();

        Assert.Same(ad, Assert.Single(_f.Sdk.Interstitials));
        // Two loads: one from the request and one from the show, whether or not the ad appeared.
        // No handlers are attached, so an interstitial has no way to raise a reward event.
        Assert.Equal((shows, 2, 0), (ad.Shows, ad.Loads, ad.HandlerCount));
        Assert.Equal(DeploymentConfig.Placeholder.InterstitialAdUnitId, ad.AdUnitId);
        Assert.Empty(_f.Toasts.History);
    }
}
