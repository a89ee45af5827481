/*
 * Turns each SDK call that asks for something into a line of text in Journal, so a test can
 * compare the whole conversation in order. Sign-in is the one answer held back: Authenticate
 * stores the callback and Answer invokes it, so Authenticate must come first. Other callbacks run
 * inside the call, after the line is written.
 */
using ZT.Platform.Services.GameServices;

namespace ZT.Tests.Fakes;

/// <summary>A game-services SDK whose answers the test gives: it writes every call into a journal and holds the sign-in callback until told.</summary>
internal sealed class ScriptedGameServices : IGameServices
{
    public readonly List<string> Journal;
    public AchievementRecord[] Records = Array.Empty<AchievementRecord>();
    private Action<SignInStatus> _signIn;

    /// <summary>
    /// Passing a list lets several recorders share one journal, which then shows the order of calls
    /// between them.
    /// </summary>
    public ScriptedGameServices(List<string> journal = null) { Journal = journal ?? new List<string>(); }

    public bool IsAvailable => true;
    /// <summary>
    /// Only the test changes this: neither Answer nor SignOut touches it, so set it before giving
    /// an answer that the game will check against IsSignedIn.
    /// </summary>
    public bool SignedIn;
    public bool IsSignedIn => SignedIn;
    public LocalPlayer LocalPlayer => new() { UserName = "scripted", IsAuthenticated = SignedIn };
    public bool DebugLogEnabled { get => false; set => Journal.Add("debug log " + (value ? "on" : "off")); }

    public void Initialize(GameServicesClientConfig config) => Journal.Add("initialize");
    public void Activate() => Journal.Add("activate");

    public void Authenticate(SignInPrompt prompt, Action<SignInStatus> onResult)
    {
        Journal.Add("authenticate " + prompt);
        // Only the latest callback is kept; a second Authenticate replaces the first.
        _signIn = onResult;
    }

    /// <summary>Delivers the result of the pending sign-in.</summary>
    public void Answer(SignInStatus status) => _signIn(status);

    public void SignOut() => Journal.Add("sign out");
    public void ReportScore(long score, string leaderboardId, Action<bool> onDone) { Journal.Add($"score {score} to {leaderboardId}"); onDone?.Invoke(true); }
    public void ShowLeaderboardUI() => Journal.Add("leaderboard screen");
    /// <summary>
    /// Passes the Records array as it stands now, so tests fill it before the game loads.
    /// </summary>
    public void LoadAchievements(Action<AchievementRecord[]> onLoaded) { Journal.Add("load"); onLoaded(Records); }
    public void IncrementAchievement(string achievementId, int steps, Action<bool> onDone) { Journal.Add($"increment {achievementId} by {steps}"); onDone?.Invoke(true); }
    public void UnlockAchievement(string achievementId, Action<bool> onDone) { Journal.Add("unlock " + achievementId); onDone?.Invoke(true); }
    public void RevealAchievement(string achievementId, Action<bool> onDone) { Journal.Add("reveal " + achievementId); onDone?.Invoke(true); }
    public void ShowAchievementsUI() => Journal.Add("achievements screen");
}
