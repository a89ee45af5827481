namespace ZT.Platform.Services.GameServices;

/// <summary>The stored profile of one local player.</summary>
internal readonly record struct PlayerRow(long Id, string Name, bool SignedIn, bool DeclinedPrompt);
