using System.Text.Json;
using ZT.Common;

namespace ZT.KillHarness;

/// <summary>The hammer's keys as the preferences file holds them, read strictly: a file that is not whole JSON fails here.</summary>
internal sealed class PrefsSnapshot
{
    public int Count;
    public string Note;
    public SettingsData Settings;
    public string SettingsText;
    public HashSet<int> Rounds = new();
    public int TutorialFinished;

    public static PrefsSnapshot Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        var s = new PrefsSnapshot();
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name == PrefsHammer.CountKey) s.Count = p.Value.GetInt32();
            else if (p.Name == PrefsHammer.NoteKey) s.Note = p.Value.GetString();
            else if (p.Name == PrefsHammer.SettingsKey) s.SettingsText = p.Value.GetString();
            else if (p.Name == GlobalConstants.TutorialFinished) s.TutorialFinished = p.Value.GetInt32();
            else if (p.Name.StartsWith("hammer.round.", StringComparison.Ordinal)) s.Rounds.Add(p.Value.GetInt32());
        }
        if (s.SettingsText != null && SettingsData.TryParse(s.SettingsText, out var record)) s.Settings = record;
        return s;
    }

    /// <summary>Which pass the settings record was written by, or -1 if it matches none near <paramref name="around"/>.</summary>
    public int SettingsPass(int around)
    {
        if (Settings == null) return -1;
        for (int n = Math.Max(0, around - 1); n <= around + 1; n++)
            if (Settings.GetMusicVolume() == PrefsHammer.Music(n) && Settings.GetSoundVolume() == PrefsHammer.Sound(n) && Settings.ShouldVibrate() == (n % 2 == 0))
                return n;
        return -1;
    }
}
