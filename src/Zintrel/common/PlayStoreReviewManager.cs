/*
 * Fetches a review permit after each game over and spends it when ShowReviewScreen is called. Both
 * steps run as routines that wait on the store's client, and they share _playReviewInfo: the
 * request fills it, the launch empties it. A launch therefore needs an earlier request that has
 * finished without error.
 */
using System.Collections;
using System.Text.Json;
using ZT.Platform.Diagnostics;
using ZT.Platform.Objects;
using ZT.Platform.Services.Review;

namespace ZT.Common;

/// <summary>Asks the store for a review permit at every game over and launches the review dialog at most once per start.</summary>
public sealed class PlayStoreReviewManager : Component
{
    internal IReviewClient _reviewManager;
    internal ReviewInfo _playReviewInfo;
    internal bool _reviewAsked;

    /// <summary>
    /// Stays null when no review service is registered; both routines then end early.
    /// </summary>
    protected override void OnCreated() => _reviewManager = Runtime.Services.Get<IReviewService>()?.CreateClient();

    protected override void OnActivated() => EventManager.GetInstance().onGameOver += RequestReviewInfo;

    protected override void OnDeactivated() => EventManager.GetInstance().onGameOver -= RequestReviewInfo;

    public void ShowReviewScreen()
    {
        Log.Message("ShowReviewScreen");
        StartRoutine(OpenReviewScreen());
    }

    public bool ReviewAsked()
    {
        Log.Message("Review asked: {0}", _reviewAsked);
        return _reviewAsked;
    }

    private void RequestReviewInfo() => StartRoutine(StartRequestReviewInfo());

    private IEnumerator StartRequestReviewInfo()
    {
        if (_reviewManager == null) yield break;
        var request = _reviewManager.RequestReviewFlow();
        yield return request;
        // On an error, a permit from an earlier game over is kept.
        if (request.Error != ReviewErrorCode.NoError) yield break;
        _playReviewInfo = request.Result;
        Log.Message("_playReviewInfo: {0}", JsonSerializer.Serialize(_playReviewInfo));
    }

    private IEnumerator OpenReviewScreen()
    {
        if (_reviewManager == null || _playReviewInfo == null)
        {
            Log.Message("_reviewManager is null -> {0} | _playReviewInfo is null -> {1}".ToRed(), _reviewManager == null, _playReviewInfo == null);
            yield break;
        }
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        // Set before the wait, so ReviewAsked is already true while the launch is running,
        // whatever its outcome.
        _reviewAsked = true;
        Log.Message("Review asked = true");
        yield return launch;
        // The permit is used up; another launch has to wait for the next game over's request.
        _playReviewInfo = null;
    }
}
