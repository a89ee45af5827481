namespace ZT.Platform.Services.GameServices;

/// <summary>What the leaderboard screen shows: the top ten, the player's best and their recent runs (oldest first).</summary>
/// <remarks>The shared board (<paramref name="Shared"/>) has the player's rank and their runs still being verified instead of the recent runs.</remarks>
internal sealed record LeaderboardView(string PlayerName, IReadOnlyList<LeaderboardEntry> Top, long? Best, IReadOnlyList<long> Recent,
    bool Shared = false, long? Rank = null, IReadOnlyList<long> Verifying = null);
