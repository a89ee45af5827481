namespace ZT.Platform.Services.Review;

/// <summary>How a review request ended.</summary>
public enum ReviewErrorCode
{
    NoError,
    ErrorUnknown,
    PlayStoreNotFound,
}
