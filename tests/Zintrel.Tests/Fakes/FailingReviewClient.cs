/*
 * Completes the review request with an error before handing the operation back, and throws if a
 * launch is tried, so a caller that ignores the refusal breaks its test.
 */
using ZT.Platform.Services.Review;

namespace ZT.Tests.Fakes;

/// <summary>A store that refuses every review request.</summary>
internal sealed class FailingReviewClient : IReviewClient
{
    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        op.Complete(ReviewErrorCode.ErrorUnknown, new ReviewInfo { Token = "never used" });
        return op;
    }

    public ReviewOperation<ReviewLaunchResult> LaunchReviewFlow(ReviewInfo info) => throw new InvalidOperationException("a refused request launches nothing");
}
