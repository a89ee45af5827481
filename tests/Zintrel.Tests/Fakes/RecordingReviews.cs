/*
 * Plays both the service and its client, so Launches totals the dialogs of everyone who called
 * CreateClient on this instance. Both operations are completed before they are returned, so a
 * caller never sees one pending.
 */
using ZT.Platform.Services.Review;

namespace ZT.Tests.Fakes;

/// <summary>A review service that grants every request at once and counts the dialogs launched.</summary>
public sealed class RecordingReviews : IReviewService, IReviewClient
{
    public int Launches;

    public IReviewClient CreateClient() => this;

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        op.Complete(ReviewErrorCode.NoError, new ReviewInfo { Token = "granted" });
        return op;
    }

    public ReviewOperation<ReviewLaunchResult> LaunchReviewFlow(ReviewInfo info)
    {
        Launches++;
        var op = new ReviewOperation<ReviewLaunchResult>();
        op.Complete(ReviewErrorCode.NoError, ReviewLaunchResult.Handled);
        return op;
    }
}
