using ZT.Platform.Objects;

namespace ZT.Common.Ads;

/// <summary>Owns the ad networks, hands each request to the network of the asked type, and makes the first requests.</summary>
/// <remarks>Lives on the kept-alive start-up object: it sees the first arrival at the main menu, once per start.</remarks>
public sealed class AdsManager : Component
{
    private List<IAdNetwork> _adNetworks;

    public void ShowRewardAd<T>() where T : IAdNetwork, new() => GetAdNetwork<T>().ShowRewardAd();

    public void ShowInterstitialAd<T>() where T : IAdNetwork, new() => GetAdNetwork<T>().ShowInterstitialAd();

    public void ShowBannerAd<T>() where T : IAdNetwork, new() => GetAdNetwork<T>().ShowBannerAd();

    public void HideBannerAd<T>() where T : IAdNetwork, new() => GetAdNetwork<T>().HideBannerAd();

    protected override void OnCreated()
    {
        _adNetworks = new List<IAdNetwork>(2);
        var adMob = new GoogleAdMob();
        adMob.Initialise();
        _adNetworks.Add(adMob);
    }

    protected override void OnActivated() => EventManager.GetInstance().onSceneLoaded += OnSceneLoad;

    protected override void OnDeactivated() => EventManager.GetInstance().onSceneLoaded -= OnSceneLoad;

    /// <summary>The network of exactly type T; one not yet known is made (uninitialised) and kept.</summary>
    private IAdNetwork GetAdNetwork<T>() where T : IAdNetwork, new()
    {
        _adNetworks ??= new List<IAdNetwork>();
        foreach (var network in _adNetworks)
            if (network.GetType() == typeof(T)) return network;
        var made = new T();
        _adNetworks.Add(made);
        return made;
    }

    private void OnSceneLoad(Scene scene)
    {
        var loader = ManagerFactory.Get<SceneLoadManager>();
        if (loader == null) return;
        // only the arrival from the start-up scene: later returns rely on each show's own re-request
        // a replay goes from the start-up scene straight to its run, and its ads load there
        bool replay = Runtime.Services.Get<ZT.Platform.Hosting.HostOptions>()?.ReplayPlayer != null;
        string first = replay ? GlobalConstants.GameplayScene : GlobalConstants.MenuScene;
        if (scene.Name == first && loader.GetPreviousScene() == GlobalConstants.InitScene)
        {
            (GetAdNetwork<GoogleAdMob>() as GoogleAdMob)?.RequestRewardAd();
            (GetAdNetwork<GoogleAdMob>() as GoogleAdMob)?.RequestInterstitialAd();
        }
    }
}
