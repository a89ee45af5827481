namespace ZT.Platform.Services.GameServices;

/// <summary>The client configuration a game-services SDK is initialised with.</summary>
public sealed class GameServicesClientConfig
{
    /// <summary>Whether the SDK may ask for the player's e-mail and the like; the game never needs it.</summary>
    public bool RequestEmail { get; init; }
}
