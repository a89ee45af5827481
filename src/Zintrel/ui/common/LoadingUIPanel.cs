using ZT.Platform.UI;

namespace ZT.UI.Common;

/// <summary>The loading screen of a scene change: fades in after 0.2 s, shows the timed progress bar, fades out.</summary>
public sealed class LoadingUIPanel : PanelBase
{
    internal Image _progressImage;
    internal PanelGroup _canvasGroup;

    private const float FADE_TIME = 0.2f;
    private const float SHOW_DELAY = 0.2f;

    public override void OnPanelOpened()
    {
        Tweens.DelayedCall(SHOW_DELAY, () =>
        {
            if (_panelRoot != null) _panelRoot.SetActive(true);
            _canvasGroup.Alpha = 0f;
            _canvasGroup.BlocksRaycasts = true;
            Tweens.Float(() => _canvasGroup.Alpha, a => _canvasGroup.Alpha = a, 1f, FADE_TIME);
        });
    }

    public override void OnPanelClosed()
    {
        // a screen on its way out must not catch the clicks meant for the panels that open under it
        _canvasGroup.BlocksRaycasts = false;
        Tweens.Float(() => _canvasGroup.Alpha, a => _canvasGroup.Alpha = a, 0f, FADE_TIME)
            .SetOnComplete(() => base.OnPanelClosed());
    }

    public void UpdateProgress(float progress)
    {
        if (_progressImage != null) _progressImage.FillAmount = progress;
    }
}
