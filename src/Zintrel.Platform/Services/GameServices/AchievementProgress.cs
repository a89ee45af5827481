namespace ZT.Platform.Services.GameServices;

/// <summary>Where the local player stands with one achievement.</summary>
internal readonly record struct AchievementProgress(int Steps, bool Unlocked, bool Revealed);
