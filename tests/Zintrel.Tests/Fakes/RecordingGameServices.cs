/*
 * Answers the game from one flag, SignedIn, which tests set directly and SignOut clears. Score and
 * achievement calls report success inside the call and keep nothing, while screens, sign-outs and
 * sign-in prompts are counted or listed for assertions. Authenticate only lists its prompt and
 * drops the callback, so asking to sign in leaves SignedIn as it was.
 */
using ZT.Platform.Services.GameServices;

namespace ZT.Tests.Fakes;

/// <summary>Game services whose sign-in state the test sets; they count the screens asked for and the sign-ins.</summary>
public sealed class RecordingGameServices : IGameServices
{
    public bool SignedIn;
    public int LeaderboardScreens, AchievementScreens, SignOuts;
    public readonly List<SignInPrompt> SignIns = new();

    public bool IsAvailable => true;
    public void Initialize(GameServicesClientConfig config) { }
    public bool DebugLogEnabled { get; set; }
    public void Activate() { }

    // the answer never comes: the test decides who is signed in
    public void Authenticate(SignInPrompt prompt, Action<SignInStatus> onResult) => SignIns.Add(prompt);

    public void SignOut() { SignOuts++; SignedIn = false; }
    public bool IsSignedIn => SignedIn;
    /// <summary>
    /// A new object for each read: one kept by a caller does not follow later changes of SignedIn.
    /// </summary>
    public LocalPlayer LocalPlayer => new() { IsAuthenticated = SignedIn };

    public void ReportScore(long score, string leaderboardId, Action<bool> onDone) => onDone?.Invoke(true);
    public void ShowLeaderboardUI() => LeaderboardScreens++;
    /// <summary>
    /// Hands over an empty array, not null, so a caller finds no achievement to advance.
    /// </summary>
    public void LoadAchievements(Action<AchievementRecord[]> onLoaded) => onLoaded?.Invoke(Array.Empty<AchievementRecord>());
    public void IncrementAchievement(string achievementId, int steps, Action<bool> onDone) => onDone?.Invoke(true);
    public void UnlockAchievement(string achievementId, Action<bool> onDone) => onDone?.Invoke(true);
    public void RevealAchievement(string achievementId, Action<bool> onDone) => onDone?.Invoke(true);
    public void ShowAchievementsUI() => AchievementScreens++;
}
