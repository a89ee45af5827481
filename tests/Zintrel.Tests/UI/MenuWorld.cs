/*
 * Sets up the main-menu scene for the panel tests and offers shortcuts to open panels, pass time
 * and read stored settings, sounds and service calls. The constructor clears static state, then
 * builds the world with recording services, preferences and audio in place before the scene
 * itself. Tests usually call Open, which runs one frame, and then Settle when they need the panel
 * to take touches.
 */
using ZT.Analytics;
using ZT.Audio;
using ZT.Common;
using ZT.Platform.Audio;
using ZT.Platform.Loop;
using ZT.Platform.Objects;
using ZT.Platform.Services.Analytics;
using ZT.Platform.Services.GameServices;
using ZT.Platform.UI;
using ZT.Scenes;
using ZT.Tests.Fakes;
using ZT.UI;
using ZT.UI.Common;

namespace ZT.Tests.UI;

/// <summary>The real main-menu scene in a bare runtime, with an audio manager on a recording device; nothing opens until a test asks.</summary>
public sealed class MenuWorld
{
    public readonly TestWorld World;
    public readonly RecordingAudioDevice Audio = new();
    public readonly RecordingGameServices Services = new();
    public readonly ScriptedAnalytics Analytics = new();
    public AudioSource Music;

    /// <param name="storedSettings">The settings text in the preferences before anything reads it; null for a first start.</param>
    public MenuWorld(string storedSettings = null, bool playGames = false, bool analytics = false)
    {
        // These are static, so they are cleared before the world is built; otherwise the new scene
        // would meet the panels, managers and settings of an earlier test.
        EventManager.ResetForNewGame();
        Settings.ResetForNewGame();
        PanelStacker.ResetForNewGame();
        UIFactory.Clear();
        ManagerFactory.Clear();
        World = new TestWorld(scene =>
        {
            // World is not assigned yet while this callback runs, so the Runtime property cannot
            // be used here.
            var runtime = GameRuntime.Current;
            runtime.Services.Set<IAudioDevice>(Audio);
            runtime.Services.Set<IGameServices>(Services);
            runtime.Services.Set<IAnalyticsSdk>(Analytics);
            runtime.Input.ScreenSize = new System.Numerics.Vector2(1920, 1080);
            if (storedSettings != null) runtime.Preferences.SetString("Settings", storedSettings);
            BuildAudio();
            // Without the flag the manager does not exist, although the recording service is still
            // registered. Tests can thus show that nothing reaches the service.
            if (playGames) new SceneObject("PlayGames").AddComponent<PlayGamesManager>();
            if (analytics) new SceneObject("Analytics").AddComponent<FirebaseManager>();
            MainMenuScene.Build(scene);
        });
        World.Frame();
    }

    public GameRuntime Runtime => World.Runtime;
    public SettingsUIPanel SettingsPanel => Runtime.FindFirst<SettingsUIPanel>();
    public TutorialsUIPanel TutorialsPanel => Runtime.FindFirst<TutorialsUIPanel>();
    public MainMenuUIPanel MenuPanel => Runtime.FindFirst<MainMenuUIPanel>();

    /// <summary>
    /// Null means that nothing was ever saved, which tests use to prove that an action stored
    /// nothing.
    /// </summary>
    public string Stored => Runtime.Preferences.GetString("Settings", null);

    public IReadOnlyList<string> Played => Audio.OneShots;

    public void Open(PanelBase panel)
    {
        PanelStacker.AddPanel(panel);
        World.Frame();
    }

    /// <summary>Runs until the panel takes touches again (its body has slid in).</summary>
    public void Settle(AnimatedPanelBase panel, float maxSeconds = 2f)
    {
        // Gives up after maxSeconds at 60 frames per second, 120 frames by default, so a panel
        // that never opens fails the assertion instead of hanging the run.
        for (int i = 0; i < maxSeconds * 60 && !panel._panelCanvasGroup.Interactable; i++) World.Frame();
        Assert.True(panel._panelCanvasGroup.Interactable, $"{panel.GetType().Name} never took touches");
    }

    /// <summary>
    /// Rounds a part frame up, so 0.51 s (30.6 frames) runs 31. The small subtraction stops float
    /// error from adding a frame: 0.6 s gives 35.999 and so 36, not 37.
    /// </summary>
    public void Seconds(float s) => World.Frames((int)MathF.Ceiling(s * 60f - 1e-3f));

    /// <summary>
    /// Music and sounds get separate sources, so a test can read the music's volume and playing
    /// state on its own.
    /// </summary>
    private void BuildAudio()
    {
        var root = new SceneObject("Audio");
        var manager = root.AddComponent<AudioManager>();
        Music = new SceneObject("Music").SetParent(root).AddComponent<AudioSource>();
        Music.Loop = true;
        var sound = new SceneObject("Sound").SetParent(root).AddComponent<AudioSource>();
        manager._backgroundMusic = new AudioClip("music", new float[AudioClip.SampleRate]);
        // The game's own clips are used here, so tests compare against the names in Sounds.
        manager._touchSound = ZT.Content.Sounds.Touch;
        manager._backSound = ZT.Content.Sounds.Back;
        manager._musicSource = Music;
        manager._soundSource = sound;
    }
}
