namespace ZT.Platform.Services.Review;

/// <summary>The in-app review SDK: makes review clients.</summary>
public interface IReviewService
{
    IReviewClient CreateClient();
}
