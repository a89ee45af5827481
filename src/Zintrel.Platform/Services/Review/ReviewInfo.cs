namespace ZT.Platform.Services.Review;

/// <summary>The store's permission to show one review dialog.</summary>
public sealed class ReviewInfo
{
    public string Token { get; init; } = "";
    public DateTime IssuedUtc { get; init; }
}
