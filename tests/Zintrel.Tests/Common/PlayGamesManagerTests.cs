/*
 * Runs a PlayGamesManager against a scripted SDK and reads back one journal that both the SDK and
 * a hub listener write to. Sharing the list lets a test assert the order between SDK calls and hub
 * events, not just that they happened. Adding the component already starts a sign-in, so tests
 * about later steps clear the journal first, and _sdk.Answer gives the result.
 */
using ZT.Common;
using ZT.Platform.Services;
using ZT.Platform.Services.GameServices;
using ZT.Tests.Fakes;
using ZT.UI.Common;

namespace ZT.Tests.Common;

public class PlayGamesManagerTests
{
    private static readonly DeploymentConfig Ids = DeploymentConfig.Placeholder;
    private const string SignInFailed = "Something went wrong when signing in to Google Play Games. Try again after sometime.";
    private const string NetworkError = "Network error. Couldn't sign in to Google Play Games.";

    private readonly List<string> _journal = new();
    private readonly ScriptedGameServices _sdk;
    private readonly ToastQueue _toasts = new();
    private readonly TestWorld _world;
    private readonly PlayGamesManager _manager;

    public PlayGamesManagerTests()
    {
        EventManager.ResetForNewGame();
        Settings.ResetForNewGame();
        PanelStacker.ResetForNewGame();
        UIFactory.Clear();
        ManagerFactory.Clear();
        AndroidToast.ResetForNewGame();
        _sdk = new ScriptedGameServices(_journal);
        _world = new TestWorld();
        // Has to be registered before the component is added below, because the component calls
        // the SDK as it is created.
        _world.Runtime.Services.Set<IGameServices>(_sdk);
        _world.Runtime.Services.Set(new OsBridge(_toasts, new VibrationLog()));
        _manager = new ZT.Platform.Objects.SceneObject("PlayGames", _world.Runtime).AddComponent<PlayGamesManager>();
        // Subscribed after creation, so the journal holds hub events only from here on.
        EventManager.GetInstance().onGooglePlayGamesStateChanged += s => _journal.Add("hub " + s);
    }

    [Fact]
    public void Creation_starts_a_sign_in_that_may_prompt_once()
    {
        // No frame has run yet, so these four calls come from adding the component itself.
        Assert.Equal(new[] { "initialize", "debug log on", "activate", "authenticate CanPromptOnce" }, _journal);
    }

    /// <summary>
    /// A null toast marks the results that take the success path, which here includes
    /// UiSignInRequired, DeveloperError and AlreadyInProgress. NetworkError has its own text and
    /// the other failures share one.
    /// </summary>
    [Theory]
    [InlineData(SignInStatus.InternalError, SignInFailed)]
    [InlineData(SignInStatus.Canceled, SignInFailed)]
    [InlineData(SignInStatus.Failed, SignInFailed)]
    [InlineData(SignInStatus.NotAuthenticated, SignInFailed)]
    [InlineData(SignInStatus.NetworkError, NetworkError)]
    [InlineData(SignInStatus.Success, null)]
    [InlineData(SignInStatus.UiSignInRequired, null)]
    [InlineData(SignInStatus.DeveloperError, null)]
    [InlineData(SignInStatus.AlreadyInProgress, null)]
    public void A_sign_in_result_shows_its_toast_or_reveals_the_hidden_tiers_and_tells_the_hub(SignInStatus status, string toast)
    {
        _journal.Clear();
        _sdk.Answer(status);

        if (toast != null)
        {
            Assert.Equal(new[] { toast }, _toasts.History);
            // A failure reveals nothing and raises no hub event.
            Assert.Empty(_journal);
            return;
        }
        Assert.Empty(_toasts.History);
        Assert.Equal(new[]
        {
            "reveal " + Ids.FoodSecondAchievementId, "reveal " + Ids.FoodThirdAchievementId,
            "reveal " + Ids.SurvivorIntermediateAchievementId, "reveal " + Ids.SurvivorNinjaAchievementId,
            "hub True",
        }, _journal);
    }

    [Fact]
    public void Sign_out_tells_the_hub_before_the_sdk_and_a_settings_sign_in_may_always_prompt()
    {
        _journal.Clear();
        _manager.SignOut();
        _manager.SignIn(SignInPrompt.CanPromptAlways);
        // A later sign-in repeats the whole start-up sequence and differs only in the prompt. No
        // answer is given, so no "hub True" follows.
        Assert.Equal(new[] { "hub False", "sign out", "initialize", "debug log on", "activate", "authenticate CanPromptAlways" }, _journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Score_and_screens_go_to_the_sdk_only_while_signed_in(bool signedIn)
    {
        _sdk.SignedIn = signedIn;
        _journal.Clear();
        // Six billion is above int.MaxValue, so a score cut to 32 bits would reach the journal as
        // 1705032704.
        _manager.PostScoreToLeaderboard(6_000_000_000L);
        _manager.ShowLeaderboardUI();
        _manager.ShowAchievementsUI();
        var expected = signedIn
            ? new[] { $"score 6000000000 to {GlobalConstants.LeaderboardId}", "leaderboard screen", "achievements screen" }
            : Array.Empty<string>();
        Assert.Equal(expected, _journal);
    }
}
