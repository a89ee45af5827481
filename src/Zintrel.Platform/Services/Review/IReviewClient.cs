namespace ZT.Platform.Services.Review;

/// <summary>The store's in-app review client: ask for permission, then launch the dialog with it.</summary>
public interface IReviewClient
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();
    ReviewOperation<ReviewLaunchResult> LaunchReviewFlow(ReviewInfo info);
}
