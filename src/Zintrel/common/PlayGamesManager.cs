using System.Globalization;
using ZT.Platform.Hosting;
using ZT.Platform.Objects;
using ZT.Platform.Services.GameServices;

namespace ZT.Common;

/// <summary>The game's front to the game services: sign-in, the leaderboard and the two service screens.</summary>
public sealed class PlayGamesManager : Component
{
    internal const string SignInFailedToast = "Something went wrong when signing in to Google Play Games. Try again after sometime.";
    internal const string NetworkErrorToast = "Network error. Couldn't sign in to Google Play Games.";

    private IGameServices Sdk => Runtime.Services.Get<IGameServices>();

    // a replay asks nobody to sign in: its run was played with the prompt answered
    protected override void OnCreated()
    {
        if (Runtime.Services.Get<Platform.Hosting.HostOptions>()?.ReplayPlayer == null) SignIn(SignInPrompt.CanPromptOnce);
    }

    /// <summary>Starts a sign-in and returns at once; the result arrives later.</summary>
    public void SignIn(SignInPrompt promptType)
    {
        var sdk = Sdk;
        if (sdk == null) return;
        sdk.Initialize(new GameServicesClientConfig());
        sdk.DebugLogEnabled = true;
        sdk.Activate();
        sdk.Authenticate(promptType, OnSignInResult);
    }

    public void SignOut()
    {
        // the settings caption follows the hub, so it changes before the services have finished
        EventManager.GetInstance().OnGooglePlayGamesStateChange(false);
        Sdk?.SignOut();
    }

    public void PostScoreToLeaderboard(long score)
    {
        var sdk = Sdk;
        if (sdk == null || !sdk.IsSignedIn) return;
        // in the trace, so a check from outside can count what was played against what the store kept
        EventTrace.Record("postScore", score.ToString(CultureInfo.InvariantCulture));
        sdk.ReportScore(score, GlobalConstants.LeaderboardId, static _ => { });
    }

    public void ShowLeaderboardUI()
    {
        var sdk = Sdk;
        if (sdk != null && sdk.IsSignedIn) sdk.ShowLeaderboardUI();
    }

    public void ShowAchievementsUI()
    {
        var sdk = Sdk;
        if (sdk != null && sdk.IsSignedIn) sdk.ShowAchievementsUI();
    }

    private void OnSignInResult(SignInStatus status)
    {
        switch (status)
        {
            case SignInStatus.InternalError:
            case SignInStatus.Canceled:
            case SignInStatus.Failed:
            case SignInStatus.NotAuthenticated:
                AndroidToast.GetInstance().ShowToast(SignInFailedToast);
                return;
            case SignInStatus.NetworkError:
                AndroidToast.GetInstance().ShowToast(NetworkErrorToast);
                return;
        }

        var sdk = Sdk;
        if (sdk != null)
        {
            // the hidden tiers of both chains become visible once the player is known
            sdk.RevealAchievement(GameServicesIds.FoodSecond, static _ => { });
            sdk.RevealAchievement(GameServicesIds.FoodThird, static _ => { });
            sdk.RevealAchievement(GameServicesIds.SurvivorIntermediate, static _ => { });
            sdk.RevealAchievement(GameServicesIds.SurvivorNinja, static _ => { });
        }
        EventManager.GetInstance().OnGooglePlayGamesStateChange(true);
    }
}
