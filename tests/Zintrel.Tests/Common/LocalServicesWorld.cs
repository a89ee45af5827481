/*
 * Sets up a TestWorld whose runtime carries the local game services and the local review service,
 * both opened over one data folder. The constructor clears the static managers and UI registries,
 * opens the services, registers them by interface and then sends the log into LogLines. Tests move
 * time with Frame or Play and look at results through widgets, records or log lines.
 */
using ZT.Common;
using ZT.Platform.Diagnostics;
using ZT.Platform.Services;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Services.Review;
using ZT.Platform.UI;
using ZT.UI.Common;

namespace ZT.Tests.Common;

/// <summary>A bare world with the real local game services and review over a data folder the test owns.</summary>
internal sealed class LocalServicesWorld : IDisposable
{
    public static readonly DeploymentConfig Ids = DeploymentConfig.Placeholder;

    public readonly TestWorld World = new();
    public readonly string Dir;
    public readonly LocalGameServices Services;
    public readonly LocalReviewService Review;
    public readonly ToastQueue Toasts = new();
    public readonly List<string> LogLines = new();
    /// <summary>
    /// Read by the field initialiser, before the constructor body switches the log on, so Dispose
    /// can put the earlier state back.
    /// </summary>
    private readonly bool _logWasOn = Log.Enabled;
    /// <summary>
    /// Null when the caller passed a folder: Dispose then leaves that folder to its owner.
    /// </summary>
    private readonly OwnedDataDir _ownDir;

    public LocalServicesWorld(string dir = null)
    {
        EventManager.ResetForNewGame();
        Settings.ResetForNewGame();
        PanelStacker.ResetForNewGame();
        UIFactory.Clear();
        ManagerFactory.Clear();
        AndroidToast.ResetForNewGame();
        if (dir == null) _ownDir = new OwnedDataDir();
        Dir = dir ?? _ownDir.Path;
        Services = LocalGameServices.Open(World.Runtime, Dir, "tester");
        Review = LocalReviewService.Open(World.Runtime, Dir, "tester");
        World.Runtime.Services.Set(Ids);
        World.Runtime.Services.Set<IGameServices>(Services);
        World.Runtime.Services.Set<IReviewService>(Review);
        World.Runtime.Services.Set(new OsBridge(Toasts, new VibrationLog()));
        // the start-up of an earlier whole-game test may have switched the log off
        Log.Enabled = true;
        Log.SetSink(line => { lock (LogLines) LogLines.Add(line); });
    }

    public void Frame(float dt = 1f / 60f) => World.Frame(dt);

    /// <summary>Plays <paramref name="seconds"/> of game time in frames of a tenth of a second.</summary>
    public void Play(float seconds)
    {
        // Rounds to whole frames: 2.5 seconds gives 25 frames, 0.04 gives none.
        int frames = (int)MathF.Round(seconds * 10f);
        for (int i = 0; i < frames; i++) World.Frame(0.1f);
    }

    public Button FindButton(string name)
    {
        var widgets = new List<Selectable>();
        World.Runtime.UI.GetWidgets(widgets);
        // The last match in widget order wins when several buttons share a name; null when none
        // has it.
        return widgets.OfType<Button>().LastOrDefault(b => b.Object.Name == name);
    }

    /// <summary>Signs in through the services' own card, as the player would.</summary>
    public void SignIn()
    {
        Services.Authenticate(SignInPrompt.CanPromptAlways, _ => { });
        Frame();
        Assert.True(FindButton("SignInButton").Press());
        Frame();
        Assert.True(Services.IsSignedIn);
    }

    public AchievementRecord[] Records()
    {
        // Stays null unless the callback has run by the end of the one frame below.
        AchievementRecord[] records = null;
        Services.LoadAchievements(r => records = r);
        Frame();
        return records;
    }

    public AchievementRecord Record(string id) => Records().Single(r => r.Id == id);

    public void Unlock(params string[] ids)
    {
        foreach (var id in ids) Services.UnlockAchievement(id, null);
        Frame();
    }

    public void Dispose()
    {
        // The sink is replaced first, so lines logged while closing no longer reach LogLines. The
        // folder goes last, after both services opened over it are closed.
        Log.SetSink(static line => Console.Error.WriteLine(line));
        Log.Enabled = _logWasOn;
        Services.Dispose();
        Review.Dispose();
        _ownDir?.Dispose();
    }
}
