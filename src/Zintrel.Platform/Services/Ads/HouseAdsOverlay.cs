using System.Numerics;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Rendering;
using ZT.Platform.UI;

namespace ZT.Platform.Services.Ads;

/// <summary>What the house ads draw: a top banner and one full-window ad at a time, above every screen of the game.</summary>
/// <remarks>Frame thread only. The SDK's ad objects post their changes here through its frame queue; tests read its state.</remarks>
public sealed class HouseAdsOverlay : Component
{
    public const int SortOrder = 1000;
    public const float RewardSeconds = 5f;

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.78f);

    private UIRect _banner;
    private TextLabel _bannerBadge;
    private TextLabel _bannerText;
    private AdSize _bannerSize;
    private SceneObject _fullAd;
    private TextLabel _headline;
    private TextLabel _countdown;
    private SceneObject _progress;
    private Image _progressFill;
    private Button _close;

    private float _rewardLeft;
    private Action _onReward;
    private Action _onClosed;

    /// <summary>True while an interstitial or rewarded ad covers the window.</summary>
    public bool FullAdShowing => _fullAd.ActiveSelf;

    /// <summary>The full ad's close button (shown once closing is allowed).</summary>
    public Button CloseButton => _close;

    public bool BannerShowing => _banner.Object.ActiveSelf;

    /// <summary>Seconds left before the reward; 0 once it is granted or when no rewarded ad shows.</summary>
    public float RewardSecondsLeft => _onReward != null ? _rewardLeft : 0f;

    /// <summary>Builds the overlay on the kept-alive objects, so it outlives every scene.</summary>
    internal static HouseAdsOverlay Create(GameRuntime runtime) =>
        runtime.Build(runtime.Scenes.KeptAliveScene, () =>
        {
            var root = new SceneObject("HouseAds", runtime);
            root.AddComponent<Canvas>().SortOrder = SortOrder;
            root.AddComponent<UIRect>().Stretch();
            var overlay = root.AddComponent<HouseAdsOverlay>();
            overlay.BuildBanner(root);
            overlay.BuildFullAd(root);
            return overlay;
        });

    internal void SetBanner(bool visible, AdSize size, AdPosition position)
    {
        _bannerSize = size;
        var edge = position == AdPosition.Top ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        _banner.AnchorMin = _banner.AnchorMax = _banner.Pivot = edge;
        FitBanner();
        _banner.Object.SetActive(visible);
    }

    /// <summary>False (and nothing shown) while another full-window ad is up.</summary>
    internal bool ShowInterstitial(Action onClosed)
    {
        if (FullAdShowing) return false;
        _onReward = null;
        _onClosed = onClosed;
        _headline.Text = "Thanks for playing!";
        _countdown.Object.SetActive(false);
        _progress.SetActive(false);
        _close.Object.SetActive(true);
        _fullAd.SetActive(true);
        return true;
    }

    /// <summary>False (and nothing shown) while another full-window ad is up.</summary>
    internal bool ShowRewarded(Action onReward, Action onClosed)
    {
        if (FullAdShowing) return false;
        _onReward = onReward;
        _onClosed = onClosed;
        _rewardLeft = RewardSeconds;
        _headline.Text = "Watch to earn your reward";
        _countdown.Object.SetActive(true);
        _progress.SetActive(true);
        ShowCountdown();
        _close.Object.SetActive(false);
        _fullAd.SetActive(true);
        return true;
    }

    protected override void OnFrame()
    {
        FitBanner();
        if (_onReward == null || !FullAdShowing) return;
        // ads run on the wall clock: a paused game does not pause them
        _rewardLeft -= GameTime.UnscaledDelta;
        if (_rewardLeft > 0f) { ShowCountdown(); return; }
        var reward = _onReward;
        _onReward = null;
        _rewardLeft = 0f;
        _countdown.Text = "Reward granted";
        _progressFill.FillAmount = 1f;
        _close.Object.SetActive(true);
        reward();
    }

    private void ShowCountdown()
    {
        _countdown.Text = $"Reward in {(int)MathF.Ceiling(_rewardLeft)}";
        _progressFill.FillAmount = 1f - _rewardLeft / RewardSeconds;
    }

    private void Close()
    {
        if (!FullAdShowing) return;
        _fullAd.SetActive(false);
        _onReward = null;
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }

    // a banner is measured in screen pixels, whatever the window's size
    private void FitBanner()
    {
        if (_bannerSize.Width == 0) return;
        float scale = Canvas.ScaleFor(Runtime.Input.ScreenSize);
        _banner.SizeDelta = new Vector2(_bannerSize.Width, _bannerSize.Height) / scale;
        _bannerBadge.FontSize = 13f / scale;
        _bannerText.FontSize = 18f / scale;
    }

    private void BuildBanner(SceneObject root)
    {
        _banner = UIBuilder.Rect(root, "Banner");
        var back = _banner.Object.AddComponent<Image>();
        back.Color = UIStyle.Card;
        back.CornerRadius = 6f;
        back.RaycastTarget = true;

        var badge = UIBuilder.Image(_banner.Object, "Badge", UIStyle.Accent, cornerRadius: 4f).GetComponent<UIRect>();
        badge.AnchorMin = new Vector2(0f, 0.2f);
        badge.AnchorMax = new Vector2(0.12f, 0.8f);
        badge.Pivot = new Vector2(0.5f, 0.5f);
        badge.AnchoredPosition = new Vector2(8f, 0f);
        badge.SizeDelta = Vector2.Zero;
        _bannerBadge = UIBuilder.Label(badge.Object, "Text", "AD", 13f, UIStyle.DarkText);
        _bannerBadge.Bold = true;
        _bannerBadge.GetComponent<UIRect>().Stretch();

        _bannerText = UIBuilder.Label(_banner.Object, "Text", "ZINTREL \u2022 Beat your best!", 18f, UIStyle.Text);
        _bannerText.Bold = true;
        _bannerText.Wrap = false;
        _bannerText.GetComponent<UIRect>().SetAnchors(new Vector2(0.15f, 0f), Vector2.One).SizeDelta = Vector2.Zero;
        _banner.Object.SetActive(false);
    }

    private void BuildFullAd(SceneObject root)
    {
        var full = UIBuilder.Rect(root, "FullAd").Stretch();
        _fullAd = full.Object;
        var shade = _fullAd.AddComponent<Image>();
        shade.Color = Backdrop;
        shade.RaycastTarget = true; // the game underneath gets no taps while an ad is up
        // Esc belongs to the ad while it is up, as a phone's back key does: it closes only once closing is allowed
        var back = _fullAd.AddComponent<Button>();
        back.Navigable = false;
        back.HoverLighten = back.PressedDarken = 0f;
        back.IsBackAction = true;
        back.OnClick += () => { if (_close.Object.ActiveSelf) Close(); };

        var card = UIBuilder.Image(_fullAd, "Card", UIStyle.Card.WithAlpha(1f), UIStyle.CardRadius);
        card.Shadow = true;
        card.GetComponent<UIRect>().SizeDelta = new Vector2(1100, 680);

        var badge = UIBuilder.Image(card.Object, "Badge", UIStyle.Accent, 10f).GetComponent<UIRect>();
        badge.Place(new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(110, 56));
        var badgeText = UIBuilder.Label(badge.Object, "Text", "AD", 36f, UIStyle.DarkText);
        badgeText.Bold = true;
        badgeText.GetComponent<UIRect>().Stretch();

        var title = UIBuilder.Label(card.Object, "Title", "ZINTREL", UIStyle.TitleSize * 1.4f, UIStyle.Accent);
        title.Bold = true;
        title.GetComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(1000, 140), new Vector2(0.5f, 1f));

        _headline = UIBuilder.Label(card.Object, "Headline", "", UIStyle.BodySize * 1.2f, UIStyle.Text);
        _headline.GetComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -270), new Vector2(1000, 80), new Vector2(0.5f, 1f));

        _countdown = UIBuilder.Label(card.Object, "Countdown", "", UIStyle.BodySize, UIStyle.Text);
        _countdown.GetComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(800, 60), new Vector2(0.5f, 0f));

        var track = UIBuilder.Image(card.Object, "Progress", UIStyle.Secondary, 12f);
        track.GetComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0, 210), new Vector2(760, 24), new Vector2(0.5f, 0f));
        _progress = track.Object;
        _progressFill = UIBuilder.Image(_progress, "Fill", UIStyle.Accent, 12f);
        _progressFill.GetComponent<UIRect>().Stretch();
        _progressFill.FillMethod = FillMethod.Horizontal;

        _close = UIBuilder.Button(card.Object, "CloseButton", "Close", size: new Vector2(360, 100));
        _close.GetComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(360, 100), new Vector2(0.5f, 0f));
        _close.IsBackAction = true;
        _close.OnClick += Close;

        _fullAd.SetActive(false);
    }
}
