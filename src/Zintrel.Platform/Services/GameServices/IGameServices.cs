namespace ZT.Platform.Services.GameServices;

/// <summary>The game-services SDK: sign-in, one player, leaderboards and achievements with their own screens.</summary>
/// <remarks>Callbacks arrive on the frame thread (the local services deliver them at the next frame).</remarks>
public interface IGameServices
{
    /// <summary>False when the services could not start (no usable storage); every call then fails quietly.</summary>
    bool IsAvailable { get; }

    void Initialize(GameServicesClientConfig config);
    bool DebugLogEnabled { get; set; }
    /// <summary>Makes this the implementation the game talks to.</summary>
    void Activate();

    void Authenticate(SignInPrompt prompt, Action<SignInStatus> onResult);
    void SignOut();
    /// <summary>The local player's signed-in flag, read at the moment of the call.</summary>
    bool IsSignedIn { get; }
    LocalPlayer LocalPlayer { get; }

    void ReportScore(long score, string leaderboardId, Action<bool> onDone);
    void ShowLeaderboardUI();

    void LoadAchievements(Action<AchievementRecord[]> onLoaded);
    void IncrementAchievement(string achievementId, int steps, Action<bool> onDone);
    void UnlockAchievement(string achievementId, Action<bool> onDone);
    void RevealAchievement(string achievementId, Action<bool> onDone);
    void ShowAchievementsUI();
}
