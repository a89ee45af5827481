namespace ZT.Platform.Services.GameServices;

/// <summary>How far a sign-in may go to ask the player.</summary>
public enum SignInPrompt
{
    /// <summary>Signs in silently or not at all.</summary>
    NoPrompt,
    /// <summary>Shows the sign-in dialog whenever the player is not signed in.</summary>
    CanPromptAlways,
    /// <summary>Shows the sign-in dialog only if the player has never declined it.</summary>
    CanPromptOnce,
}
