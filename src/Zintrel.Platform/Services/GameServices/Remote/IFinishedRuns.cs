namespace ZT.Platform.Services.GameServices.Remote;

/// <summary>Where the replay code hands each finished run's replay file; registered only when the game has a leaderboard server.</summary>
public interface IFinishedRuns
{
    /// <summary>Frame thread; returns at once. The file is copied into the send queue off the frame, so the caller may prune it later.</summary>
    void RunEnded(string replayPath);
}
