namespace ZT.Platform.Services.GameServices;

/// <summary>One posted score as the leaderboard screen lists it.</summary>
internal readonly record struct LeaderboardEntry(string PlayerName, long Score, DateTime PostedUtc);
