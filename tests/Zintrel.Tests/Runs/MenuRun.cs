using System.Numerics;
using System.Text.Json;
using ZT.Platform.Hosting;
using ZT.Platform.Services.Ads;
using ZT.Platform.Services.GameServices;
using ZT.Platform.Services.Review;
using ZT.Platform.UI;
using ZT.Tests.Fakes;

namespace ZT.Tests.Runs;

/// <summary>The real game on the headless host with recording ads, reviews and game services, run up to the main menu.</summary>
public sealed class MenuRun : IDisposable
{
    public readonly HeadlessHost Game;
    public readonly RecordingAds Ads;
    public readonly RecordingReviews Reviews = new();
    public readonly RecordingGameServices Services = new();
    public readonly string DataDir;
    private readonly OwnedDataDir _ownDir;

    /// <param name="prefs">The preferences file to start from; by default a returning player's, who has seen the tutorials.</param>
    /// <param name="beforeMenu">Runs once the start-up scene exists, before the main menu loads.</param>
    public MenuRun(string dataDir = null, string prefs = "{\"TutorialFinished\":1}", Action<HeadlessHost> beforeMenu = null, params string[] args)
    {
        if (dataDir == null) _ownDir = new OwnedDataDir();
        DataDir = dataDir ?? _ownDir.Path;
        if (prefs != null) File.WriteAllText(PrefsFile, prefs);
        Game = GameRun.Start(DataDir, 1f / 60f, args);
        Ads = new RecordingAds(() => Game.Time);
        // before the first frame, which builds the start-up scene and its services' fronts
        Game.Runtime.Services.Set<IAdsSdk>(Ads);
        Game.Runtime.Services.Set<IReviewService>(Reviews);
        Game.Runtime.Services.Set<IGameServices>(Services);
        Game.Step(1);
        beforeMenu?.Invoke(Game);
        Assert.True(Game.RunUntil(() => Game.ActiveScene == "MainMenu", 3f), "the main menu never loaded");
    }

    public string PrefsFile => Path.Combine(DataDir, "prefs.json");

    /// <summary>The settings record as the preferences file holds it, or null without one.</summary>
    public string StoredSettings
    {
        get
        {
            if (!File.Exists(PrefsFile)) return null;
            var root = JsonDocument.Parse(File.ReadAllText(PrefsFile)).RootElement;
            return root.TryGetProperty("Settings", out var s) ? s.GetString() : null;
        }
    }

    /// <summary>Waits until the button takes touches (its panel has slid in), then taps it and lets the tap land.</summary>
    public void Press(string button)
    {
        Assert.True(Game.RunUntil(() => Game.FindButton(button)?.IsInteractableInHierarchy == true, 2f), $"{button} never took touches");
        Assert.True(Game.Click(button));
        Game.Step(2);
    }

    /// <summary>Taps a live widget (a toggle, a slider) by its object's name, <paramref name="along"/> of the way across it.</summary>
    public void Tap(string name, float along = 0.5f)
    {
        Selectable widget = null;
        Assert.True(Game.RunUntil(() => (widget = Widget(name))?.IsInteractableInHierarchy == true, 2f), $"{name} never took touches");
        var r = widget.GetComponent<UIRect>().GetScreenRect(Game.ScreenSize);
        Game.Tap(new Vector2(r.X + r.Width * along, r.Y + r.Height * 0.5f));
        Game.Step(2);
    }

    public Selectable Widget(string name)
    {
        var widgets = new List<Selectable>();
        Game.Runtime.UI.GetWidgets(widgets);
        return widgets.LastOrDefault(w => w.Object.Name == name);
    }

    /// <summary>Closes the game; a folder the run made itself goes with it.</summary>
    public void Dispose()
    {
        Game.Dispose();
        _ownDir?.Dispose();
    }
}
