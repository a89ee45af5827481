using ZT.Platform.Diagnostics;
using ZT.Platform.Loop;

namespace ZT.Common;

/// <summary>The settings store: reads the record once from the preferences, hands the same record to every reader.</summary>
public sealed class Settings
{
    private const string PreferenceKey = "Settings";

    private static Settings _detached = new();
    private SettingsData _currentSettings;

    /// <summary>The running game's store (outside any game, one shared one).</summary>
    public static Settings GetInstance() => GameRuntime.Current?.Single(static () => new Settings()) ?? _detached;

    /// <summary>Reads the record afresh on next use (the running game's, or the one outside any game).</summary>
    internal static void ResetForNewGame()
    {
        if (GameRuntime.Current is { } runtime) runtime.ResetSingle<Settings>();
        else _detached = new Settings();
    }

    /// <summary>A replay plays with the settings it was recorded with, never the player's stored ones.</summary>
    internal void UseForReplay(SettingsData data) => _currentSettings = data;

    public SettingsData GetSettings()
    {
        if (_currentSettings != null) return _currentSettings;
        string text = Preferences?.GetString(PreferenceKey, "") ?? "";
        var ignored = new List<string>();
        if (string.IsNullOrEmpty(text)) _currentSettings = new SettingsData();
        else if (!SettingsData.TryParse(text, out _currentSettings, ignored))
        {
            // a hand-broken record: play with defaults, keep the text until the player changes a setting;
            // the log keeps its start too, for a player who wants to mend it
            Log.Runtime("the stored settings are not a JSON object; using the defaults (they read {0})", Clip(text));
        }
        else if (ignored.Count > 0)
        {
            Log.Runtime("the stored settings hold unusable values, using the defaults for them: {0}", string.Join(", ", ignored));
        }
        return _currentSettings;
    }

    public void SaveSettings(SettingsData settingsData)
    {
        if (settingsData == null || GameRuntime.Current?.Services.Get<Platform.Hosting.HostOptions>()?.ReplayPlayer != null) return;
        string json = settingsData.ToJson();
        var prefs = Preferences;
        if (prefs == null) return;
        if (prefs.GetString(PreferenceKey, "") == json) return;
        Log.Message("Saving settings: {0}".ToGreen(), json);
        prefs.SetString(PreferenceKey, json);
    }

    // the record is the preferences file's: as any text from outside, short and without terminal controls
    private static string Clip(string text) => OutsideText.Clip(text);

    private static Platform.Storage.PreferencesStore Preferences => GameRuntime.Current?.Preferences;
}
