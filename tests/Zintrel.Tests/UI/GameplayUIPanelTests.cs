/*
 * Checks what the display's pause button does at once, with and without a pause panel in the
 * scene. DisplayWorld builds the audio manager and the panels, then pushes the display onto the
 * static panel stack, which the test class's constructor must have reset beforehand. No test runs
 * a frame after the click, so the stack change, the hiding and the sound must all happen within
 * the call.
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

public class GameplayUIPanelTests
{
    private readonly RecordingAudioDevice _device = new();

    public GameplayUIPanelTests() => SpawnWorld.ResetSingletons();

    private sealed class DisplayWorld
    {
        public readonly TestWorld World;
        public GameplayUIPanel Display;
        public GameplayPauseUIPanel Pause;

        /// <summary>
        /// When pausePanel is false, Pause stays null, so only a test that asked for the panel may
        /// use it.
        /// </summary>
        public DisplayWorld(RecordingAudioDevice device, bool pausePanel)
        {
            World = new TestWorld(_ =>
            {
                var audio = new SceneObject("Audio");
                var manager = audio.AddComponent<AudioManager>();
                manager._soundSource = audio.AddComponent<AudioSource>();
                manager._touchSound = new AudioClip("touch", new float[441]);

                // The display itself hides nothing below it. The pause panel takes PanelWorld's
                // default, which does hide the previous panel, and that is why the display closes
                // under it.
                Display = Panel<GameplayUIPanel>("GameplayUI", stackable: true, hidesPrevious: false);
                Display._scoreText = Display.Object.AddComponent<TextLabel>();
                if (pausePanel) Pause = PanelWorld.Build<GameplayPauseUIPanel>("PauseUI");
            });
            World.Runtime.Services.Set<IAudioDevice>(device);
            PanelStacker.AddPanel(Display);
        }

        /// <summary>
        /// Wires a panel without slides: the root is a child of the panel's object and starts
        /// inactive, so the panel shows only after it is pushed onto the stack.
        /// </summary>
        private static T Panel<T>(string name, bool stackable, bool hidesPrevious) where T : PanelBase, new()
        {
            var o = new SceneObject(name);
            var panel = o.AddComponent<T>();
            var root = new SceneObject(name + " root");
            root.SetParent(o);
            root.SetActive(false);
            panel._panelRoot = root;
            panel._isStackable = stackable;
            panel._shouldHidePreviousPanel = hidesPrevious;
            return panel;
        }
    }

    [Fact]
    public void Pause_opens_the_pause_panel_over_the_display_with_the_touch_sound()
    {
        var f = new DisplayWorld(_device, pausePanel: true);
        Assert.True(f.Display.IsOpen());

        f.Display.OnClickPause();

        Assert.True(f.Pause.IsOpen());
        // The order matters: the bottom of the stack comes first, and the hidden display stays in
        // it so that it can come back later.
        Assert.Equal(new PanelBase[] { f.Display, f.Pause }, PanelStacker.Panels);
        Assert.False(f.Display.IsOpen()); // the pause panel hides what is below it
        Assert.Equal(new[] { "touch" }, _device.OneShots);
    }

    [Fact]
    public void Pause_without_a_pause_panel_only_plays_the_touch_sound()
    {
        var f = new DisplayWorld(_device, pausePanel: false);

        f.Display.OnClickPause();

        // With no panel to open, the stack must stay as it was and the display must remain
        // visible.
        Assert.Equal(new PanelBase[] { f.Display }, PanelStacker.Panels);
        Assert.True(f.Display.IsOpen());
        Assert.Equal(new[] { "touch" }, _device.OneShots);
    }
}
