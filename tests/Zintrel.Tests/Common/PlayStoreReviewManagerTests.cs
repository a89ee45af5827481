/*
 * Drives a PlayStoreReviewManager over the local review service and checks when it holds a permit
 * in _playReviewInfo, when the dialog opens and when ReviewAsked turns true. A game over raised on
 * the hub makes it request a permit, ShowReviewScreen launches the dialog with it, and the permit
 * is dropped once the launch ends.
 */
using ZT.Common;
using ZT.Platform.Objects;
using ZT.Platform.Services.Review;
using ZT.Tests.Fakes;

namespace ZT.Tests.Common;

public class PlayStoreReviewManagerTests : IDisposable
{
    private readonly LocalServicesWorld _w = new();
    private readonly PlayStoreReviewManager _review;

    public PlayStoreReviewManagerTests() =>
        _review = new SceneObject("Review", _w.World.Runtime).AddComponent<PlayStoreReviewManager>();

    public void Dispose() => _w.Dispose();

    private void GameOver()
    {
        EventManager.GetInstance().OnGameOver();
        // Two frames give the request started by the event time to finish before a test looks at
        // the permit.
        _w.Frame();
        _w.Frame();
    }

    [Fact]
    public void Without_a_game_over_the_review_screen_only_logs_what_is_missing()
    {
        _review.ShowReviewScreen();
        _w.Frame();
        // The two flags are separate: the manager is there, and only the permit is missing.
        Assert.Contains(_w.LogLines, l => l.Contains("_reviewManager is null -> False | _playReviewInfo is null -> True".ToRed()));
        Assert.False(_review.ReviewAsked());
        Assert.False(_w.Review.IsShowing);
    }

    [Fact]
    public void After_a_game_over_the_dialog_opens_once_and_asked_turns_true_before_the_launch_ends()
    {
        GameOver();
        Assert.NotNull(_review._playReviewInfo);
        Assert.Contains(_w.LogLines, l => l.Contains("_playReviewInfo: {\"Token\":\"" + _review._playReviewInfo.Token));

        _review.ShowReviewScreen();
        Assert.True(_review.ReviewAsked());
        Assert.True(_w.Review.IsShowing);
        Assert.NotNull(_review._playReviewInfo); // still held: the launch has not ended

        Assert.True(_w.FindButton("Star5").Press());
        _w.Frame();
        _w.Frame();
        Assert.Null(_review._playReviewInfo);
        Assert.Equal(5, _w.Review.LastRating);

        // The permit is spent and no game over has brought another, so nothing opens, while
        // ReviewAsked stays true.
        _review.ShowReviewScreen();
        _w.Frame();
        Assert.False(_w.Review.IsShowing);
        Assert.True(_review.ReviewAsked());
    }

    [Fact]
    public void Two_game_overs_hold_only_the_later_permit()
    {
        GameOver();
        var first = _review._playReviewInfo;
        GameOver();
        Assert.NotNull(_review._playReviewInfo);
        Assert.NotEqual(first.Token, _review._playReviewInfo.Token);
    }

    [Fact]
    public void A_failed_request_keeps_the_permit_held_before()
    {
        GameOver();
        var held = _review._playReviewInfo;
        // Swapped in after the first permit arrived, so only the second request fails.
        _review._reviewManager = new FailingReviewClient();
        GameOver();
        Assert.Same(held, _review._playReviewInfo);
    }
}
