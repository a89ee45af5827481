using ZT.Analytics;
using ZT.Common;
using ZT.Platform.Tweens;
using ZT.Platform.UI;
using ZT.UI.Common;

namespace ZT.UI;

/// <summary>The tutorials: pages side by side that Previous and Next glide through one at a time; shown at the very first start and from the settings.</summary>
public sealed class TutorialsUIPanel : AnimatedPanelBase
{
    internal const float PREVIOUS_THRESHOLD = 0.125f;
    internal const float NEXT_THRESHOLD = 0.875f;
    internal const float SCROLL_TIME = 0.3f;

    internal ScrollView _scrollRect;
    internal Button _previousButton;
    internal Button _nextButton;
    private float _toScrollValue;

    // the pages lie side by side in the scroll view's content, one child each: n pages, n - 1 steps from first to last
    private float PageStep => 1f / Math.Max(1, _scrollRect.Content.Pose.ChildCount - 1);

    internal Button _closeButton;

    public Button CloseButton => _closeButton;

    public override void OnPanelOpened()
    {
        _scrollRect.NormalizedPosition = 0f;
        _previousButton.Interactable = false;
        _toScrollValue = 0f;
        _nextButton.Interactable = true;
        base.OnPanelOpened();
        ManagerFactory.Get<FirebaseManager>()?.LogFirebaseEvent(GlobalConstants.Tutorials);
    }

    public void OnClickNext()
    {
        PlayTouchSound();
        _toScrollValue = Math.Clamp(_toScrollValue + PageStep, 0f, 1f);
        AnimateScroll();
    }

    public void OnClickPrevious()
    {
        PlayBackSound();
        _toScrollValue = Math.Clamp(_toScrollValue - PageStep, 0f, 1f);
        AnimateScroll();
    }

    /// <summary>A finger let go: the view glides back onto the page the buttons aim from, never resting between two.</summary>
    public void OnDragEnded() => AnimateScroll();

    public void OnClickBack()
    {
        PlayBackSound();
        PanelStacker.RemovePanel(this);
    }

    private void AnimateScroll()
    {
        // a glide already running is left alone: the later one, ending later, has the last word
        Tweens.Value(_scrollRect.NormalizedPosition, _toScrollValue, SCROLL_TIME, v =>
        {
            if (IsDestroyed || _scrollRect.IsDestroyed) return;
            _scrollRect.NormalizedPosition = v;
            HandleButtons();
        }).SetEase(Ease.OutExpo);
    }

    private void HandleButtons()
    {
        float p = _scrollRect.NormalizedPosition;
        _previousButton.Interactable = p > PREVIOUS_THRESHOLD;
        _nextButton.Interactable = p < NEXT_THRESHOLD;
    }
}
