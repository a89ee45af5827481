/*
 * Tests the settings panel inside the real menu scene: what it shows on opening, what each control
 * stores, and how it opens, closes and shares the stack with the menu and the tutorials. Each test
 * builds a MenuWorld, optionally with settings text already stored, opens the panel and then sets
 * control values or calls the click handlers directly. Results are read from the Settings
 * singleton, the stored text, the audio records and the fake services. Settings and panel stack
 * are static, so a test should use one MenuWorld at a time.
 */
using ZT.Common;
using ZT.Content;
using ZT.Platform.Services.GameServices;
using ZT.UI;
using ZT.UI.Common;

namespace ZT.Tests.UI;

public class SettingsUIPanelTests
{
    /// <summary>
    /// The slider runs from 0 to 10 and the stored volume is a tenth of it, so 4 becomes 0.4. The
    /// last two rows cover both ends, where the text must still read 1.0 and 0.0.
    /// </summary>
    [Theory]
    [InlineData(4f, 0.4f, "{\"music\":0.4,\"sound\":1.0,\"controls\":1,\"vibration\":true}")]
    [InlineData(10f, 1f, "{\"music\":1.0,\"sound\":1.0,\"controls\":1,\"vibration\":true}")]
    [InlineData(0f, 0f, "{\"music\":0.0,\"sound\":1.0,\"controls\":1,\"vibration\":true}")]
    public void A_music_slider_value_is_stored_as_its_share_of_the_slider_range_and_saved_at_once(float value, float volume, string stored)
    {
        var screens = new MenuWorld("{\"music\":0.2,\"sound\":1.0,\"controls\":1,\"vibration\":true}");
        var panel = screens.SettingsPanel;
        screens.Open(panel);
        // The stored 0.2 shows as 2, a value no row uses, so every row really moves the slider.
        Assert.Equal(2f, panel._musicSlider.Value);
        // Drops earlier sounds, so the final check counts only the one played by the slider.
        screens.Audio.Clear();
        panel._musicSlider.Value = value;
        Assert.Equal(volume, Settings.GetInstance().GetSettings().GetMusicVolume());
        Assert.Equal(stored, screens.Stored);
        Assert.Equal(new[] { Sounds.Touch.Name }, screens.Played);
    }

    /// <summary>
    /// Controls 1 shows as swipe and 2 as on-screen buttons. The null row is a first start and
    /// gives the defaults: music 0.4, sound 1.0, swipe and vibration on.
    /// </summary>
    [Theory]
    [InlineData("{\"music\":0.4,\"sound\":0.7,\"controls\":1,\"vibration\":true}", 4f, 7f, true, false, true)]
    [InlineData("{\"music\":0.0,\"sound\":1.0,\"controls\":2,\"vibration\":false}", 0f, 10f, false, true, false)]
    [InlineData(null, 4f, 10f, true, false, true)]
    public void Opening_shows_the_stored_record_and_neither_saves_nor_plays_a_sound(
        string stored, float music, float sound, bool swipe, bool buttons, bool vibration)
    {
        var screens = new MenuWorld(stored);
        screens.Audio.Clear();
        var panel = screens.SettingsPanel;
        screens.Open(panel);
        screens.Settle(panel);
        Assert.Equal(music, panel._musicSlider.Value);
        Assert.Equal(sound, panel._soundSlider.Value);
        Assert.Equal(swipe, panel._touchToggle.IsOn);
        Assert.Equal(buttons, panel._onScreenToggle.IsOn);
        Assert.Equal(vibration, panel._vibrationToggle.IsOn);
        // Filling in the controls must not count as a change by the player. In the null row this
        // means the preferences stay empty even though defaults are shown.
        Assert.Equal(stored, screens.Stored);
        Assert.Empty(screens.Played);
    }

    [Fact]
    public void A_moved_music_slider_changes_the_playing_music_at_once()
    {
        var screens = new MenuWorld();
        var panel = screens.SettingsPanel;
        screens.Open(panel);
        Assert.True(screens.Music.IsPlaying);
        // No settings were stored, so this is the default music volume.
        Assert.Equal(0.4f, screens.Music.Volume);
        panel._musicSlider.Value = 9f;
        Assert.Equal(0.9f, screens.Music.Volume);
        Assert.True(screens.Music.IsPlaying);
        panel._musicSlider.Value = 0f;
        // silent, not stopped
        Assert.Equal(0f, screens.Music.Volume);
        Assert.True(screens.Music.IsPlaying);
    }

    [Fact]
    public void The_sliders_listen_only_while_the_panel_is_open()
    {
        var screens = new MenuWorld();
        var panel = screens.SettingsPanel;
        screens.Open(panel);
        screens.Settle(panel);
        panel.OnClickBack();
        // Gives the slide-out time to finish, so the panel is really closed before the slider
        // moves.
        screens.Seconds(1f);
        Assert.False(panel.IsOpen());
        panel._soundSlider.Value = 2f;
        // The slider moved to 2, yet the volume keeps its default of 1 and nothing is stored.
        Assert.Equal(1f, Settings.GetInstance().GetSettings().GetSoundVolume());
        Assert.Null(screens.Stored);

        // opened again, one change is one save and one sound, not two
        screens.Open(panel);
        screens.Audio.Clear();
        panel._soundSlider.Value = 3f;
        Assert.Equal(0.3f, Settings.GetInstance().GetSettings().GetSoundVolume());
        Assert.Single(screens.Played);
    }

    [Fact]
    public void Choosing_the_buttons_switches_swipe_off_and_stores_the_on_screen_scheme()
    {
        var screens = new MenuWorld();
        var panel = screens.SettingsPanel;
        screens.Open(panel);
        screens.Settle(panel);
        Assert.True(panel._onScreenToggle.IsInteractableInHierarchy);
        // Setting one toggle on turns the other off, so two change events may reach the panel. The
        // stored result must be the scheme that was switched on.
        panel._onScreenToggle.IsOn = true;
        Assert.False(panel._touchToggle.IsOn);
        Assert.Equal(GlobalConstants.ControlType.OnScreen, Settings.GetInstance().GetSettings().GetControls());
        Assert.Contains("\"controls\":2", screens.Stored);
    }

    [Fact]
    public void Switching_the_on_screen_toggle_off_alone_stores_nothing()
    {
        var screens = new MenuWorld("{\"music\":0.4,\"sound\":1.0,\"controls\":2,\"vibration\":true}");
        var panel = screens.SettingsPanel;
        screens.Open(panel);
        // The handlers are called directly, with both schemes off, a state the toggles should not
        // reach by themselves. Only switching on may store a scheme, so the record keeps 2.
        panel.OnToggleOnScreen(false);
        panel.OnToggleTouch(false);
        Assert.Equal(GlobalConstants.ControlType.OnScreen, Settings.GetInstance().GetSettings().GetControls());
        Assert.Equal("{\"music\":0.4,\"sound\":1.0,\"controls\":2,\"vibration\":true}", screens.Stored);
    }

    [Fact]
    public void The_vibration_toggle_stores_the_flag_each_way()
    {
        var screens = new MenuWorld();
        var panel = screens.SettingsPanel;
        screens.Open(panel);
        panel._vibrationToggle.IsOn = false;
        Assert.False(Settings.GetInstance().GetSettings().ShouldVibrate());
        // EndsWith relies on vibration being the last key of the stored text.
        Assert.EndsWith("\"vibration\":false}", screens.Stored);
        panel._vibrationToggle.IsOn = true;
        Assert.EndsWith("\"vibration\":true}", screens.Stored);
    }

    [Fact]
    public void Signing_out_from_the_panel_changes_the_caption_at_once_and_signing_in_may_always_prompt()
    {
        var screens = new MenuWorld(playGames: true);
        // Set before the panel opens, because the caption is checked right after opening.
        screens.Services.SignedIn = true;
        var panel = screens.SettingsPanel;
        screens.Open(panel);
        Assert.Equal("Google Play Sign Out", panel._playGamesButtonText.Text);

        panel.OnClickGooglePlayGames();
        Assert.Equal("Google Play Sign In", panel._playGamesButtonText.Text);
        Assert.Equal(1, screens.Services.SignOuts);

        panel.OnClickGooglePlayGames();
        // Takes the last sign-in request, as the count of earlier ones is not what is tested. A
        // sign-in the player asks for must be allowed to prompt every time.
        Assert.Equal(SignInPrompt.CanPromptAlways, screens.Services.SignIns[^1]);
        // the caption follows the services' answer, which has not come yet
        Assert.Equal("Google Play Sign In", panel._playGamesButtonText.Text);
        // The test raises the answer itself, since the recording service gives none.
        EventManager.GetInstance().OnGooglePlayGamesStateChange(true);
        Assert.Equal("Google Play Sign Out", panel._playGamesButtonText.Text);
    }

    [Fact]
    public void Without_game_services_the_sign_in_button_only_plays_its_sound()
    {
        // There is no PlayGamesManager in this world, so the click has nothing to pass the request
        // to.
        var screens = new MenuWorld();
        var panel = screens.SettingsPanel;
        screens.Open(panel);
        screens.Audio.Clear();
        panel.OnClickGooglePlayGames();
        Assert.Equal(new[] { Sounds.Touch.Name }, screens.Played);
        Assert.Empty(screens.Services.SignIns);
        Assert.Equal(0, screens.Services.SignOuts);
    }

    [Fact]
    public void Back_ignores_touches_at_once_plays_the_back_sound_and_reopens_the_menu()
    {
        var screens = new MenuWorld();
        // The menu goes on the stack first, so that the settings hide it and closing them has
        // something to reopen.
        screens.Open(screens.MenuPanel);
        var panel = screens.SettingsPanel;
        screens.Open(panel);
        screens.Settle(panel);
        Assert.False(screens.MenuPanel.IsOpen());
        screens.Audio.Clear();
        panel.OnClickBack();
        // No frame has run since the click: input is cut off before the slide-out starts moving,
        // so a second touch cannot land on a closing panel.
        Assert.False(panel._panelCanvasGroup.Interactable);
        // The toggle's own state is untouched; it is blocked through the panel group above it.
        Assert.False(panel._vibrationToggle.IsInteractableInHierarchy);
        Assert.Equal(new[] { Sounds.Back.Name }, screens.Played);
        Assert.True(screens.MenuPanel.IsOpen());
        screens.Seconds(0.6f);
        Assert.False(panel.IsOpen());
    }

    [Fact]
    public void The_panel_takes_touches_only_once_its_body_has_slid_in()
    {
        var screens = new MenuWorld();
        var panel = screens.SettingsPanel;
        // The wait comes from the scene's own timings, so the test still holds if they are
        // retuned, as long as they stay under the 120-frame cap.
        float wait = panel._panelBody.delay + panel._panelBody.time;
        // Open is avoided here because it would run one frame that the counter misses.
        PanelStacker.AddPanel(panel);
        int frames = 0;
        while (!panel._panelCanvasGroup.Interactable && frames < 120) { screens.World.Frame(); frames++; }
        // The panel may be up to a frame and a half late but never early. For a wait of 0.8 s, 49
        // frames (0.817 s) would pass and 50 (0.833 s) would fail.
        Assert.InRange(frames / 60f, wait, wait + 1.5f / 60f);
        Assert.Equal(panel._panelBody.endPosition.Y, panel._panelBody.target.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void How_to_play_opens_the_tutorials_over_the_settings_and_closing_them_brings_the_settings_back()
    {
        var screens = new MenuWorld();
        var panel = screens.SettingsPanel;
        screens.Open(panel);
        screens.Settle(panel);
        panel.OnClickShowTutorial();
        // By now the tutorials are open and the settings have finished sliding out beneath them.
        screens.Seconds(0.6f);
        Assert.True(screens.TutorialsPanel.IsOpen());
        Assert.False(panel.IsOpen());
        screens.TutorialsPanel.OnClickBack();
        // Closing the tutorials makes the settings slide in again, so they need a second wait
        // before they take touches.
        screens.Settle(panel);
        Assert.True(panel.IsOpen());
        Assert.False(screens.TutorialsPanel.IsOpen());
    }

    [Fact]
    public void Every_opening_of_the_settings_and_of_the_tutorials_is_logged_once_without_data()
    {
        var screens = new MenuWorld(analytics: true);
        var panel = screens.SettingsPanel;
        screens.Open(panel);
        screens.Settle(panel);
        panel.OnClickShowTutorial();
        screens.Settle(screens.TutorialsPanel);
        screens.TutorialsPanel.OnClickBack();
        screens.Settle(panel);
        // The settings appear twice because coming back from the tutorials counts as a new
        // opening. A panel that logged on each frame or on closing would add entries and fail.
        Assert.Equal(new[] { ("settings", ""), ("tutorials", ""), ("settings", "") }, screens.Analytics.Logged);
    }
}
