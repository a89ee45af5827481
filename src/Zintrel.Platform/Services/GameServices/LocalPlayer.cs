namespace ZT.Platform.Services.GameServices;

/// <summary>The player the game services know on this device.</summary>
public sealed class LocalPlayer
{
    public string Id { get; init; } = "";
    public string UserName { get; init; } = "";
    public bool IsAuthenticated { get; init; }
}
