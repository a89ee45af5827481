/*
 * Drives the settings screen as a player would and checks three results: the live state, the
 * desktop settings file, and preferences left as they were. Remembering is tested by closing one
 * MenuRun and starting another on the same folder, with null preferences so that the earlier files
 * stay in use. Each run therefore has to be disposed before the next begins. The camera test also
 * raises the shake event itself and measures the movement.
 */
using System.Numerics;
using System.Text.Json;
using ZT.Common;
using ZT.Platform.Hosting;
using ZT.Platform.Input;
using ZT.UI;

namespace ZT.Tests.Runs;

/// <summary>The desktop's own settings played through the settings screen: fullscreen, the camera's shake, the keys card; kept in their own file.</summary>
public class DesktopSettingsRunTests
{
    /// <summary>
    /// Settings is a JSON record stored as a string inside JSON, which is why its quotes are
    /// escaped twice.
    /// </summary>
    private const string Prefs = "{\"TutorialFinished\":1,\"Settings\":\"{\\\"music\\\":0.4,\\\"sound\\\":1.0,\\\"controls\\\":1,\\\"vibration\\\":true}\"}";

    private static string DesktopFile(string dir) => Path.Combine(dir, DesktopSettings.FileName);

    /// <summary>The preferences still hold exactly their two keys and the settings record as it was.</summary>
    private static void AssertPreferencesUntouched(MenuRun run)
    {
        var root = JsonDocument.Parse(File.ReadAllText(run.PrefsFile)).RootElement;
        // Sorted first, so the order of the keys in the file does not matter; a third key or a
        // missing one fails.
        Assert.Equal(new[] { "Settings", "TutorialFinished" }, root.EnumerateObject().Select(p => p.Name).OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal("{\"music\":0.4,\"sound\":1.0,\"controls\":1,\"vibration\":true}", run.StoredSettings);
    }

    private static string Caption(MenuRun run, string button) =>
        run.Game.FindButton(button).Object.GetComponentInChildren<ZT.Platform.UI.TextLabel>().Text;

    [Fact]
    public void The_fullscreen_switch_and_F11_set_one_remembered_mode_and_the_next_start_opens_in_it()
    {
        using var dir = new OwnedDataDir();
        using (var run = new MenuRun(dir.Path, Prefs))
        {
            var window = run.Game.Runtime.Services.Get<WindowMode>();
            Assert.False(window.Fullscreen);
            run.Press("SettingsButton");
            run.Tap("FullscreenToggle");
            Assert.True(window.Fullscreen);
            Assert.Contains("\"fullscreen\":true", File.ReadAllText(DesktopFile(dir.Path)));
            // F11 in the desktop window sets the same wish: the switch follows it and so does the file
            window.Toggle();
            // The switch takes over the window's mode in the next frame, so one step is needed
            // before it is read.
            run.Game.Step(1);
            Assert.False(run.Game.Find<SettingsUIPanel>()._fullscreenToggle.IsOn);
            Assert.Contains("\"fullscreen\":false", File.ReadAllText(DesktopFile(dir.Path)));
            // Ends on fullscreen, because a new window starts without it: only a remembered
            // setting can make the next run open that way.
            window.Toggle();
            run.Game.Step(1);
            Assert.True(run.Game.Find<SettingsUIPanel>()._fullscreenToggle.IsOn);
            AssertPreferencesUntouched(run);
        }
        // A second start on the same folder, after the first run has been disposed by its block.
        using var again = new MenuRun(dir.Path, prefs: null);
        Assert.True(again.Game.Runtime.Services.Get<WindowMode>().Fullscreen);
    }

    [Fact]
    public void Keys_rebound_on_the_keys_card_steer_and_pause_a_run_survive_a_restart_and_reset_to_WASD_and_P()
    {
        using var dir = new OwnedDataDir();
        using (var run = new MenuRun(dir.Path, Prefs, args: new[] { "--seed", "5" }))
        {
            run.Press("SettingsButton");
            run.Press("KeysButton");
            Assert.NotNull(run.Game.FindText("Tab / Enter"));
            Assert.NotNull(run.Game.FindText("F11"));
            Assert.NotNull(run.Game.FindText("F3"));
            // The button first waits for a key, and the next key pressed becomes the binding.
            run.Press("UpKey");
            Assert.NotNull(run.Game.FindText("Press a key"));
            run.Game.PressKey(Key.I);
            run.Game.Step(3);
            run.Press("PauseKey");
            run.Game.PressKey(Key.O);
            run.Game.Step(3);
            Assert.Equal("I", Caption(run, "UpKey"));
            Assert.Equal("O", Caption(run, "PauseKey"));
            AssertPreferencesUntouched(run);
        }
        // Read after the run has closed, so it shows what the next start will find.
        Assert.Contains("\"up\":\"I\"", File.ReadAllText(DesktopFile(dir.Path)));

        using (var run = new MenuRun(dir.Path, prefs: null, args: new[] { "--seed", "5" }))
        {
            run.Press("PlayButton");
            Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == "Gameplay", 3f));
            run.Game.RunSeconds(0.5f);
            int starts = 0;
            EventManager.GetInstance().onGameStart += () => starts++;
            // W is nobody's now; I starts the run going up
            run.Game.PressKey(Key.W);
            run.Game.RunSeconds(0.2f);
            // The old key must do nothing, which shows that rebinding replaces W and does not add
            // a second key.
            Assert.Equal(0, starts);
            run.Game.PressKey(Key.I);
            run.Game.RunSeconds(0.2f);
            Assert.Equal(1, starts);
            run.Game.PressKey(Key.P);
            // Time for a pause panel to open if P still worked; checked at once, a closed panel
            // would prove nothing.
            run.Game.RunSeconds(0.6f);
            Assert.False(run.Game.Find<GameplayPauseUIPanel>().IsOpen());
            run.Game.PressKey(Key.O);
            Assert.True(run.Game.RunUntil(() => run.Game.Find<GameplayPauseUIPanel>().IsOpen(), 1f), "O did not pause the run");
        }

        // Starts from the rebound keys that the earlier runs left, so W and P can only come from
        // the reset.
        using (var run = new MenuRun(dir.Path, prefs: null))
        {
            run.Press("SettingsButton");
            run.Press("KeysButton");
            run.Press("ResetKeysButton");
            Assert.Equal("W", Caption(run, "UpKey"));
            Assert.Equal("P", Caption(run, "PauseKey"));
        }
        Assert.Contains("\"up\":\"W\"", File.ReadAllText(DesktopFile(dir.Path)));
        Assert.Contains("\"pause\":\"P\"", File.ReadAllText(DesktopFile(dir.Path)));
    }

    /// <summary>
    /// The case with the shake left on is the control: it proves that the event does move the
    /// camera, without which a steady camera would mean nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_shake_switched_off_a_rock_s_hit_leaves_the_camera_steady(bool shake)
    {
        using var dir = new OwnedDataDir();
        using var run = new MenuRun(dir.Path, Prefs, args: new[] { "--seed", "5" });
        run.Press("SettingsButton");
        // The shake is on by default, so only the other case taps; a tap in both would turn it off
        // in both.
        if (!shake) run.Tap("ShakeToggle");
        Assert.Equal(shake, DesktopSettings.Current.CameraShake);
        run.Press("BackButton");
        run.Press("PlayButton");
        Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == "Gameplay", 3f));
        run.Game.RunSeconds(1f); // the camera has come to rest over the waiting snake
        var camera = run.Game.Find<ZT.Gameplay.CameraController>().Object.Pose;
        float largest = 0;
        var before = camera.Position;
        // Raised directly, so the test needs no rock and the snake stays waiting while the camera
        // is measured.
        EventManager.GetInstance().OnShakeCamera();
        for (int i = 0; i < 20; i++)
        {
            run.Game.Step(1);
            // Keeps the greatest distance from the resting place over 20 frames, since a shake can
            // swing back and be near zero in the last one.
            largest = MathF.Max(largest, Vector3.Distance(before, camera.Position));
        }
        if (shake) Assert.True(largest > 0.05f, $"the camera moved {largest}");
        else Assert.True(largest < 1e-3f, $"the camera moved {largest}");
        // With nothing changed the file may not exist, and the default text stands in for it. With
        // the shake switched off that text does not match, so the file must have been written.
        Assert.Contains($"\"cameraShake\":{(shake ? "true" : "false")}", File.Exists(DesktopFile(dir.Path)) ? File.ReadAllText(DesktopFile(dir.Path)) : "\"cameraShake\":true");
    }
}
