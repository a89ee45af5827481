namespace ZT.Platform.Services.GameServices;

/// <summary>What a sign-in attempt ended with, as the game-services SDK reports it.</summary>
public enum SignInStatus
{
    Success,
    UiSignInRequired,
    DeveloperError,
    NetworkError,
    InternalError,
    Canceled,
    AlreadyInProgress,
    Failed,
    NotAuthenticated,
}
