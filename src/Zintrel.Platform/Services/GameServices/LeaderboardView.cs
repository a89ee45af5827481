namespace ZT.Platform.Services.GameServices;

/// <summary>What the leaderboard screen shows: the top ten, the player's best and their recent runs (oldest first).</summary>
internal sealed record LeaderboardView(string PlayerName, IReadOnlyList<LeaderboardEntry> Top, long? Best, IReadOnlyList<long> Recent);
