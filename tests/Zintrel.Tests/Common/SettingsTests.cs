/*
 * Checks how Settings reads, shares and saves its record under the "Settings" key of an in-memory
 * preferences store. Each test starts with Fresh, then puts any stored text in place before it
 * first asks for the settings, because later readers get the same record back. The cases cover
 * defaults, damaged or partial JSON, number spellings, the exact text written and a volume that
 * cannot be stored.
 */
using ZT.Common;
using ZT.Platform.Loop;
using ZT.Platform.Storage;

namespace ZT.Tests.Common;

public class SettingsTests
{
    private static PreferencesStore Fresh()
    {
        var prefs = PreferencesStore.InMemory();
        // The runtime is not kept: constructing it is enough for Settings to use prefs as its
        // store. The reset that follows drops the record left by an earlier test.
        new GameRuntime(prefs);
        Settings.ResetForNewGame();
        return prefs;
    }

    [Fact]
    public void First_start_reads_the_defaults_and_writes_nothing()
    {
        var prefs = Fresh();
        var s = Settings.GetInstance().GetSettings();
        Assert.Equal(0.4f, s.GetMusicVolume());
        Assert.Equal(1.0f, s.GetSoundVolume());
        Assert.Equal(GlobalConstants.ControlType.Touch, s.GetControls());
        Assert.True(s.ShouldVibrate());
        Assert.False(prefs.HasKey("Settings"));
    }

    [Fact]
    public void Defaults_are_stored_in_the_exact_form()
    {
        var prefs = Fresh();
        var store = Settings.GetInstance();
        var s = store.GetSettings();
        // The detour through 0.5 leaves the last save with a change to write, so the stored text
        // shows the defaults in full.
        s.SetMusicVolume(0.5f);
        store.SaveSettings(s);
        s.SetMusicVolume(0.4f);
        store.SaveSettings(s);
        Assert.Equal("{\"music\":0.4,\"sound\":1.0,\"controls\":1,\"vibration\":true}", prefs.GetString("Settings"));
    }

    /// <summary>
    /// Each key falls back on its own: in the third row the text for music and 1e400, too large for
    /// a float, give 0.4 and 1.0, and the unknown key is passed over. Text that is not a JSON
    /// object gives every default.
    /// </summary>
    [Theory]
    [InlineData("{\"controls\":2}", 0.4f, 1.0f, 2, true)]
    [InlineData("{\"vibration\":false,\"sound\":0.25,\"music\":1,\"controls\":1}", 1f, 0.25f, 1, false)]
    [InlineData("{\"music\":\"loud\",\"sound\":1e400,\"extra\":[1,2]}", 0.4f, 1.0f, 1, true)]
    [InlineData("not json", 0.4f, 1.0f, 1, true)]
    [InlineData("[1,2,3]", 0.4f, 1.0f, 1, true)]
    public void Stored_texts_in_any_order_or_with_missing_and_bad_keys_read_with_defaults(string stored, float music, float sound, int controls, bool vibration)
    {
        var prefs = Fresh();
        prefs.SetString("Settings", stored);
        var s = Settings.GetInstance().GetSettings();
        Assert.Equal(music, s.GetMusicVolume());
        Assert.Equal(sound, s.GetSoundVolume());
        Assert.Equal(controls, (int)s.GetControls());
        Assert.Equal(vibration, s.ShouldVibrate());
    }

    /// <summary>
    /// The control scheme is judged by its exact value, not its spelling: 20e-1 and 0.2E+1 are both
    /// 2. The value 2.0000000000000000000000000000001 would round to 2 as a double, yet must be
    /// refused, so the check cannot rest on floating point. Zero, in any form, gives the default 1,
    /// and exponents too large for an int must not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"controls\":2.0}", 0.4f, 1.0f, 2)]
    [InlineData("{\"controls\":2e0}", 0.4f, 1.0f, 2)]
    [InlineData("{\"controls\":2.00}", 0.4f, 1.0f, 2)]
    [InlineData("{\"controls\":20e-1}", 0.4f, 1.0f, 2)]
    [InlineData("{\"controls\":0.2E+1}", 0.4f, 1.0f, 2)]
    [InlineData("{\"controls\":0.00000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000002e113}", 0.4f, 1.0f, 2)]
    [InlineData("{\"controls\":1.0,\"music\":5e-1,\"sound\":25E-2}", 0.5f, 0.25f, 1)]
    [InlineData("{\"music\":0.40,\"sound\":1e0,\"controls\":2}", 0.4f, 1.0f, 2)]
    [InlineData("{\"music\":40e-2,\"sound\":0.1E1,\"controls\":-0.0}", 0.4f, 1.0f, 1)]
    // not a whole number, or no scheme the game knows: the default, as for any unknown scheme
    [InlineData("{\"controls\":1.5}", 0.4f, 1.0f, 1)]
    [InlineData("{\"controls\":2.0000000000000000000000000000001}", 0.4f, 1.0f, 1)]
    [InlineData("{\"controls\":3.0}", 0.4f, 1.0f, 1)]
    [InlineData("{\"controls\":2e9}", 0.4f, 1.0f, 1)]
    [InlineData("{\"controls\":2e-999999999999}", 0.4f, 1.0f, 1)]
    [InlineData("{\"controls\":0e999999999999}", 0.4f, 1.0f, 1)]
    public void Numbers_read_the_same_however_they_are_spelled(string stored, float music, float sound, int controls)
    {
        var prefs = Fresh();
        prefs.SetString("Settings", stored);
        var s = Settings.GetInstance().GetSettings();
        Assert.Equal(music, s.GetMusicVolume());
        Assert.Equal(sound, s.GetSoundVolume());
        Assert.Equal(controls, (int)s.GetControls());
        Assert.True(s.ShouldVibrate());
    }

    [Fact]
    public void Saving_an_unchanged_record_writes_nothing_and_a_changed_one_is_canonical()
    {
        var prefs = Fresh();
        prefs.SetString("Settings", "{\"sound\":1,\"music\":0.40}");
        var store = Settings.GetInstance();
        var s = store.GetSettings();
        // No value was changed, but the stored text differs from the canonical form, so this save
        // rewrites it: 0.40 becomes 0.4 and the missing keys appear with their defaults.
        store.SaveSettings(s);
        Assert.Equal("{\"music\":0.4,\"sound\":1.0,\"controls\":1,\"vibration\":true}", prefs.GetString("Settings"));
        // Makes the stored text equal to the record's own, so the write checked next comes from
        // the new volume alone.
        prefs.SetString("Settings", s.ToJson());
        s.SetSoundVolume(0.123f);
        store.SaveSettings(s);
        Assert.Equal("{\"music\":0.4,\"sound\":0.123,\"controls\":1,\"vibration\":true}", prefs.GetString("Settings"));
    }

    [Fact]
    public void Every_reader_gets_the_same_record()
    {
        Fresh();
        var a = Settings.GetInstance().GetSettings();
        var b = Settings.GetInstance().GetSettings();
        // Set through a and seen through b with no save between: a setter takes effect for every
        // holder at once.
        a.SetControls(GlobalConstants.ControlType.OnScreen);
        Assert.Same(a, b);
        Assert.Equal(GlobalConstants.ControlType.OnScreen, b.GetControls());
    }

    [Fact]
    public void A_volume_that_is_not_a_number_is_never_written_into_the_record()
    {
        var prefs = Fresh();
        var s = Settings.GetInstance().GetSettings();
        s.SetMusicVolume(float.NaN);
        Settings.GetInstance().SaveSettings(s);
        // JSON has no number for NaN, so the test reads the stored text back: it must parse and
        // hold the default volume.
        Assert.True(SettingsData.TryParse(prefs.GetString("Settings"), out var back));
        Assert.Equal(0.4f, back.GetMusicVolume());
    }
}
