using System.Numerics;
using ZT.Platform.Tweens;
using ZT.Platform.UI;

namespace ZT.UI.Common;

/// <summary>Base of the panels that slide in and out: header from above, body from below, input back only once the body has arrived.</summary>
/// <remarks>
/// Opening jumps both parts to their start and slides them to rest with an exponential ease-out, each after its own
/// delay; closing slides them back while the whole panel fades out, and hides the root when the body is out.
/// Reopening cancels the slides still running from before; closing cancels nothing.
/// </remarks>
public abstract class AnimatedPanelBase : PanelBase
{
    private const float CLOSE_FADE_TIME = 0.1f;

    internal AnimationUIElement _panelHeader;
    internal AnimationUIElement _panelBody;
    internal PanelGroup _panelCanvasGroup;
    private List<int> _tweenIdList;
    private int _fadeTweenId;

    /// <summary>Seconds the panel fades in over when it opens; 0 shows it at full alpha at once.</summary>
    protected virtual float OpenFadeTime => 0f;

    /// <summary>Shows the panel: root on, earlier slides cancelled, then the slide-in.</summary>
    public override void OnPanelOpened()
    {
        ActivateRoot();
        CancelRecordedSlides();
        AnimateUIOpen();
    }

    /// <summary>Slides the panel out; its root goes off when the body has left.</summary>
    public override void OnPanelClosed() => AnimateUIClose(HideRoot);

    protected void ActivateRoot() => base.OnPanelOpened();

    protected void HideRoot()
    {
        // a slide-out can outlive its scene by a frame or two
        if (!IsDestroyed) base.OnPanelClosed();
    }

    /// <summary>Cancels the slides started by the last opening and any closing since, and forgets them.</summary>
    protected void CancelRecordedSlides()
    {
        _tweenIdList ??= new List<int>(4);
        var tweens = Tweens;
        foreach (int id in _tweenIdList) tweens.Cancel(id);
        _tweenIdList.Clear();
        // the closing fade is not a slide, but left running it would fade the reopened panel to nothing
        tweens.Cancel(_fadeTweenId);
        _fadeTweenId = 0;
    }

    protected void AnimateUIOpen()
    {
        _tweenIdList ??= new List<int>(4);
        var tweens = Tweens;
        _panelCanvasGroup.Interactable = false;
        if (OpenFadeTime > 0f)
        {
            _panelCanvasGroup.Alpha = 0f;
            _fadeTweenId = tweens.Alpha(_panelCanvasGroup, 1f, OpenFadeTime).Id;
        }
        else _panelCanvasGroup.Alpha = 1f;

        _tweenIdList.Add(SlideIn(_panelHeader, null));
        // only the body gives input back, whatever the header's timing
        _tweenIdList.Add(SlideIn(_panelBody, () => _panelCanvasGroup.Interactable = true));
    }

    /// <param name="callback">Called once, when the body has slid out; may be null.</param>
    protected void AnimateUIClose(Action callback)
    {
        _tweenIdList ??= new List<int>(4);
        var tweens = Tweens;
        _panelCanvasGroup.Interactable = false;
        _tweenIdList.Add(SlideOut(_panelHeader, null));
        _tweenIdList.Add(SlideOut(_panelBody, callback));
        _fadeTweenId = tweens.Alpha(_panelCanvasGroup, 0f, CLOSE_FADE_TIME).Id;
    }

    private int SlideIn(AnimationUIElement part, Action onComplete)
    {
        var start = part.fromRect.AnchoredPosition;
        // a jump, not a tween: the panel must not show a frame of the part at rest before it slides
        part.target.AnchoredPosition = start;
        return Slide(part.target, start, new Vector2(part.endPosition.X, part.endPosition.Y), part.time, part.delay, onComplete);
    }

    private int SlideOut(AnimationUIElement part, Action onComplete) =>
        Slide(part.target, part.target.AnchoredPosition, part.fromRect.AnchoredPosition, part.time, 0f, onComplete);

    private int Slide(UIRect target, Vector2 from, Vector2 to, float time, float delay, Action onComplete)
    {
        if (time <= 0f && delay <= 0f)
        {
            // nothing to wait for: a tween would only land on the next update
            target.AnchoredPosition = to;
            onComplete?.Invoke();
            return 0;
        }
        var slide = Tweens.AnchoredPosition(target, to, time, from).SetEase(Ease.OutExpo).SetDelay(delay);
        if (onComplete != null) slide.SetOnComplete(onComplete);
        return slide.Id;
    }
}
