/*
 * Checks how the ads manager picks the network for a request by its type argument. GoogleAdMob is
 * ready once the manager exists, while a type not seen before is made on first use and kept.
 * CountingNetwork and DerivedAdMob play the unknown types, and the scripted SDK in AdsWorld shows
 * which banner was reached.
 */
using ZT.Common;
using ZT.Common.Ads;
using ZT.Platform.Loop;
using ZT.Platform.Objects;

namespace ZT.Tests.Common.Ads;

public class AdsManagerTests
{
    private readonly AdsWorld _f = new();
    private readonly AdsManager _ads;

    public AdsManagerTests()
    {
        // The AdsWorld field is initialised before this body runs, so the manager finds the
        // scripted SDK as it is added.
        _ads = new SceneObject("Ads").AddComponent<AdsManager>();
        CountingNetwork.Made.Clear();
    }

    /// <summary>A network the manager does not know yet.</summary>
    public sealed class CountingNetwork : IAdNetwork
    {
        public static readonly List<CountingNetwork> Made = new();
        public readonly List<string> Calls = new();
        /// <summary>
        /// The manager makes the instance itself, so the constructor records it for the test to
        /// find. The list is static and is cleared for each test.
        /// </summary>
        public CountingNetwork() => Made.Add(this);
        public void ShowRewardAd() => Calls.Add("reward");
        public void ShowInterstitialAd() => Calls.Add("interstitial");
        public void ShowBannerAd() => Calls.Add("show banner");
        public void HideBannerAd() => Calls.Add("hide banner");
    }

    /// <summary>A network derived from the one the manager holds: it must not match it.</summary>
    public sealed class DerivedAdMob : GoogleAdMob { }

    [Fact]
    public void Being_created_initialises_one_network_whose_banner_the_requests_reach()
    {
        var banner = Assert.Single(_f.Sdk.Banners);
        _ads.ShowBannerAd<GoogleAdMob>();
        _ads.HideBannerAd<GoogleAdMob>();
        Assert.Equal(new[] { "load", "hide", "show", "hide" }, banner.Calls);
    }

    [Fact]
    public void A_network_type_not_held_yet_is_made_once_uninitialised_and_kept()
    {
        _ads.ShowBannerAd<CountingNetwork>();
        _ads.ShowRewardAd<CountingNetwork>();
        var made = Assert.Single(CountingNetwork.Made);
        Assert.Equal(new[] { "show banner", "reward" }, made.Calls);

        // Matching must be by exact type: a check that accepted subclasses would send this call to
        // the held network and add "show" to its banner.
        _ads.ShowBannerAd<DerivedAdMob>();
        Assert.Equal(new[] { "load", "hide" }, _f.Sdk.Banners[0].Calls); // the held GoogleAdMob was not asked
        Assert.Single(_f.Sdk.Banners); // and the new one was not initialised
    }

    [Fact]
    public void Reaching_the_main_menu_without_a_scene_loader_requests_nothing()
    {
        var runtime = new GameRuntime();
        runtime.Services.Set<ZT.Platform.Services.Ads.IAdsSdk>(_f.Sdk);
        runtime.Scenes.Register(GlobalConstants.MenuScene, _ => new SceneObject("Ads").AddComponent<AdsManager>());
        runtime.Start(GlobalConstants.MenuScene);
        runtime.Frame(1f / 60f);
        // Emptied after the manager's first frame and before the hub reports the menu, so no scene
        // loader can be found then.
        ManagerFactory.Clear();

        EventManager.GetInstance().OnSceneLoaded(runtime.Scenes.ActiveScene);
        Assert.Empty(_f.Sdk.Rewarded);
        Assert.Empty(_f.Sdk.Interstitials);
    }
}
