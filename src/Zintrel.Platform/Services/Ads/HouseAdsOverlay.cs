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
            var ui = UIKit.Of(runtime);
            overlay.BuildBanner(root, ui.Style);
            overlay.BuildFullAd(root, ui);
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

    private void BuildBanner(SceneObject root, UIStyle style)
    {
        _banner = UIKit.Rect(root, "Banner");
        UIKit.Paint(_banner.Object, style.Card, radius: 6f).RaycastTarget = true;

        var badge = UIKit.Image(_banner.Object, "Badge", style.Accent, 4f).GetComponent<UIRect>();
        badge.AnchorMin = new Vector2(0f, 0.2f);
        badge.AnchorMax = new Vector2(0.12f, 0.8f);
        badge.Pivot = new Vector2(0.5f, 0.5f);
        badge.AnchoredPosition = new Vector2(8f, 0f);
        badge.SizeDelta = Vector2.Zero;
        _bannerBadge = UIKit.Label(badge.Object, "Text", "AD", 13f, style.AccentText, bold: true);

        _bannerText = UIKit.Label(_banner.Object, "Text", "ZINTREL \u2022 Beat your best!", 18f, style.Text, bold: true);
        _bannerText.Wrap = false;
        _bannerText.GetComponent<UIRect>().SetAnchors(new Vector2(0.15f, 0f), Vector2.One).SizeDelta = Vector2.Zero;
        _banner.Object.SetActive(false);
    }

    private void BuildFullAd(SceneObject root, UIKit ui)
    {
        var style = ui.Style;
        var full = UIKit.Rect(root, "FullAd").Stretch();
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

        var card = ui.Card(_fullAd, "Card", UIKit.Center, Vector2.Zero, new Vector2(1100, 680), alpha: 1f);

        var badge = UIKit.Box(card, "Badge", UIKit.TopLeft, new Vector2(40, -40), new Vector2(110, 56));
        UIKit.Paint(badge, style.Accent, 10f);
        UIKit.Label(badge, "Text", "AD", 36f, style.AccentText, bold: true);

        // an ad's name is louder than any screen's title
        UIKit.Label(card, "Title", "ZINTREL", style.TitleSize * 0.85f, style.Accent, UIKit.Top, new Vector2(0, -110), new Vector2(1000, 140), bold: true);
        _headline = UIKit.Label(card, "Headline", "", style.BodySize * 1.2f, style.Text, UIKit.Top, new Vector2(0, -270), new Vector2(1000, 80));
        _countdown = UIKit.Label(card, "Countdown", "", style.BodySize, style.Text, UIKit.Bottom, new Vector2(0, 250), new Vector2(800, 60));

        _progress = UIKit.Box(card, "Progress", UIKit.Bottom, new Vector2(0, 210), new Vector2(760, 24));
        UIKit.Paint(_progress, style.Secondary, 12f);
        _progressFill = UIKit.Paint(UIKit.Fill(_progress, "Fill"), style.Accent, 12f);
        _progressFill.FillMethod = FillMethod.Horizontal;

        _close = ui.Button(card, "CloseButton", "Close", UIKit.Bottom, new Vector2(0, 60), new Vector2(360, 100), Close, primary: true);
        _close.IsBackAction = true;

        _fullAd.SetActive(false);
    }
}
