/*
 * Drives the pause panel over the in-game display and checks how the pause and resume events are
 * ordered against panel changes, sounds, running tweens and scene loads. Each test builds a
 * PauseWorld, which assembles the scene, records the events and puts the display on the panel
 * stack, then presses buttons and advances time by running frames. The event hub and the panel
 * stack are reached through static members, so the reset in the constructor has to come before a
 * PauseWorld is built. Sounds are read back by clip name from the recording device.
 */
using ZT.Audio;
using ZT.Common;
using ZT.Platform.Audio;
using ZT.Platform.Objects;
using ZT.Platform.UI;
using ZT.Tests.Gameplay.Spawner;
using ZT.UI;
using ZT.UI.Common;

namespace ZT.Tests.UI;

public class GameplayPauseUIPanelTests
{
    private readonly RecordingAudioDevice _device = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so this reset and a
    /// new device precede every case.
    /// </summary>
    public GameplayPauseUIPanelTests() => SpawnWorld.ResetSingletons();

    /// <summary>The in-game display with the pause panel over it, the panel sounds, and optionally the scene loader.</summary>
    private sealed class PauseWorld
    {
        public readonly TestWorld World;
        public GameplayUIPanel Display;
        public GameplayPauseUIPanel Pause;
        public Button Resume, Restart, MainMenu;
        public readonly List<string> Events = new();

        /// <summary>
        /// The builder callback assigns the panels and buttons, so it must have finished when the
        /// TestWorld constructor returns: Display is used right after. The display is pushed last,
        /// once the audio device and both event handlers are in place.
        /// </summary>
        public PauseWorld(RecordingAudioDevice device, bool sceneLoader = false)
        {
            World = new TestWorld(_ =>
            {
                var audio = new SceneObject("Audio");
                var manager = audio.AddComponent<AudioManager>();
                manager._soundSource = audio.AddComponent<AudioSource>();
                // The samples are silent; the tests only compare the clip names.
                manager._touchSound = new AudioClip("touch", new float[441]);
                manager._backSound = new AudioClip("back", new float[441]);

                var display = new SceneObject("GameplayUI");
                Display = display.AddComponent<GameplayUIPanel>();
                Display._panelRoot = new SceneObject("GameplayUIRoot").SetParent(display);
                Display._panelRoot.SetActive(false);
                Display._isStackable = true;

                Pause = PanelWorld.Build<GameplayPauseUIPanel>("PauseUI");
                // BodyButton hangs the button under the panel's body, so the panel must be built
                // first.
                Resume = PanelWorld.BodyButton(Pause, "ResumeButton", Pause.OnClickResume);
                Restart = PanelWorld.BodyButton(Pause, "RestartButton", Pause.OnClickRestart);
                MainMenu = PanelWorld.BodyButton(Pause, "MenuButton", Pause.OnClickMainMenu);
                if (sceneLoader) SceneLoader();
            });
            World.Runtime.Services.Set<IAudioDevice>(device);
            // The two target scenes hold just a marker object, because the tests look only at the
            // name of the active scene.
            World.Runtime.Scenes.Register(GlobalConstants.MenuScene, _ => new SceneObject("Menu marker"));
            World.Runtime.Scenes.Register(GlobalConstants.GameplayScene, _ => new SceneObject("Gameplay marker"));
            var hub = EventManager.GetInstance();
            hub.onPause += () => Events.Add("pause");
            hub.onResume += () => Events.Add("resume");
            PanelStacker.AddPanel(Display);
        }

        /// <summary>
        /// The loading panel is a child of the loader's object, and KeepAlive on that parent lets
        /// both outlast the scene change they carry out.
        /// </summary>
        private static void SceneLoader()
        {
            var init = new SceneObject("Init");
            init.AddComponent<SceneLoadManager>();
            var loading = new SceneObject("LoadingUI").SetParent(init);
            var panel = loading.AddComponent<LoadingUIPanel>();
            panel._panelRoot = new SceneObject("LoadingRoot").SetParent(loading);
            panel._panelRoot.SetActive(false);
            panel._canvasGroup = panel._panelRoot.AddComponent<PanelGroup>();
            init.Runtime.Scenes.KeepAlive(init);
        }

        /// <summary>
        /// Converts seconds to frames at 60 per second, so 1.2 s is 72 frames. Rounding before the
        /// cast keeps a product just under a whole number from losing a frame.
        /// </summary>
        public void Run(float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) World.Frame();
        }

        /// <summary>Pauses through the display's button and waits until the panel takes input.</summary>
        public void PauseAndSettle()
        {
            // This click already leaves one "touch" and one "pause" in the records, which the
            // later assertions count. The 1.2 s outlasts the default slide-in, whose body ends at
            // 0.8 s.
            Display.OnClickPause();
            Run(1.2f);
            Assert.True(Pause._panelCanvasGroup.Interactable);
        }
    }

    [Fact]
    public void The_pause_is_raised_before_the_panel_slides_in_so_pausing_the_world_leaves_its_slides_running()
    {
        var f = new PauseWorld(_device);
        var tweens = f.World.Runtime.Tweens;
        // Ten seconds is far longer than the test runs, so this tween cannot leave the paused
        // state by finishing.
        int worldTween = tweens.Value(0f, 1f, 10f).Id;
        // Starts as true so that the assertion below also fails if the handler is never called.
        bool openWhenPaused = true;
        // what the head does on pause: every tween that exists at that moment stops
        EventManager.GetInstance().onPause += () =>
        {
            openWhenPaused = f.Pause.IsOpen();
            // Tweens created after this call are not stopped by it. If the panel opened first, its
            // slides would freeze here and it would never take input.
            tweens.PauseAll();
        };

        f.Display.OnClickPause();

        Assert.False(openWhenPaused);
        Assert.Equal(new[] { "pause" }, f.Events);
        Assert.True(tweens.IsPaused(worldTween));
        f.Run(1.2f);
        Assert.True(f.Pause._panelCanvasGroup.Interactable);
        Assert.Equal(PanelWorld.BodyRest, f.Pause._panelBody.target.AnchoredPosition);
        // Checked again after the slides, to show that finishing them did not wake the world's
        // tween.
        Assert.True(tweens.IsPaused(worldTween));
    }

    [Fact]
    public void Resume_plays_the_back_sound_resumes_before_sliding_out_and_reopens_the_display()
    {
        var f = new PauseWorld(_device);
        var tweens = f.World.Runtime.Tweens;
        EventManager.GetInstance().onPause += tweens.PauseAll;
        // Both start at the opposite of the expected value, so a resume event that never comes
        // fails the test.
        bool interactableAtResume = false, displayOpenAtResume = true;
        EventManager.GetInstance().onResume += () =>
        {
            interactableAtResume = f.Pause._panelCanvasGroup.Interactable;
            displayOpenAtResume = f.Display.IsOpen();
            tweens.ResumeAll();
        };
        f.PauseAndSettle();

        Assert.True(f.Resume.Press());

        // The touch comes from pausing and the back sound from resuming.
        Assert.Equal(new[] { "touch", "back" }, _device.OneShots);
        Assert.Equal(new[] { "pause", "resume" }, f.Events);
        // the resume comes before the stack reopens the display and the slide-out starts
        Assert.True(interactableAtResume);
        Assert.False(displayOpenAtResume);
        Assert.True(f.Display.IsOpen());
        // The pause panel has left the stack at once, though its closing is checked only after
        // another 0.6 s, when the slide-out is over.
        Assert.Equal(new PanelBase[] { f.Display }, PanelStacker.Panels);
        f.Run(0.6f);
        Assert.False(f.Pause.IsOpen());
    }

    /// <summary>
    /// The rows without a loader expect the active scene to stay "Test": the buttons then still
    /// sound but change nothing.
    /// </summary>
    [Theory]
    [InlineData("RestartButton", true, GlobalConstants.GameplayScene)]
    [InlineData("MenuButton", true, GlobalConstants.MenuScene)]
    [InlineData("RestartButton", false, "Test")]
    [InlineData("MenuButton", false, "Test")]
    public void Restart_and_main_menu_change_scene_through_the_loader_without_resuming(string button, bool sceneLoader, string endsIn)
    {
        var f = new PauseWorld(_device, sceneLoader);
        f.PauseAndSettle();

        Assert.True((button == "RestartButton" ? f.Restart : f.MainMenu).Press());
        f.Run(3f);

        Assert.Equal(endsIn, f.World.Runtime.Scenes.ActiveScene.Name);
        // One touch is from pausing and one from the pressed button.
        Assert.Equal(new[] { "touch", "touch" }, _device.OneShots);
        // No resume is raised on the way out, so listeners see only the pause.
        Assert.Equal(new[] { "pause" }, f.Events);
    }
}
