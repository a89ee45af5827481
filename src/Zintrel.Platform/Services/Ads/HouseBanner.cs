namespace ZT.Platform.Services.Ads;

/// <summary>A house banner: on screen while it is both loaded and shown.</summary>
internal sealed class HouseBanner : IBannerAd
{
    private readonly HouseAds _sdk;
    private readonly AdSize _size;
    private readonly AdPosition _position;
    private volatile bool _loaded;
    private volatile bool _shown = true; // a new banner view shows itself, as the SDK's does

    public HouseBanner(HouseAds sdk, AdSize size, AdPosition position)
    {
        _sdk = sdk;
        _size = size;
        _position = position;
    }

    public event Action<string> FailedToLoad;

    internal bool IsLoaded => _loaded;

    public void Load() => _sdk.AnswerLoad(
        () => { _loaded = true; Refresh(); },
        reason => FailedToLoad?.Invoke(reason));

    public void Show() { _shown = true; Refresh(); }

    public void Hide() { _shown = false; Refresh(); }

    private void Refresh() => _sdk.Screen.Post(() => _sdk.Overlay.SetBanner(_loaded && _shown, _size, _position));
}
