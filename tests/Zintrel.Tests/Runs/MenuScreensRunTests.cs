/*
 * Taps the widgets of the settings, tutorials and main menu and checks what follows in the live
 * audio source, the Settings singleton, the widgets themselves and the text in the preferences
 * file. A restart is played by disposing one MenuRun and building a second on the same folder. The
 * layout checks wait until a panel takes touches, gather the widgets below its named root object
 * and compare their screen rectangles with the window and with one another. One test goes on into
 * the gameplay scene to steer with the on-screen buttons.
 */
using System.Numerics;
using System.Text.Json;
using ZT.Audio;
using ZT.Common;
using ZT.Platform.Rendering;
using ZT.Platform.UI;
using ZT.UI;

namespace ZT.Tests.Runs;

/// <summary>The menu's screens played through their real widgets: settings kept across starts, controls chosen there, other window sizes.</summary>
public class MenuScreensRunTests
{
    /// <summary>
    /// The settings are JSON text kept as a string value inside the outer JSON, so they are
    /// serialized once more here to add the quotes and escape the inner ones.
    /// </summary>
    private static string PrefsWithSettings(string settings) =>
        "{\"TutorialFinished\":1,\"Settings\":" + JsonSerializer.Serialize(settings) + "}";

    [Fact]
    public void Settings_changed_through_the_widgets_are_in_the_preferences_file_and_survive_a_restart()
    {
        // The folder is owned by the test because it has to outlive the first run: a MenuRun
        // deletes on disposal the folder it made itself, but not one it was given.
        using var dir = new OwnedDataDir();
        using (var run = new MenuRun(dir.Path))
        {
            var music = run.Game.Find<AudioManager>()._musicSource;
            run.Press("SettingsButton");
            // The slider counts from 0 to 10 while the volume runs from 0 to 1, so a tap 0.7 of
            // the way across gives the value 7 and the volume 0.7.
            run.Tap("MusicSlider", 0.7f);
            // heard at once, while the music plays on
            Assert.Equal(0.7f, music.Volume);
            Assert.True(music.IsPlaying);
            run.Tap("OnScreenToggle");
            Assert.False(run.Game.Find<SettingsUIPanel>()._touchToggle.IsOn);
            run.Press("BackButton");
            run.Game.RunSeconds(0.6f);
            Assert.True(run.Game.Find<MainMenuUIPanel>().IsOpen());
            Assert.Equal("{\"music\":0.7,\"sound\":1.0,\"controls\":2,\"vibration\":true}", run.StoredSettings);
        }

        // Null leaves the preferences file as the first run wrote it. The default text would
        // replace it and the stored settings would be lost.
        using var again = new MenuRun(dir.Path, prefs: null);
        Assert.Equal(0.7f, again.Game.Find<AudioManager>()._musicSource.Volume);
        Assert.Equal(GlobalConstants.ControlType.OnScreen, Settings.GetInstance().GetSettings().GetControls());
        again.Press("SettingsButton");
        var panel = again.Game.Find<SettingsUIPanel>();
        Assert.Equal(7f, panel._musicSlider.Value);
        Assert.True(panel._onScreenToggle.IsOn);
        Assert.False(panel._touchToggle.IsOn);
    }

    /// <summary>
    /// Music and sound are expected on the slider's scale, so a stored 0.3 reads as 3. Fields may
    /// come in any order or be missing: the second row has controls alone and gets music 0.4, sound
    /// 1.0 and vibration on. An unknown field is ignored and dropped at the next write. Controls 1
    /// is swiping, 2 the on-screen buttons.
    /// </summary>
    [Theory]
    [InlineData("{\"vibration\":false,\"controls\":2,\"sound\":0.5,\"music\":0.3}", 3f, 5f, false, false,
        "{\"music\":0.3,\"sound\":0.5,\"controls\":2,\"vibration\":true}")]
    [InlineData("{\"controls\":2}", 4f, 10f, false, true,
        "{\"music\":0.4,\"sound\":1.0,\"controls\":2,\"vibration\":false}")]
    [InlineData("{ \"music\" : 1, \"sound\" : 0.20, \"extra\" : \"left out\" }", 10f, 2f, true, true,
        "{\"music\":1.0,\"sound\":0.2,\"controls\":1,\"vibration\":false}")]
    [InlineData("{\"music\":6E-1,\"sound\":1.0,\"controls\":1,\"vibration\":true}", 6f, 10f, true, true,
        "{\"music\":0.6,\"sound\":1.0,\"controls\":1,\"vibration\":false}")]
    public void An_older_or_hand_edited_settings_text_reads_correctly_and_is_rewritten_in_order_at_the_next_change(
        string stored, float music, float sound, bool swipe, bool vibration, string rewritten)
    {
        using var run = new MenuRun(prefs: PrefsWithSettings(stored));
        Assert.Equal(music / 10f, run.Game.Find<AudioManager>()._musicSource.Volume);
        run.Press("SettingsButton");
        var panel = run.Game.Find<SettingsUIPanel>();
        Assert.Equal(music, panel._musicSlider.Value);
        Assert.Equal(sound, panel._soundSlider.Value);
        Assert.Equal(swipe, panel._touchToggle.IsOn);
        Assert.Equal(!swipe, panel._onScreenToggle.IsOn);
        Assert.Equal(vibration, panel._vibrationToggle.IsOn);
        // reading and showing it writes nothing
        Assert.Equal(stored, run.StoredSettings);
        // The tap flips vibration, so each rewritten text holds the opposite of the value just
        // shown, with the other settings unchanged.
        run.Tap("VibrationToggle");
        Assert.Equal(rewritten, run.StoredSettings);
    }

    [Fact]
    public void With_on_screen_controls_chosen_the_four_buttons_steer_and_the_first_press_starts_the_run()
    {
        using var run = new MenuRun(args: new[] { "--seed", "5" });
        run.Press("SettingsButton");
        run.Tap("OnScreenToggle");
        run.Press("BackButton");
        run.Press("PlayButton");
        Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == "Gameplay", 3f));
        int starts = 0;
        EventManager.GetInstance().onGameStart += () => starts++;
        run.Game.RunSeconds(0.5f);

        // a finger on the planet does nothing with these controls
        run.Game.Tap(run.Game.ScreenSize * 0.5f);
        run.Game.Step(3);
        Assert.Equal(0, starts);

        var head = run.Game.Find<ZT.Gameplay.Player.PlayerController>().Pose;
        var camera = run.Game.Find<Camera>();
        var size = run.Game.ScreenSize;
        // Each direction is a quarter turn from the one before, so no button asks the head to
        // reverse. The first press starts the run and the later ones must leave the count at 1.
        foreach (var (button, screen) in new[]
        {
            ("UpButton", new Vector2(0, 1)), ("RightButton", new Vector2(1, 0)),
            ("DownButton", new Vector2(0, -1)), ("LeftButton", new Vector2(-1, 0)),
        })
        {
            run.Press(button);
            Assert.Equal(1, starts);
            // Gives the turn a few frames to take hold, so that the single frame measured next
            // shows the new heading.
            run.Game.Step(6);
            var before = camera.WorldToScreen(head.Position, size);
            run.Game.Step(1);
            var after = camera.WorldToScreen(head.Position, size);
            var moved = new Vector2(after.X - before.X, after.Y - before.Y);
            // The expected direction has length one, so the first condition keeps the angle below
            // about 46 degrees. The second asks for more than half a pixel in one frame, as the
            // direction of a smaller movement would say little.
            Assert.True(Vector2.Dot(moved, screen) > 0.7f * moved.Length() && moved.Length() > 0.5f,
                $"{button} moved the head by {moved} on screen");
        }
    }

    [Theory]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void At_other_window_sizes_every_panel_lies_inside_the_window_and_answers_taps(int width, int height)
    {
        // a first start: the tutorials come up over the menu
        using var run = new MenuRun(prefs: null);
        // The size changes after the menu has loaded, so the panels have to follow a resize and
        // cannot rely on the size they were built for.
        run.Game.Runtime.Input.ScreenSize = new Vector2(width, height);

        AssertLaidOut(run, "TutorialsRoot");
        run.Press("NextButton");
        run.Game.RunSeconds(0.4f);
        // One tap on Next moves the pages by a seventh of the scroll range, about 0.14286,
        // compared to five decimals.
        Assert.Equal(1f / 7f, run.Game.Find<TutorialsUIPanel>()._scrollRect.NormalizedPosition, 5);
        run.Press("CloseButton");

        AssertLaidOut(run, "MainMenuRoot");
        run.Press("SettingsButton");

        AssertLaidOut(run, "SettingsRoot");
        run.Tap("OnScreenToggle");
        Assert.Equal(GlobalConstants.ControlType.OnScreen, Settings.GetInstance().GetSettings().GetControls());
        run.Tap("SoundSlider", 0.3f);
        Assert.Equal(0.3f, Settings.GetInstance().GetSettings().GetSoundVolume());
        // Opened from here, the tutorials close back onto the settings, whereas on the first start
        // above they closed onto the main menu.
        run.Press("ShowTutorialsButton");
        AssertLaidOut(run, "TutorialsRoot");
        run.Press("CloseButton");
        AssertLaidOut(run, "SettingsRoot");
        run.Press("BackButton");
        AssertLaidOut(run, "MainMenuRoot");
        run.Press("PlayButton");
        Assert.True(run.Game.RunUntil(() => run.Game.ActiveScene == "Gameplay", 3f));
    }

    /// <summary>Once the panel has slid in: each of its widgets inside the window, none over another, each the one a tap at its centre reaches.</summary>
    private static void AssertLaidOut(MenuRun run, string rootName)
    {
        var game = run.Game;
        // The count is needed because All is true of an empty list and would end the wait before
        // any widget exists. Widgets switched off on their own are let through, since waiting for
        // them to take touches would run into the time limit.
        Assert.True(game.RunUntil(() => Widgets(run, rootName).Count > 0 && Widgets(run, rootName).All(w => w.IsInteractableInHierarchy || !w.Interactable), 2f),
            $"{rootName} never took touches");
        var window = new Rect(0, 0, game.ScreenSize.X, game.ScreenSize.Y);
        var widgets = Widgets(run, rootName);
        // Guards against passing with next to nothing to check, for example when the root holds a
        // single widget.
        Assert.True(widgets.Count >= 3, $"{rootName} has {widgets.Count} widgets");
        for (int i = 0; i < widgets.Count; i++)
        {
            var r = widgets[i].GetComponent<UIRect>().GetScreenRect(game.ScreenSize);
            string name = widgets[i].Object.Name;
            // Half a pixel is allowed on each side for rounding in the layout.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= window.Width + 0.5f && r.Y + r.Height <= window.Height + 0.5f,
                $"{name} at {r} is outside the {window.Width}x{window.Height} window");
            // a widget switched off (Previous on the first page) is seen but not reached
            if (widgets[i].Interactable) Assert.Same(widgets[i], game.Runtime.UI.HitTestScreen(r.Center).Widget ?? (object)"nothing");
            // Starting after i compares each pair once and keeps a widget from being compared with
            // itself.
            for (int j = i + 1; j < widgets.Count; j++)
                Assert.False(r.Overlaps(widgets[j].GetComponent<UIRect>().GetScreenRect(game.ScreenSize)), $"{name} overlaps {widgets[j].Object.Name}");
        }
        foreach (var item in game.DrawList())
        {
            // Clipped text is passed over because it may lie outside the window without being
            // seen. For the rest just the left and right edges are checked.
            if (item.Kind != UIDrawKind.Text || item.Clipped) continue;
            var r = item.Rect;
            Assert.True(r.X >= -0.5f && r.X + r.Width <= window.Width + 0.5f, $"the text \"{item.Label?.PlainText}\" at {r} runs out of the window");
        }
    }

    private static List<Selectable> Widgets(MenuRun run, string rootName)
    {
        var all = new List<Selectable>();
        run.Game.Runtime.UI.GetWidgets(all);
        return all.Where(w => Under(w.Object.Pose, rootName)).ToList();
    }

    private static bool Under(ZT.Platform.Objects.Pose pose, string rootName)
    {
        // The climb begins at the widget's own pose, so a widget that itself bears the root's name
        // counts too.
        for (var p = pose; p != null; p = p.Parent)
            if (p.Object.Name == rootName) return true;
        return false;
    }
}
