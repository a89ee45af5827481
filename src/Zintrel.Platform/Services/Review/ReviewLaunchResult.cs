namespace ZT.Platform.Services.Review;

/// <summary>The end of a review dialog; the game never looks inside.</summary>
public sealed class ReviewLaunchResult
{
    public static ReviewLaunchResult Handled { get; } = new();
}
